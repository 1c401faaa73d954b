using System.Globalization;

namespace Ragfall.Game;

/// <summary>
/// Plays a replay headless and says whether it gives the score it recorded, in one line that
/// names what differs: the score and result, and the level file (by its hash) or the game version
/// when they are not the ones the push was made on.
/// </summary>
public static class ReplayCheck
{
    public static ReplayVerdict Run(PushReplay replay, LevelDatas levels)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(levels);
        int count = levels.datas.Count;
        if (replay.Level > count)
            return new ReplayVerdict(false, $"the replay is of level {replay.Level} but the game has {count} levels", null);

        var level = levels.datas[replay.Level - 1];
        var notes = new List<string>();
        if (level.FileHash != replay.LevelHash)
            notes.Add($"level {replay.Level}'s file has changed since the push was made (it was {Short(replay.LevelHash)}, now {Short(level.FileHash)})");
        if (replay.GameVersion != GameVersion.Current)
            notes.Add($"the push was made with game version {replay.GameVersion}, this is {GameVersion.Current}");

        var result = LevelSimulator.Replay(replay, levels);
        string recorded = ReplayFile.ResultWord(replay.Result);
        bool same = result.Score == replay.Score && result.Result == recorded;
        string line = same
            ? string.Create(CultureInfo.InvariantCulture, $"level {replay.Level}: score {replay.Score} ({recorded}) reproduced")
            : string.Create(CultureInfo.InvariantCulture, $"level {replay.Level}: the push now scores {result.Score} ({result.Result}), the replay recorded {replay.Score} ({recorded})");
        if (notes.Count > 0) line += "; " + string.Join("; ", notes);
        return new ReplayVerdict(same, line, result);
    }

    private static string Short(string hash) => hash.Length == 0 ? "no file" : hash[..Math.Min(12, hash.Length)];
}
