namespace Ragfall.Services;

/// <summary>
/// Reads a small file that a setting points at. Only a regular, non-empty file no larger than the
/// limit is opened: a FIFO would block the game on open, and a device such as /dev/zero would be
/// read until memory runs out. Both report a size of 0, so they are refused before opening.
/// </summary>
internal static class BoundedFile
{
    /// <exception cref="IOException">the file is missing, not a regular file, empty, too large or unreadable; the message says which</exception>
    public static byte[] Read(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);

        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is not null)
            info = File.ResolveLinkTarget(path, returnFinalTarget: true) ?? throw new FileNotFoundException($"{path} is a broken link", path);
        if (info.Attributes.HasFlag(FileAttributes.Directory)) throw new IOException($"{path} is a folder, not a file");
        if (!info.Exists) throw new FileNotFoundException($"{path} does not exist", path);
        long length = ((FileInfo)info).Length;
        if (length == 0) throw new IOException($"{path} is empty or not a regular file");
        if (length > maxBytes) throw new IOException($"{path} is {length} bytes, more than the {maxBytes} allowed");

        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        // The file may have grown since it was measured: never read past the limit.
        var buffer = new byte[maxBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new IOException($"{path} is more than the {maxBytes} bytes allowed");
        return buffer.AsSpan(0, total).ToArray();
    }
}
