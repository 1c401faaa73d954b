using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

/// <summary>
/// The game scene on small made-up levels, with the level flow at hand. The character is put to
/// sleep after the scene starts, so only the test reports impacts.
/// </summary>
internal sealed class LevelGame : IDisposable
{
    private LevelGame(TestGame game)
    {
        Game = game;
        Level = game.Runtime.FindObjectOfType<LevelControl>() ?? throw new InvalidOperationException("the scene has no level flow");
    }

    public TestGame Game { get; }
    public LevelControl Level { get; }
    public Runtime Runtime => Game.Runtime;
    public UIController Root => UIController.instace!;

    public static LevelDatas Levels(params int[] targets)
    {
        var list = new List<LevelData>();
        for (int i = 0; i < targets.Length; i++)
        {
            list.Add(new LevelData
            {
                name = "test " + (i + 1),
                target = targets[i],
                level = new LevelTemplate
                {
                    Spawn = new LevelSpawn(new Vector3(0, 1, 0), 0),
                    Platforms = [new LevelPlatform(new Vector3(0, 1, 0), new Vector2(4, 4), 1, 0, LevelSurface.platform)],
                },
            });
        }
        return new LevelDatas(list);
    }

    /// <summary>Starts on level <paramref name="level"/> of levels with these targets, then pushes.</summary>
    public static LevelGame Start(int target = 5000, int level = 1, Action<IKeyValueStore>? prepare = null, bool push = true, LevelDatas? levels = null)
    {
        BodyControl.pushed = false;
        BodyControl.isChoseTarget = false;
        var game = TestGame.Start(level: level, prepare: prepare, levels: levels ?? Levels(target));
        game.RunFrames(2);
        foreach (var body in game.Runtime.FindObjectsOfType<BodyControl>()) body.SceneObject.SetActive(false);
        BodyControl.pushed = push;
        return new LevelGame(game);
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until the level ends; the frame count, or -1.</summary>
    public int RunUntilDecided(int maxFrames, double frameSeconds, Action? beforeEachFrame = null)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            beforeEachFrame?.Invoke();
            Game.Host.RunFrame(frameSeconds);
            if (Level.FinishStatus != FinishStatus.none) return i;
        }
        return -1;
    }

    /// <summary>The info lines saying the level was won or lost ("level 1: win, 1500 of 1000, ..."); any error line fails the test.</summary>
    public int EndLines(string result)
    {
        Assert.DoesNotContain(Game.Host.LogSink.Lines, l => l.Level == LogLevel.Error);
        return Game.Host.LogSink.Lines.Count(l => l.Level == LogLevel.Info && l.Line.Contains($"] level {UIController.level_select + 1}: {result}, ", StringComparison.Ordinal));
    }

    public int EndLevelEvents(string result) =>
        Game.Analytics.Events.Count(e => e.Name == "endlevel" && e.Parameters.Length == 1 && e.Parameters[0].Name == result);

    public void Dispose()
    {
        BodyControl.pushed = false;
        BodyControl.isChoseTarget = false;
        Game.Dispose();
    }
}
