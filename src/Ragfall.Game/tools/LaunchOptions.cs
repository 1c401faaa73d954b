using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// How this run of the game starts, from the command line: on which level, with which screen
/// open, and whether the bot plays. None of it changes the saved progress by itself.
/// </summary>
public sealed record LaunchOptions
{
    public static LaunchOptions None { get; } = new();

    /// <summary>The level (1 is the first) the first scene plays instead of the selected one.</summary>
    public int? Level { get; init; }

    /// <summary>A screen to open on the first frame: one of <see cref="ScreenOpener.Names"/>.</summary>
    public string? Screen { get; init; }

    /// <summary>A replay the first scene plays (the game was started to watch a replay file); leaving it goes to the level screen.</summary>
    public PushReplay? Replay { get; init; }

    /// <summary>The bot that plays this run, or null when the player does.</summary>
    public AutoPlayer? AutoPlayer { get; init; }

    /// <summary>Called by the scene builder once the scene is built, on every load.</summary>
    internal void SceneBuilt(Runtime runtime, LevelDatas levels)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(levels);
        // The scene loader counts a load once its builder has run: 0 here is the first scene.
        if (runtime.Scenes.LoadCount == 0)
        {
            if (Level is int level)
            {
                if (level < 1 || level > levels.datas.Count)
                    throw new ArgumentOutOfRangeException(nameof(Level), level, $"there are {levels.datas.Count} levels");
                // Only the choice of level: the level flow reads it at its start, nothing is saved.
                UIController.level_select = level - 1;
            }
            if (Screen is { } name)
            {
                if (!ScreenOpener.IsKnown(name))
                    throw new ArgumentException($"there is no screen named '{name}'; the screens are {string.Join(", ", ScreenOpener.Names)}", nameof(Screen));
                new SceneObject(runtime, "ScreenOpener").AddComponent(new ScreenOpener { ScreenName = name });
            }
        }
        AutoPlayer?.Attach(runtime);
    }
}
