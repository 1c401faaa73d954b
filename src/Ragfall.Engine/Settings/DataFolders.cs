namespace Ragfall.Engine;

/// <summary>Where the player's data lives: the store, the log, the settings and screenshots.</summary>
public static class DataFolders
{
    public const string AppFolderName = "ragfall";
    public const string LogFileName = "ragfall.log";
    public const string SettingsFileName = "settings.json";

    /// <summary>
    /// The per-user data folder: <c>$XDG_DATA_HOME/ragfall</c>, else <c>~/.local/share/ragfall</c>.
    /// A relative or empty XDG_DATA_HOME is ignored, as the XDG base directory rules say. Windows
    /// has no such variables and uses its local application data folder.
    /// </summary>
    public static string Default(Func<string, string?>? environment = null, string? home = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);

        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, AppFolderName);

        home ??= environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>Creates the folder if it is missing and returns its full path.</summary>
    public static string Ensure(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        return Directory.CreateDirectory(Path.GetFullPath(folder)).FullName;
    }
}
