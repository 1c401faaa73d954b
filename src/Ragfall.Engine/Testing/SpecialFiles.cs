using System.Runtime.InteropServices;

namespace Ragfall.Engine;

/// <summary>Files that are not regular files, for tests of the readers that must refuse them.</summary>
public static partial class SpecialFiles
{
    /// <summary>Makes a named pipe at <paramref name="path"/> (Linux and macOS).</summary>
    public static void MakeFifo(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("named pipes in the file system need Linux or macOS");
        if (mkfifo(path, 0b110_000_000) != 0)
            throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);
}
