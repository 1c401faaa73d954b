using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ragfall.Engine;

/// <summary>
/// Tells a regular file from a FIFO or a device before anything opens it: opening a FIFO for
/// reading waits for a writer, and a device such as /dev/zero never ends. .NET reports both as
/// ordinary files, so this asks the system.
/// </summary>
public static unsafe partial class FileProbe
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int DarwinStatModeOffset = 4;
    private const int ErrNoEntry = 2;
    private const int ErrNotFolder = 20;
    private const uint WindowsFileTypeDisk = 1;

    /// <summary>The kind of file <paramref name="path"/> names, following symbolic links.</summary>
    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return FileKind.Folder;
            return File.Exists(path) ? FileKind.Unknown : FileKind.Missing;
        }

        byte* buffer = stackalloc byte[512];
        int rc;
        int modeOffset;
        try
        {
            if (OperatingSystem.IsLinux())
            {
                rc = StatX(AtCurrentFolder, path, 0, StatxType, buffer);
                modeOffset = StatxModeOffset;
            }
            else if (OperatingSystem.IsMacOS())
            {
                // The 64-bit-inode layout: st_dev (4 bytes), then st_mode.
                rc = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? DarwinStat(path, buffer) : DarwinStatInode64(path, buffer);
                modeOffset = DarwinStatModeOffset;
            }
            else
            {
                return File.Exists(path) ? FileKind.Unknown : Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path) ? FileKind.Unknown : Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
        }

        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ErrNoEntry or ErrNotFolder ? FileKind.Missing : FileKind.Unknown;
        }
        int mode = *(ushort*)(buffer + modeOffset) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0x1000 => FileKind.NamedPipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Unknown,
        };
    }

    /// <summary>After opening: on Windows a pipe or console opens like a file, and only its handle tells.</summary>
    public static bool IsDiskFile(SafeFileHandle handle) => !OperatingSystem.IsWindows() || GetFileType(handle) == WindowsFileTypeDisk;

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatX(int folderFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int DarwinStat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int DarwinStatInode64(string path, byte* buffer);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(SafeFileHandle handle);
}
