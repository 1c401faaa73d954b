/*
 * Plays the level flow from scene start to win or lose, using small made-up levels. LevelGame
 * starts the scene and puts the spawned doll to sleep, so scores arrive only through the tests'
 * calls to Impact, and an ending comes either from the timers, as frames run, or straight from
 * PlayerUnderground. Results are read from FinishStatus, the log lines and the analytics events.
 * The push flag and the selected level are static, which is why the class sits in the shared UI
 * collection.
 */
using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class LevelFlowTests
{
    // The level's times run in fixed steps of 0.02 s: frames of five steps each, so the strict and
    // non-strict time tests can be told apart by the frame.
    private const double Tenth = 0.1;

    /// <summary>
    /// Levels are numbered from 1 here but selected from 0: level 3 is index 2, and level 4 would
    /// be index 3 in a list of three, so both the index and the stored selection go back to 0.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0)] // one past the last level: back to the first
    [InlineData(3, 2, 2)]
    [InlineData(2, 1, 1)]
    public void Scene_start_loads_the_selected_level_and_falls_back_to_the_first(int level, int expectedIndex, int expectedSelect)
    {
        var levels = LevelGame.Levels(100, 200, 300);
        using var game = LevelGame.Start(level: level, levels: levels, push: false);

        Assert.Equal(3, LevelControl.levelCount);
        Assert.Equal(expectedSelect, UIController.level_select);
        Assert.Same(levels.datas[expectedIndex], game.Level.data);
        Assert.Equal("LEVEL " + (expectedIndex + 1), game.Level.txt_level!.Text);
        Assert.NotNull(game.Level.LevelObject);
        // The fixture switches the doll off after load, so check the camera took the spawned doll's head.
        var target = game.Level.CameraFollow!.target;
        Assert.NotNull(target);
        Assert.Equal("head", target!.Tag);
        Assert.NotNull(target.GetComponentInParent<BodyControl>());
    }

    [Fact]
    public void Texts_group_thousands_the_same_whatever_the_machine_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // German groups thousands with a dot, so a text formatted by the current culture would
        // read 5.000. The culture is set before the start because the target text is written while
        // the scene loads, and it is put back in the finally block so later tests don't inherit
        // it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var game = LevelGame.Start(target: 5000);
            Assert.Equal("REACH 5,000", game.Level.txt_target!.Text);
            Assert.Equal("0", game.Level.txt_score!.Text);
            game.Level.Impact(limbType.head, 1234567, false);
            Assert.Equal("1,234,567", game.Level.txt_score.Text);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    // score, keeps bumping, frame (of 0.1 s) that decides, result
    [InlineData(1000, false, 50, FinishStatus.win)]   // quiet for 5 s exactly: decided (>=) by the score
    [InlineData(999, false, 50, FinishStatus.lose)]
    [InlineData(3000, true, 81, FinishStatus.win)]    // three times the target: after more than 8 s, not at 8
    [InlineData(1000, true, 101, FinishStatus.win)]   // the target: after more than 10 s, not at 10
    [InlineData(999, true, 151, FinishStatus.lose)]   // short of it: after more than 15 s, not at 15
    public void The_level_ends_by_the_first_rule_that_holds(int score, bool bumping, int frame, FinishStatus result)
    {
        using var game = LevelGame.Start(target: 1000);
        game.Level.Impact(limbType.body, score, false);

        // Impact takes the total score, not an amount to add, so repeating the same call each
        // frame restarts the quiet time and leaves the score alone. Without that, the 5 second
        // quiet rule would end every row at frame 50. The cap of 200 frames is 20 s, past the
        // longest limit of 15 s.
        int decided = game.RunUntilDecided(200, Tenth, bumping ? () => game.Level.Impact(limbType.body, score, false) : null);

        Assert.Equal(frame, decided);
        Assert.Equal(result, game.Level.FinishStatus);
        Assert.Equal(1, game.EndLines(result.ToString()));
        Assert.Equal(1, game.EndLevelEvents(result.ToString()));
    }

    [Fact]
    public void Nothing_is_timed_before_the_push()
    {
        using var game = LevelGame.Start(target: 1000, push: false);
        game.Level.Impact(limbType.body, 5000, false);
        game.Game.RunSeconds(20);
        Assert.Equal(FinishStatus.none, game.Level.FinishStatus);
        Assert.Equal(0f, game.Level.time_life);

        BodyControl.pushed = true;
        // The full 5 s of quiet are counted from the push. Had the 20 s before it counted, the
        // level would be decided on the first frame.
        Assert.Equal(50, game.RunUntilDecided(60, Tenth));
    }

    [Theory]
    [InlineData(1000, FinishStatus.win)]
    [InlineData(999, FinishStatus.lose)]
    public void A_limb_below_the_world_ends_the_level_at_once_by_the_score(int score, FinishStatus result)
    {
        using var game = LevelGame.Start(target: 1000);
        game.Level.Impact(limbType.left_foot, score, false);
        // No frame runs between this call and the check, so the ending is decided inside the call
        // itself. The score only has to equal the target to win.
        game.Level.PlayerUnderground();
        Assert.Equal(result, game.Level.FinishStatus);
    }

    [Fact]
    public void After_the_end_nothing_decides_again_but_the_score_still_shows()
    {
        using var game = LevelGame.Start(target: 1000);
        game.Level.Impact(limbType.head, 999, false);
        game.Level.PlayerUnderground();
        Assert.Equal(FinishStatus.lose, game.Level.FinishStatus);

        // This total would win if the level could still be decided, and the 20 s below outlast
        // every time limit, so a second decision by either route would show up in the counts.
        game.Level.Impact(limbType.head, 4000, false);
        game.Level.PlayerUnderground();
        game.Game.RunSeconds(20);

        Assert.Equal(FinishStatus.lose, game.Level.FinishStatus);
        Assert.Equal("4,000", game.Level.txt_score!.Text);
        Assert.Equal(0, game.EndLines("win"));
        Assert.Equal(1, game.EndLines("lose"));
        Assert.Equal(0, game.EndLevelEvents("win"));
        Assert.Equal(1, game.EndLevelEvents("lose"));
    }

    [Fact]
    public void End_events_carry_the_selected_level()
    {
        using var game = LevelGame.Start(level: 2, levels: LevelGame.Levels(100, 100));
        game.Level.Impact(limbType.head, 100, false);
        game.Level.PlayerUnderground();
        var e = Assert.Single(game.Game.Analytics.Events, e => e.Name == "endlevel");
        Assert.Equal("win", e.Parameters[0].Name);
        // The event's value is the selection counted from 0, so level 2 is sent as 1, under a
        // parameter named after the result.
        Assert.Equal(1, e.Parameters[0].IntValue);
    }

    [Fact]
    public void Losing_stops_the_body_and_opens_the_lose_screen()
    {
        using var game = LevelGame.Start(target: 1000);
        // The fixture has switched off the spawned doll, so an active body is added for the ending
        // to stop.
        var body = new SceneObject(game.Runtime, "doll").AddComponent<BodyControl>();
        var popup = Screen<LosePopup>(game);
        game.Root.LosePopup = popup;

        game.Level.Impact(limbType.head, 10, false);
        game.Level.PlayerUnderground();

        Assert.True(body.endgame);
        Assert.True(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Replay_reloads_the_same_level_a_tenth_of_a_second_later()
    {
        using var game = LevelGame.Start(level: 2, levels: LevelGame.Levels(100, 200), push: false);
        int loads = game.Runtime.Scenes.LoadCount;

        game.Game.Press("btn_replay");
        Assert.Equal(loads, game.Runtime.Scenes.LoadCount);
        game.Game.RunSeconds(0.1);

        Assert.Equal(loads + 1, game.Runtime.Scenes.LoadCount);
        game.Game.RunFrames(1);
        Assert.Equal(1, UIController.level_select);
        // The reload builds a new LevelControl, so it is looked up again here; game.Level still
        // refers to the one from before the reload.
        Assert.Equal(200, game.Runtime.FindObjectOfType<LevelControl>()!.data!.target);
    }

    internal static T Screen<T>(LevelGame game) where T : Popup, new()
    {
        var obj = new SceneObject(game.Runtime, typeof(T).Name);
        // Switched off before the popup is added, so the screen starts closed and being active
        // later means that the flow opened it.
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }
}
