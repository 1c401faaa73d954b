using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall;

/// <summary>
/// Everything a run reads from the settings file, read in one place: <c>play</c> starts from it,
/// and <c>ragfall settings</c> runs the same read and lists what it asked for, so that list is
/// always the game's own.
/// </summary>
public sealed record PlaySettings(LogLevel LogLevel, string StorePageUrl, ServiceSettings Services)
{
    /// <summary>Reads every setting. The log level applies to <paramref name="log"/> at once, so the rest of the read logs at it.</summary>
    public static PlaySettings Read(SettingsFile file, Log log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(log);
        var level = Enum.Parse<LogLevel>(file.GetChoice("log.level", nameof(LogLevel.Info),
            nameof(LogLevel.Debug), nameof(LogLevel.Info), nameof(LogLevel.Warning), nameof(LogLevel.Error)));
        log.MinimumLevel = level;
        // No store address ships with the game: the rating popup opens one only once it is set.
        string storePage = file.GetString("store.page_url", "", allowed: "an https address, or empty for none");
        return new PlaySettings(level, storePage, ServiceSettings.Read(file, log));
    }
}
