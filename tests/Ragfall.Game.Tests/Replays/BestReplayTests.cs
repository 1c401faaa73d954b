/*
 * Checks the life of a level's best push: how it is ranked and validated in the store, how the
 * desk saves it while the game runs, and how the level select plays it back. BestReplays reads and
 * writes the store directly, while ReplayDesk remembers the best from the moment a level loads and
 * defers its writes. The last test simulates a real push, since a playback has to arrive at the
 * same score.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Replays;

/// <summary>Each level keeps its best push in the store, and the level select plays it again.</summary>
[Collection(UIRootCollection.Name)]
public sealed class BestReplayTests
{
    /// <summary>
    /// The real level file, read once for the class. Its hash is what ties a replay to this version
    /// of the level.
    /// </summary>
    private static readonly LevelData Level1 = new LevelLoader().LoadAll(LevelLoader.DefaultFolder).datas[0];

    /// <summary>
    /// Makes a replay that is only ranked and stored, never played, so its score need not match its
    /// aim or seed. Without a hash it belongs to the current level file.
    /// </summary>
    private static PushReplay Push(int score, string? hash = null) => new()
    {
        GameVersion = "test",
        Level = 1,
        LevelHash = hash ?? Level1.FileHash,
        Outfit = outfit.stickman,
        Limb = limbType.body,
        AimPoint = new(0, 1, 0),
        AimNormal = new(0, 0, 1),
        Gauge = 1f,
        CameraPitch = 30f,
        CameraYaw = 0f,
        Seed = 3,
        PushStep = 40,
        Score = score,
        Result = FinishStatus.win,
    };

    [Fact]
    public void A_level_keeps_its_highest_scoring_push_and_drops_one_made_on_an_older_level_file()
    {
        var store = new MemoryStore();
        var log = new Log();
        Assert.True(BestReplays.Offer(store, log, Push(5000), Level1));
        Assert.False(BestReplays.Offer(store, log, Push(4000), Level1));
        // A tie keeps the push already stored; only a higher score replaces it.
        Assert.False(BestReplays.Offer(store, log, Push(5000), Level1));
        Assert.True(BestReplays.Offer(store, log, Push(7000), Level1));
        Assert.Equal(7000, BestReplays.Get(store, log, 1, Level1.FileHash, out _)!.Score);

        // Kept from an older level file: not playable now, and any push of the new one replaces it.
        store.SetString(BestReplays.KeyOf(1), ReplayFile.ToJson(Push(9000, new string('0', 64))));
        Assert.Null(BestReplays.Get(store, log, 1, Level1.FileHash, out string? problem));
        Assert.Contains("has changed", problem);
        // A score of 100 replaces 9000 because a push from another level file does not count as a
        // best to beat.
        Assert.True(BestReplays.Offer(store, log, Push(100), Level1));

        // Damaged in the store: reported, not used, replaced by the next push.
        store.SetString(BestReplays.KeyOf(1), "{ \"format\": 1 }");
        Assert.Null(BestReplays.Get(store, log, 1, Level1.FileHash, out problem));
        Assert.Contains("\"format\"", problem);
        Assert.True(BestReplays.Offer(store, log, Push(50), Level1));
    }

    [Fact]
    public void The_desk_keeps_a_push_that_beats_the_best_read_as_the_level_loaded_and_puts_it_in_the_store_a_frame_later()
    {
        var store = new MemoryStore();
        store.SetString(BestReplays.KeyOf(1), ReplayFile.ToJson(Push(5000)));
        // The test looks for an Info line later, so the log must let that level through.
        using var host = new HeadlessHost(store: store, log: new Log { MinimumLevel = LogLevel.Info });
        var desk = new ReplayDesk();
        // The desk reads the stored 5000 here and measures later pushes against it.
        desk.LevelLoading(host.Runtime, 1, Level1);

        desk.Recorded(host.Runtime, Push(4000), Level1);
        // Finishes pending writes, so a wrongly kept 4000 would already show in the store.
        desk.Flush();
        Assert.Equal(5000, BestReplays.Get(store, host.Runtime.Log, 1, Level1.FileHash, out _)!.Score);

        var better = Push(7000);
        desk.Recorded(host.Runtime, better, Level1);
        Assert.Same(better, desk.LastPush);
        // Written out on a pool thread, then stored on the main thread by the frames' callbacks.
        for (int i = 0; i < 400 && BestReplays.Get(store, host.Runtime.Log, 1, Level1.FileHash, out _)!.Score != 7000; i++)
        {
            Thread.Sleep(5);
            host.RunFrame();
        }
        // Compares by value, because the stored push is read back from JSON and is another object.
        Assert.Equal(better, BestReplays.Get(store, host.Runtime.Log, 1, Level1.FileHash, out _));
        Assert.True(host.LogSink.Contains("level 1: best replay kept, score 7000 (was 5000)", LogLevel.Info));

        // The next push is measured against the new best, and the level loading again reads what was stored.
        desk.Recorded(host.Runtime, Push(6000), Level1);
        desk.Recorded(host.Runtime, Push(9000), Level1);
        // There is no Flush before this call, so loading the level must itself bring the pending
        // 9000 into the store.
        desk.LevelLoading(host.Runtime, 1, Level1);
        Assert.Equal(9000, BestReplays.Get(store, host.Runtime.Log, 1, Level1.FileHash, out _)!.Score);
        desk.Recorded(host.Runtime, Push(8000), Level1);
        desk.Flush();
        Assert.Equal(9000, BestReplays.Get(store, host.Runtime.Log, 1, Level1.FileHash, out _)!.Score);
    }

    [Fact]
    public void The_level_select_plays_a_levels_best_push_and_comes_back_to_itself()
    {
        var result = LevelSimulator.Run(new SimulationRequest(1, limbType.body, 1f, 0f, 3), null, out var best);
        // The game has its own seed, 2; the playback has to use the one recorded in the replay.
        using var game = TestGame.Start(level: 1, seed: 2, prepare: s => s.SetString(BestReplays.KeyOf(1), ReplayFile.ToJson(best!)));
        game.RunFrames(3);
        var root = UIController.instace!;
        root.ShowLevel();
        game.RunFrames(2);
        Assert.True(root.LevelPopup!.IsTopPopup());

        // The key is held for one frame so that the game sees it pressed, and released before the
        // scene changes.
        game.Host.Input.HoldKey(ReplayKeys.Watch);
        game.RunFrames(1);
        game.Host.Input.ReleaseKey(ReplayKeys.Watch);
        game.RunFrames(3);

        var level = game.Runtime.FindObjectOfType<LevelControl>()!;
        Assert.NotNull(game.Runtime.FindObjectOfType<ReplayView>());
        Assert.Equal(best!.Seed, level.playback!.Seed);
        Assert.True(game.RunUntil(() => level.FinishStatus != FinishStatus.none, 40));
        // The playback on screen must decide the same score as the headless simulator.
        Assert.Equal(result.Score, level.DecidedScore);

        game.Runtime.FindObjectOfType<ReplayView>()!.Back();
        game.RunFrames(3);
        Assert.Null(game.Runtime.FindObjectOfType<ReplayView>());
        Assert.True(UIController.instace!.LevelPopup!.IsTopPopup());
    }
}
