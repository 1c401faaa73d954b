using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

/// <summary>The game scene with a recording ads facade and a level flow holding a score, for the result screens.</summary>
internal sealed class ScreenFixture : IDisposable
{
    private readonly int _levelCountBefore = LevelControl.levelCount;

    public ScreenFixture(int levelCount = 10, Action<IKeyValueStore>? prepare = null, int? level = null)
    {
        Game = TestGame.Start(level: level, prepare: prepare, levels: Datas(levelCount));
        Game.RunFrames(1); // the level flow starts and counts the levels
        Ads = RecordingAds.Install(Game.Runtime);
    }

    public TestGame Game { get; }
    public RecordingAds Ads { get; }
    public UIController Root => UIController.instace!;
    public WinPopup Win => Root.WinPopup!;
    public LosePopup Lose => Root.LosePopup!;
    public LevelPopup Levels => Root.LevelPopup!;
    public IKeyValueStore Store => Game.Store;

    /// <summary>A level flow that scored <paramref name="score"/> against <paramref name="target"/>.</summary>
    public LevelControl Level(int target, int score)
    {
        // The scene's own level flow, given a score as if the level had been played.
        var level = Game.Runtime.FindObjectOfType<LevelControl>()!;
        level.data = new LevelData { name = "test", target = target, level = new LevelTemplate { Spawn = new LevelSpawn(Vector3.Zero, 0) } };
        level.totalForce = score;
        return level;
    }

    /// <summary>Level records enough for level select to show this many levels.</summary>
    public static LevelDatas Datas(int count)
    {
        var list = new List<LevelData>();
        for (int i = 0; i < count; i++)
            list.Add(new LevelData { name = "level " + i, target = 1000, level = new LevelTemplate { Spawn = new LevelSpawn(Vector3.Zero, 0) } });
        return new LevelDatas(list);
    }

    public List<int> UnlockEvents()
    {
        var values = new List<int>();
        foreach (var (name, parameters) in Game.Analytics.Events)
            if (name == "unlock_level") values.Add((int)parameters[0].IntValue);
        return values;
    }

    public void Dispose()
    {
        Game.Dispose();
        LevelControl.levelCount = _levelCountBefore;
    }
}
