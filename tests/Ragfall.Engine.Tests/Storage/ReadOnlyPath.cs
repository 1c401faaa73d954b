/*
 * Takes write access to a path away while an instance lives and gives it back on Dispose. The
 * constructor saves the current mode, sets one without write bits and then attempts a real write;
 * if that still succeeds it calls chattr and probes again. Dispose undoes the steps in reverse
 * order, using the saved mode and flag.
 */
using System.Diagnostics;

namespace Ragfall.Engine.Tests;

/// <summary>
/// Makes a file or folder read-only for the test's lifetime. Permission bits do not bind root,
/// so when the test runs as root the path is also marked immutable, which does.
/// </summary>
public sealed class ReadOnlyPath : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _immutable;

    public ReadOnlyPath(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("read-only paths are made with Unix permissions");
        _path = path;
        _mode = File.GetUnixFileMode(path);
        bool folder = Directory.Exists(path);
        // A folder keeps execute bits, because without them the files inside could not be opened
        // even for reading.
        File.SetUnixFileMode(path, folder
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            : UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        if (StillWritable(path, folder))
        {
            Chattr("+i", path);
            _immutable = true;
            if (StillWritable(path, folder))
                throw new InvalidOperationException($"cannot make {path} read-only on this machine (root, and chattr +i did not hold)");
        }
    }

    public void Dispose()
    {
        // The immutable flag has to go first: while it is set, the mode cannot be changed.
        if (_immutable) Chattr("-i", _path);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, _mode);
    }

    /// <summary>
    /// Attempts the write instead of looking at mode bits, which do not tell what root may do. An
    /// existing file is opened but its content is left alone.
    /// </summary>
    private static bool StillWritable(string path, bool folder)
    {
        try
        {
            if (folder)
            {
                string probe = Path.Combine(path, ".write-probe");
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
            else
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            }
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    private static void Chattr(string flag, string path)
    {
        using var process = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true })
            ?? throw new InvalidOperationException("chattr did not start");
        // Reading to the end comes before waiting: a child that fills the pipe while nobody reads
        // it would never exit.
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {path} failed: {error}");
    }
}
