using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Replays;

/// <summary>
/// A push the game recorded plays back headless to the score it gave, whether the level was the
/// first the run played or came after others, and on the levels with every kind of hazard.
/// </summary>
[Collection(UIRootCollection.Name)]
public sealed class ReplayPlaybackTests
{
    /// <summary>Aims at a limb's centre as a click would, stops the gauge at a reading and pushes, then waits for the result.</summary>
    private static void Push(TestGame game, limbType limbType, float power)
    {
        var level = game.PushLimb(limbType, power);
        Assert.True(game.RunUntil(() => level.FinishStatus != FinishStatus.none, 30));
    }

    [Theory]
    // level played, level played before it in the same run (0: none)
    [InlineData(3, 0)]    // laser, glass, stars
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 0)]
    [InlineData(12, 0)]   // every kind: laser, glass, pad, hammer, TNT, car, fan
    [InlineData(12, 3)]
    [InlineData(3, 12)]
    [InlineData(30, 12)]
    [InlineData(6, 30)]
    public void A_recorded_push_plays_back_headless_to_its_score(int level, int before)
    {
        PushReplay replay;
        using (var game = TestGame.Start(level: before > 0 ? before : level, seed: 7, prepare: s => s.SetInt("level_unlock", 29)))
        {
            var builder = (GameSceneBuilder)game.Runtime.Options.SceneBuilder!;
            if (before > 0)
            {
                Push(game, limbType.body, 1f);
                game.RunSeconds(3);
                UIController.level_select = level - 1;
                game.Runtime.Scenes.Load(0);
                game.RunFrames(7);
            }
            Push(game, limbType.head, 0.9f);
            replay = builder.Replays.LastPush!;
        }
        Assert.Equal(level, replay.Level);

        var result = LevelSimulator.Replay(replay);

        Assert.Equal(replay.Score, result.Score);
        Assert.Equal(ReplayFile.ResultWord(replay.Result), result.Result);
    }

    [Theory]
    // level, limb, gauge, camera yaw
    [InlineData(3, limbType.body, 1f, 0f)]
    [InlineData(6, limbType.head, 0.9f, 30f)]
    [InlineData(8, limbType.left_leg, 0.6f, -45f)]
    [InlineData(10, limbType.body, 0.75f, 90f)]
    [InlineData(12, limbType.head, 0.9f, 0f)]
    public void A_simulated_push_records_a_replay_that_plays_back_to_the_same_result(int level, limbType limb, float gauge, float yaw)
    {
        var result = LevelSimulator.Run(new SimulationRequest(level, limb, gauge, yaw, 3), null, out var replay);
        Assert.NotNull(replay);
        Assert.Equal(result.Score, replay!.Score);

        // The whole result: the score, and the time, bones and impacts on the way to it.
        Assert.Equal(result, LevelSimulator.Replay(replay));
    }
}
