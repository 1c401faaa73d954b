using System.Diagnostics;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// Shows notifications through the desktop's <c>notify-send</c>. The tool is looked up only in the
/// absolute folders of PATH (an empty or relative entry would mean the working directory, where
/// anyone could have put a program of that name), started directly without a shell, and the
/// title and text are passed as separate arguments after <c>--</c>, so nothing in them is ever
/// read as an option or a command.
/// </summary>
public sealed class NotifySendNotifier : IDesktopNotifier
{
    public const string ToolName = "notify-send";

    private readonly Log _log;

    private NotifySendNotifier(string path, Log log)
    {
        Name = path;
        _log = log;
    }

    /// <summary>The tool's absolute path.</summary>
    public string Name { get; }

    /// <summary>Finds the tool in the absolute folders of <paramref name="pathVariable"/> (the PATH); null when there is none.</summary>
    public static NotifySendNotifier? Find(string? pathVariable, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (OperatingSystem.IsWindows() || string.IsNullOrEmpty(pathVariable)) return null;
        foreach (string folder in pathVariable.Split(Path.PathSeparator))
        {
            if (folder.Length == 0 || !Path.IsPathFullyQualified(folder)) continue;
            string candidate = Path.Combine(folder, ToolName);
            if (IsExecutableFile(candidate)) return new NotifySendNotifier(candidate, log);
        }
        return null;
    }

    private static bool IsExecutableFile(string path)
    {
        if (!File.Exists(path)) return false;
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        try
        {
            return !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Show(string title, string text, NotificationImportance importance)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(text);
        var start = new ProcessStartInfo(Name) { UseShellExecute = false };
        start.ArgumentList.Add("--app-name=Ragfall");
        start.ArgumentList.Add("--urgency=" + (importance <= NotificationImportance.Low ? "low" : "normal"));
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(text);
        var process = new Process { StartInfo = start, EnableRaisingEvents = true };
        // Nothing waits for the tool; a failure is still reported when it exits.
        process.Exited += (_, _) =>
        {
            if (process.ExitCode != 0) _log.Warning($"reminders: {Log.Quote(Name)} exited with code {process.ExitCode}; the reminder {Log.Quote(title)} may not have been shown");
            process.Dispose();
        };
        try
        {
            process.Start();
        }
        catch
        {
            process.Dispose();
            throw;
        }
    }
}
