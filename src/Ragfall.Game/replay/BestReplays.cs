using System.Globalization;
using System.Text;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Each level's best push (the highest score) kept as a replay in the progress store, one entry a
/// level (<c>replay_best_N</c>, N counted from 0 like <c>level_star_N</c>). The store and not a
/// file: a replay is under a kilobyte, it belongs with the progress it was earned in, and it is
/// saved with it, so a second copy of the game or a read-only data folder, which play on a copy of
/// the progress, never leave a best replay behind that the progress does not have.
/// </summary>
public static class BestReplays
{
    public static string KeyOf(int level) =>
        level >= 1 ? Keys[level - 1]
                   : throw new ArgumentOutOfRangeException(nameof(level), level, "levels are counted from 1");

    private static readonly IndexedKeys Keys = new("replay_best_");

    /// <summary>Makes the keys of levels 1 to <paramref name="levelCount"/> now.</summary>
    public static void PrepareKeys(int levelCount) => Keys.Prepare(levelCount);

    /// <summary>
    /// Keeps <paramref name="push"/> as its level's best when it beats the kept one, or when the kept
    /// one cannot be used any more (damaged, or of an older version of the level file).
    /// </summary>
    public static bool Offer(IKeyValueStore store, Log log, PushReplay push, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(push);
        ArgumentNullException.ThrowIfNull(level);
        if (!Keepable(log, push, level)) return false;
        var kept = Read(store, log, push.Level, out _);
        if (kept is not null && kept.Level == push.Level && kept.LevelHash == level.FileHash && kept.Score >= push.Score) return false;
        store.SetString(KeyOf(push.Level), ReplayFile.ToJson(push));
        if (log.Writes(LogLevel.Info))
            log.Info(string.Create(CultureInfo.InvariantCulture, $"level {push.Level}: best replay kept, score {push.Score}") +
                (kept is null ? "" : string.Create(CultureInfo.InvariantCulture, $" (was {kept.Score})")));
        return true;
    }

    /// <summary>Whether a push can be kept as a replay at all: its level came from a file and it came within the hour. Says why not in the log.</summary>
    public static bool Keepable(Log log, PushReplay push, LevelData level)
    {
        if (level.FileHash.Length > 0 && push.PushStep <= PushReplay.MaxPushStep) return true;
        if (log.Writes(LogLevel.Info))
            log.Info($"level {push.Level}: this push is not kept as a replay ({(level.FileHash.Length == 0 ? "the level has no file" : "it came more than an hour into the level")})");
        return false;
    }

    /// <summary>
    /// The level's best replay when one is kept and can still be played: read and checked like a
    /// file, and made on the level as its file is now (<paramref name="currentHash"/>). Null
    /// otherwise, with <paramref name="problem"/> saying why when one is kept but unusable.
    /// </summary>
    public static PushReplay? Get(IKeyValueStore store, Log log, int level, string currentHash, out string? problem)
    {
        var kept = Read(store, log, level, out problem);
        if (kept is null) return null;
        if (kept.Level != level)
        {
            problem = $"the best replay kept for level {level} is of level {kept.Level}";
            return null;
        }
        if (kept.LevelHash != currentHash)
        {
            problem = $"level {level} has changed since its best replay was made";
            return null;
        }
        return kept;
    }

    private static PushReplay? Read(IKeyValueStore store, Log log, int level, out string? problem)
    {
        problem = null;
        string key = KeyOf(level);
        if (!store.HasKey(key)) return null;
        try
        {
            return ReplayFile.Parse(Encoding.UTF8.GetBytes(store.GetString(key)), $"the best replay of level {level}");
        }
        catch (ReplayFileException e)
        {
            // Kept aside in the log, not deleted: the next best push replaces it.
            log.Warning($"{e.Message}; it is not used");
            problem = e.Message;
            return null;
        }
    }
}
