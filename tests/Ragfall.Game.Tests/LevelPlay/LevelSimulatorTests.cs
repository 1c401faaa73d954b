namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class LevelSimulatorTests
{
    [Theory]
    // A player on level 7 has won six levels: past the coaching, no slow motion when a limb is chosen.
    [InlineData(2, Game.Tutorial.SlowMotionScale)]
    [InlineData(5, Game.Tutorial.SlowMotionScale)]
    [InlineData(6, 1f)]
    [InlineData(7, 1f)]
    public void The_simulated_player_has_reached_the_level_so_only_the_first_levels_coach(int level, float timeScale)
    {
        var levels = LevelGame.Levels(100, 100, 100, 100, 100, 100, 100);
        using var game = TestGame.Start(level: level, store: LevelSimulator.ProgressAt(level), levels: levels);
        game.RunFrames(2);
        Assert.Equal(level - 1, UIController.level_select);

        BodyControl.isChoseTarget = true;
        game.RunFrames(1);
        Assert.Equal(timeScale, game.Runtime.Time.TimeScale);
    }
}
