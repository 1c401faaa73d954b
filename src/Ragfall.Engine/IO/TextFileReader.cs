using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Ragfall.Engine;

/// <summary>
/// Reads the small text files the game is given (settings, level files, remote values) with a
/// size limit, and only when the path names a regular file: a FIFO would block the read until
/// someone writes to it, and /dev/zero would fill memory. The bytes must be strict UTF-8; a
/// leading byte-order mark is dropped.
/// </summary>
public static class TextFileReader
{
    /// <summary>1 MiB: far more than any settings or level file needs.</summary>
    public const int DefaultLimit = 1 << 20;

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>The file's text.</summary>
    /// <exception cref="FileNotFoundException">nothing is at the path</exception>
    /// <exception cref="TextFileException">the file cannot be used, with the reason</exception>
    public static string ReadText(string path, int limit = DefaultLimit) => Encoding.UTF8.GetString(ReadUtf8(path, limit).Span);

    /// <summary>The file's bytes, checked to be UTF-8, without a byte-order mark; what a JSON reader takes.</summary>
    /// <exception cref="FileNotFoundException">nothing is at the path</exception>
    /// <exception cref="TextFileException">the file cannot be used, with the reason</exception>
    public static ReadOnlyMemory<byte> ReadUtf8(string path, int limit = DefaultLimit)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);

        byte[] bytes = ReadFile(path, limit);
        int start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        CheckUtf8(path, bytes, start);
        return bytes.AsMemory(start);
    }

    /// <summary>
    /// The file's bytes without a byte-order mark, read with the same limit and checks as
    /// <see cref="ReadUtf8"/> but not checked to be UTF-8: for a reader that checks the text itself
    /// and can say which field holds a bad byte (<see cref="StrictJson.Parse"/> does).
    /// </summary>
    /// <exception cref="FileNotFoundException">nothing is at the path</exception>
    /// <exception cref="TextFileException">the file cannot be used, with the reason</exception>
    public static ReadOnlyMemory<byte> ReadBytes(string path, int limit = DefaultLimit)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);

        byte[] bytes = ReadFile(path, limit);
        int start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        return bytes.AsMemory(start);
    }

    private static byte[] ReadFile(string path, int limit)
    {
        FileKind kind = FileProbe.Of(path);
        if (kind == FileKind.Missing) throw new FileNotFoundException($"{Log.Quote(path)} does not exist", path);
        if (kind is not (FileKind.Regular or FileKind.Unknown))
            throw new TextFileException(path, $"is {FileProbe.Describe(kind)}, not a regular file");

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1, FileOptions.SequentialScan);
            if (!FileProbe.IsDiskFile(file.SafeFileHandle))
                throw new TextFileException(path, "is not a regular file");
            long length = file.CanSeek ? file.Length : 0;
            if (length > limit) throw TooLarge(path, limit, length);

            // Read one byte past the limit whatever the size said: the file may grow while it is read.
            var buffer = new byte[(int)Math.Min(Math.Max(length, 4096), limit) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > limit) throw TooLarge(path, limit, null);
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)limit + 1));
                }
                int read = file.Read(buffer, total, buffer.Length - total);
                if (read == 0) break;
                total += read;
            }
            if (total > limit) throw TooLarge(path, limit, null);
            Array.Resize(ref buffer, total);
            return buffer;
        }
        catch (FileNotFoundException)
        {
            throw;
        }
        catch (DirectoryNotFoundException e)
        {
            throw new FileNotFoundException($"{Log.Quote(path)} does not exist", path, e);
        }
        catch (Exception e) when (e is IOException and not TextFileException or UnauthorizedAccessException)
        {
            throw new TextFileException(path, $"cannot be read ({Log.Escape(e.Message, 300)})", inner: e);
        }
    }

    private static void CheckUtf8(string path, byte[] bytes, int start)
    {
        ReadOnlySpan<byte> text = bytes.AsSpan(start);
        if (Utf8.IsValid(text)) return;

        // Find where: decode in chunks until the decoder stops on the bad sequence.
        char[] chars = ArrayPool<char>.Shared.Rent(4096);
        try
        {
            int offset = 0;
            while (offset < text.Length)
            {
                var status = Utf8.ToUtf16(text[offset..], chars, out int read, out _, replaceInvalidSequences: false, isFinalBlock: true);
                offset += read;
                if (status != OperationStatus.DestinationTooSmall) break;
            }
            long at = start + offset;
            int line = 1 + bytes.AsSpan(0, (int)at).Count((byte)'\n');
            throw new TextFileException(path, $"is not valid UTF-8 text at byte {at.ToString(CultureInfo.InvariantCulture)} (line {line.ToString(CultureInfo.InvariantCulture)})", at, line);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    private static TextFileException TooLarge(string path, int limit, long? length) => new(path,
        length is { } size
            ? $"is {Size(size)}, over the {Size(limit)} a file of this kind may have"
            : $"is over the {Size(limit)} a file of this kind may have");

    private static string Size(long bytes) => bytes switch
    {
        >= 1 << 20 when bytes % (1 << 20) == 0 => $"{(bytes >> 20).ToString(CultureInfo.InvariantCulture)} MiB",
        >= 1 << 10 when bytes % (1 << 10) == 0 => $"{(bytes >> 10).ToString(CultureInfo.InvariantCulture)} KiB",
        _ => $"{bytes.ToString("N0", CultureInfo.InvariantCulture)} bytes",
    };
}
