using System.Diagnostics;

namespace Ragfall.Game;

/// <summary>
/// Opens an https address in the desktop's default browser. The program that does it is found by
/// its full path: on Linux and the BSDs xdg-open from the PATH directories (absolute ones only, so
/// a file of that name in the working directory never runs), on macOS /usr/bin/open, on Windows
/// the shell's explorer.exe in the Windows folder. It is started directly, with no shell between,
/// and the address is its one argument, so nothing in the address is ever read as a command.
/// </summary>
public sealed class SystemBrowser : IUrlOpener
{
    public const string Launcher = "xdg-open";
    public const string MacLauncher = "/usr/bin/open";

    private readonly Func<string, string?> _environment;

    public SystemBrowser(Func<string, string?>? environment = null) =>
        _environment = environment ?? Environment.GetEnvironmentVariable;

    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"only https addresses are opened, not '{address}'", nameof(address));
        string program = FindLauncher()
            ?? throw new InvalidOperationException($"no program to open web pages: {Launcher} is in none of the PATH directories");
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        // The browser outlives the launcher; nothing waits for either.
#pragma warning disable RS0030 // the one place that opens an address: the desktop's browser
        using var process = Process.Start(start)
            ?? throw new InvalidOperationException($"{program} did not start");
#pragma warning restore RS0030
    }

    /// <summary>The full path of this platform's page opener, or null when it is not installed.</summary>
    public string? FindLauncher()
    {
        if (OperatingSystem.IsWindows())
        {
            string explorer = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe");
            return File.Exists(explorer) ? explorer : null;
        }
        if (OperatingSystem.IsMacOS()) return File.Exists(MacLauncher) ? MacLauncher : null;
        return FindOnPath(Launcher, _environment("PATH"));
    }

    /// <summary>
    /// The first executable regular file named <paramref name="name"/> in the absolute directories of
    /// <paramref name="path"/>. Empty and relative entries (which mean the working directory) are skipped.
    /// </summary>
    public static string? FindOnPath(string name, string? path)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (string.IsNullOrEmpty(path)) return null;
        foreach (string dir in path.Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathFullyQualified(dir)) continue;
            string candidate = Path.Combine(dir, name);
            try
            {
                var info = new FileInfo(candidate);
                if (!info.Exists || (info.Attributes & FileAttributes.Directory) != 0) continue;
                if (!OperatingSystem.IsWindows() && (info.UnixFileMode & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0)
                    continue;
                return info.FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                // An unreadable PATH entry is skipped, as a shell would.
            }
        }
        return null;
    }
}
