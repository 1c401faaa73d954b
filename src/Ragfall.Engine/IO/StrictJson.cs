using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ragfall.Engine;

/// <summary>
/// JSON for files people edit: a key given twice in one object is an error naming the key and
/// where it is, instead of the last one silently winning (an appended <c>"target": 1</c> would
/// otherwise pass for the real value).
/// </summary>
public static class StrictJson
{
    /// <summary>Parses UTF-8 JSON, rejecting a key repeated within one object.</summary>
    /// <exception cref="JsonException">
    /// the text is not JSON, or repeats a key (<see cref="JsonException.Path"/> names it); the
    /// message is one line with anything taken from the text escaped, fit to log as it is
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
                    string key = reader.GetString()!;
                    frame.Key = key;
                    if (!frame.Keys!.Add(key))
                    {
                        int line = utf8[..(int)reader.TokenStartIndex].Count((byte)'\n');
                        int column = (int)reader.TokenStartIndex - (utf8[..(int)reader.TokenStartIndex].LastIndexOf((byte)'\n') + 1);
                        string where = PathOf(frames, withLastKey: false);
                        where = where == "$" ? "at the top level" : "in " + where;
                        throw new JsonException(
                            $"the key {Log.Name(key)} appears twice {where} (line {(line + 1).ToString(CultureInfo.InvariantCulture)})",
                            PathOf(frames), line, column);
                    }
                    break;
                default:
                    CountElement(frames);
                    break;
            }
        }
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
