using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Ragfall.Game.Tests.Fuzz;

/// <summary>
/// One change that damages a JSON file the way a bad edit, a bad disk or a hostile file would.
/// <see cref="At"/> picks where (taken modulo what there is to pick from) and <see cref="Pick"/>
/// picks what, so a mutation is two numbers and repeats exactly from them.
/// </summary>
public readonly record struct JsonMutation(MutationKind Kind, int At, int Pick)
{
    /// <summary>Keys the level and settings files use, to be given twice.</summary>
    public static readonly string[] Keys =
    [
        "name", "target", "spawn", "position", "size", "type", "from", "to", "count", "step", "hazards",
        "path", "loop", "yaw", "platforms", "boxes", "log.level", "store", "page_url", "analytics",
    ];

    /// <summary>Values of every type, out-of-range and unreadable ones, and ones that look like numbers but are not.</summary>
    public static readonly string[] Values =
    [
        "0", "-1", "1", "0.5", "-0", "1e309", "-1e309", "1e-400", "4.9e-324", "123456789012345678901234567890",
        "2147483648", "-2147483649", "1000.0001", "-1000.0001", "9007199254740993",
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"1e3\"", "\"\"", "\" \"", "NaN", "Infinity", "-Infinity", "nan",
        "true", "false", "null", "[]", "{}", "[1, 2]", "[1, 2, 3]", "[1e400, 0, 0]", "[\"NaN\", 0, 0]", "[null, null, null]",
        "[[1, 2, 3]]", "{ \"type\": \"car\" }", "{ \"type\": \"laser\", \"from\": [0, 0, 0], \"to\": [0, 0, 0] }",
        "\"\\uD800\"", "\"\\uDC00x\"", "\"\\u0000\"", "\"a\\nb\"", "\"\\u202e\"", "\"level01.json\"", "\"../levels.json\"",
        "\"/dev/zero\"", "\"car\"", "\"glass\"", "\"hammer\"", "\"platform\"", "\"floor\"", "\"debug\"",
        "\"" + new string('x', 5000) + "\"",
    ];

    /// <summary>Byte sequences that are not UTF-8 text, and escapes that are no character.</summary>
    public static readonly byte[][] BadText =
    [
        [0xFF], [0x80], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xE2, 0x82], [0xF4, 0x90, 0x80, 0x80], [0xFE, 0xFF], [0xEF, 0xBB, 0xBF],
        "\\uD800"u8.ToArray(), "\\uDFFF\\uD800"u8.ToArray(), [0x00],
    ];

    /// <summary>The mutated copy of <paramref name="file"/>; the input is left as it is.</summary>
    public byte[] Apply(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length == 0) return Kind == MutationKind.InsertBadText ? BadText[Index(Pick, BadText.Length)] : file;
        int at = Index(At, file.Length);
        switch (Kind)
        {
            case MutationKind.FlipByte:
                var flipped = (byte[])file.Clone();
                flipped[at] = (byte)(Pick == file[at] ? Pick ^ 0x55 : Pick);
                return flipped;
            case MutationKind.Truncate:
                return file[..at];
            case MutationKind.InsertBadText:
                return Insert(file, at, BadText[Index(Pick, BadText.Length)]);
            case MutationKind.DuplicateKey:
                var opens = Positions(file, (byte)'{');
                if (opens.Count == 0) return file;
                string pair = $"\"{Keys[Index(Pick, Keys.Length)]}\": {Values[Index(Pick / Keys.Length, Values.Length)]}, ";
                return Insert(file, opens[Index(At, opens.Count)] + 1, Encoding.UTF8.GetBytes(pair));
            case MutationKind.ReplaceValue:
                return ValueSpans(file) is { Count: > 0 } values
                    ? Replace(file, values[Index(At, values.Count)], Encoding.UTF8.GetBytes(Values[Index(Pick, Values.Length)]))
                    : file;
            case MutationKind.Nest:
                if (ValueSpans(file) is not { Count: > 0 } nestable) return file;
                var (start, end) = nestable[Index(At, nestable.Count)];
                int depth = 1 + Index(Pick, 300);
                bool objects = Pick % 2 == 0;
                string open = objects ? string.Concat(Enumerable.Repeat("{\"a\": ", depth)) : new string('[', depth);
                string close = objects ? new string('}', depth) : new string(']', depth);
                return [.. file[..start], .. Encoding.UTF8.GetBytes(open), .. file[start..end], .. Encoding.UTF8.GetBytes(close), .. file[end..]];
            case MutationKind.RepeatItem:
                if (FirstItems(file) is not { Count: > 0 } items) return file;
                var (from, to) = items[Index(At, items.Count)];
                var item = file[from..to];
                int times = 2 + Index(Pick, 700);
                var copies = new List<byte>(times * (item.Length + 2));
                for (int i = 0; i < times; i++) copies.AddRange([(byte)',', (byte)' ', .. item]);
                return Insert(file, to, [.. copies]);
            default:
                throw new ArgumentOutOfRangeException(nameof(Kind), Kind, null);
        }
    }

    /// <summary>A mutation drawn from <paramref name="random"/>, for drivers outside the property test.</summary>
    public static JsonMutation Draw(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return new((MutationKind)random.Next(Enum.GetValues<MutationKind>().Length), random.Next(), random.Next(0, 1 << 16));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Kind}(at {At}, pick {Pick})");

    private static int Index(int value, int count) => (int)((uint)value % (uint)count);

    private static byte[] Insert(byte[] file, int at, byte[] bytes) => [.. file[..at], .. bytes, .. file[at..]];

    private static byte[] Replace(byte[] file, (int Start, int End) span, byte[] bytes) => [.. file[..span.Start], .. bytes, .. file[span.End..]];

    private static List<int> Positions(byte[] file, byte b)
    {
        var found = new List<int>();
        for (int i = 0; i < file.Length; i++) if (file[i] == b) found.Add(i);
        return found;
    }

    /// <summary>Where each value (not a key) of the file starts and ends; none when the file is not JSON any more.</summary>
    private static List<(int Start, int End)>? ValueSpans(byte[] file)
    {
        var spans = new List<(int, int)>();
        try
        {
            var reader = new Utf8JsonReader(file, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 1000 });
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.EndArray or JsonTokenType.EndObject) continue;
                int start = (int)reader.TokenStartIndex;
                if (reader.TokenType is JsonTokenType.StartArray or JsonTokenType.StartObject)
                {
                    var inner = reader;
                    inner.Skip();
                    spans.Add((start, (int)inner.BytesConsumed));
                }
                else
                {
                    spans.Add((start, (int)reader.BytesConsumed));
                }
            }
        }
        catch (JsonException)
        {
            return null;
        }
        return spans;
    }

    /// <summary>The first item of every list in the file.</summary>
    private static List<(int Start, int End)>? FirstItems(byte[] file)
    {
        var values = ValueSpans(file);
        if (values is null) return null;
        var items = new List<(int, int)>();
        foreach (var (start, end) in values)
        {
            if (file[start] != (byte)'[') continue;
            // the first value that starts after the bracket, inside this list
            foreach (var v in values)
                if (v.Start > start && v.End < end) { items.Add(v); break; }
        }
        return items;
    }
}
