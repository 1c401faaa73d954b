using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// What the result screens and the replay view do with a push: watch it again (the scene is
/// rebuilt and the push re-simulated) and save it as a replay file in the data folder. Both tell
/// the player why when they cannot.
/// </summary>
public static class ReplayActions
{
    /// <summary>The data folder's folder for saved replays.</summary>
    public const string FolderName = "replays";

    public const string NothingToWatch = "NO PUSH TO REPLAY";

    /// <summary>Rebuilds the scene to play <paramref name="push"/>; leaving it goes to <paramref name="back"/>. False (with a notice) when it cannot.</summary>
    public static bool Watch(Runtime runtime, PushReplay? push, ReplayReturn back, bool bonusPaid = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = UIController.instace;
        if (push is null || root?.Replays is not { } desk)
        {
            Notice(NothingToWatch, false);
            runtime.Log.Warning("replay: there is no push to watch" + (root?.Replays is null ? " (this scene keeps no replays)" : ""));
            return false;
        }
        desk.Request(new ReplayRequest(push, back, bonusPaid));
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"replay: watching level {push.Level}, score {push.Score}"));
        runtime.Scenes.Load(0);
        return true;
    }

    /// <summary>
    /// Saves <paramref name="push"/> into the data folder's replays folder under a name of its own
    /// (level and score, numbered when taken) and shows the name; returns the full path, or null
    /// with a notice saying why it could not.
    /// </summary>
    public static string? Save(Runtime runtime, PushReplay? push)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (push is null)
        {
            Notice("NO PUSH TO SAVE", false);
            return null;
        }
        if (runtime.Options.DataFolder is not { Length: > 0 } data)
        {
            Notice("REPLAY NOT SAVED: NO DATA FOLDER", false);
            runtime.Log.Warning("replay: not saved, this run has no data folder");
            return null;
        }
        try
        {
            string folder = Path.Combine(data, FolderName);
            Directory.CreateDirectory(folder);
            string path = FreeName(folder, push);
            ReplayFile.Write(path, push);
            string shown = FolderName + "/" + Path.GetFileName(path);
            runtime.Log.Info($"replay: saved {Log.Quote(path, 300)}");
            Notice("SAVED " + shown, true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Warning($"replay: not saved: {Log.Escape(e.Message, 300)}");
            Notice("REPLAY NOT SAVED", false);
            return null;
        }
    }

    /// <summary>"level12-14700.json", or with "-2", "-3" ... when that is taken: a save never writes over another.</summary>
    internal static string FreeName(string folder, PushReplay push)
    {
        string stem = string.Create(CultureInfo.InvariantCulture, $"level{push.Level:00}-{push.Score}");
        for (int n = 1; n < 10_000; n++)
        {
            string name = n == 1 ? stem + ".json" : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.json");
            string path = Path.Combine(folder, name);
            if (!File.Exists(path)) return path;
        }
        throw new IOException($"{Log.Quote(folder, 200)} already holds 10,000 replays of level {push.Level} with this score");
    }

    private static void Notice(string text, bool success) => UIController.instace?.NotiPopup?.ShowNoti(text, success);
}
