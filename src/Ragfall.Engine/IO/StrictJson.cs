using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Ragfall.Engine;

/// <summary>
/// JSON for files people edit: a key given twice in one object is an error naming the key and
/// where it is, instead of the last one silently winning (an appended <c>"target": 1</c> would
/// otherwise pass for the real value). Every key and string value must also be readable text: the
/// parser takes bad UTF-8 or a lone surrogate escape such as <c>"\uD800"</c> and only fails when
/// the value is read, with an exception no caller expects; here it is an error naming the field.
/// </summary>
public static class StrictJson
{
    /// <summary>Parses UTF-8 JSON, rejecting a key repeated within one object and text that cannot be read.</summary>
    /// <exception cref="JsonException">
    /// the text is not JSON, repeats a key, or holds a key or value that is not UTF-8 or holds a
    /// lone surrogate escape (<see cref="JsonException.Path"/> names where; it is "$" for bad bytes
    /// in a comment); the message is one line with anything taken from the text escaped, fit to
    /// log as it is
    /// </exception>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options = default)
    {
        CheckKeys(utf8.Span, options);
        try
        {
            return JsonDocument.Parse(utf8, options);
        }
        catch (JsonException e)
        {
            throw Escaped(e);
        }
    }

    /// <summary>Reads a file with <see cref="TextFileReader"/> and parses it; every error message names the file.</summary>
    /// <exception cref="FileNotFoundException">nothing is at the path</exception>
    /// <exception cref="TextFileException">the file cannot be used as text</exception>
    /// <exception cref="JsonException">the text is not JSON, or repeats a key</exception>
    public static JsonDocument ParseFile(string path, JsonDocumentOptions options = default, int limit = TextFileReader.DefaultLimit)
    {
        var utf8 = TextFileReader.ReadUtf8(path, limit);
        try
        {
            return Parse(utf8, options);
        }
        catch (JsonException e)
        {
            throw new JsonException($"{Log.Quote(path)}: {e.Message}", e.Path, e.LineNumber, e.BytePositionInLine, e);
        }
    }

    private static void CheckKeys(ReadOnlySpan<byte> utf8, JsonDocumentOptions options)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling,
            AllowTrailingCommas = options.AllowTrailingCommas,
            MaxDepth = options.MaxDepth,
        });

        // One frame per open object or array: the keys seen so far, or the index reached.
        var frames = new List<Frame>();
        while (Read(ref reader))
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                    CountElement(frames);
                    frames.Add(new Frame(reader.TokenType == JsonTokenType.StartObject));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    frames.RemoveAt(frames.Count - 1);
                    break;
                case JsonTokenType.PropertyName:
                    var frame = frames[^1];
                    string where = PathOf(frames, withLastKey: false);
                    where = where == "$" ? "at the top level" : "in " + where;
                    string key = KeyText(ref reader, utf8, frames, where);
                    frame.Key = key;
                    if (!frame.Keys!.Add(key))
                    {
                        var (line, column) = Position(utf8, reader.TokenStartIndex);
                        throw new JsonException(
                            $"the key {Log.Name(key)} appears twice {where} (line {(line + 1).ToString(CultureInfo.InvariantCulture)})",
                            PathOf(frames), line, column);
                    }
                    break;
                case JsonTokenType.String:
                    CountElement(frames);
                    CheckValueText(ref reader, utf8, frames);
                    break;
                default:
                    CountElement(frames);
                    break;
            }
        }

        // The reader skips comments without looking at their bytes.
        if (!Utf8.IsValid(utf8))
        {
            long at = FirstBadByte(utf8, 0);
            throw BadText("$", "there are bytes that are not UTF-8 text outside any key or value", utf8, at, withByte: true);
        }
    }

    private static string KeyText(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, List<Frame> frames, string where)
    {
        string path = PathOf(frames, withLastKey: false);
        if (FirstBadByte(reader.ValueSpan, reader.TokenStartIndex + 1) is var bad and >= 0)
            throw BadText(path, $"a key {where} is not UTF-8 text", utf8, bad, withByte: true);
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw BadText(path, $"a key {where} holds a \\u escape that is not a character", utf8, reader.TokenStartIndex, withByte: false);
        }
    }

    private static void CheckValueText(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, List<Frame> frames)
    {
        if (FirstBadByte(reader.ValueSpan, reader.TokenStartIndex + 1) is var bad and >= 0)
            throw BadText(PathOf(frames), $"{Shown(frames)} holds text that is not UTF-8", utf8, bad, withByte: true);
        if (!reader.ValueIsEscaped) return;
        try
        {
            reader.GetString();
        }
        catch (InvalidOperationException)
        {
            throw BadText(PathOf(frames), $"{Shown(frames)} holds a \\u escape that is not a character", utf8, reader.TokenStartIndex, withByte: false);
        }
    }

    /// <summary>Where a bad byte is, <paramref name="offset"/> counted from; -1 when the bytes are UTF-8 text.</summary>
    private static long FirstBadByte(ReadOnlySpan<byte> bytes, long offset)
    {
        if (Utf8.IsValid(bytes)) return -1;
        int at = 0;
        while (Rune.DecodeFromUtf8(bytes[at..], out _, out int read) == System.Buffers.OperationStatus.Done) at += read;
        return offset + at;
    }

    private static JsonException BadText(string path, string problem, ReadOnlySpan<byte> utf8, long at, bool withByte)
    {
        var (line, column) = Position(utf8, at);
        string where = withByte
            ? $"line {(line + 1).ToString(CultureInfo.InvariantCulture)}, byte {at.ToString(CultureInfo.InvariantCulture)}"
            : $"line {(line + 1).ToString(CultureInfo.InvariantCulture)}";
        return new JsonException($"{problem} ({where})", path, line, column);
    }

    /// <summary>The line (from 0) and the byte in it of an offset, as <see cref="JsonException"/> counts them.</summary>
    private static (int Line, int Column) Position(ReadOnlySpan<byte> utf8, long at)
    {
        var before = utf8[..(int)at];
        return (before.Count((byte)'\n'), (int)at - (before.LastIndexOf((byte)'\n') + 1));
    }

    /// <summary>The value just counted, for a message: its key path without the leading "$.", or "the top-level value".</summary>
    private static string Shown(List<Frame> frames)
    {
        string path = PathOf(frames);
        return path == "$" ? "the top-level value" : path[1..].TrimStart('.');
    }

    private static bool Read(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.Read();
        }
        catch (JsonException e)
        {
            throw Escaped(e);
        }
    }

    /// <summary>The parser quotes pieces of the text in its messages ("'tru\u0007e' is an invalid literal").</summary>
    private static JsonException Escaped(JsonException e) => new(Log.Escape(e.Message, 300), e.Path, e.LineNumber, e.BytePositionInLine, e);

    /// <summary>A value inside an array moves that array's index on.</summary>
    private static void CountElement(List<Frame> frames)
    {
        if (frames.Count > 0 && frames[^1].Keys is null) frames[^1].Index++;
    }

    private static string PathOf(List<Frame> frames, bool withLastKey = true)
    {
        var path = new StringBuilder("$");
        for (int i = 0; i < frames.Count; i++)
        {
            var frame = frames[i];
            bool last = i == frames.Count - 1;
            if (frame.Keys is null)
                path.Append('[').Append((frame.Index - 1).ToString(CultureInfo.InvariantCulture)).Append(']');
            else if (frame.Key is not null && (withLastKey || !last))
                path.Append('.').Append(Log.Escape(frame.Key, 40));
        }
        return path.ToString();
    }

    private sealed class Frame(bool isObject)
    {
        public HashSet<string>? Keys { get; } = isObject ? new HashSet<string>(StringComparer.Ordinal) : null;
        public string? Key { get; set; }
        public int Index { get; set; }
    }
}
