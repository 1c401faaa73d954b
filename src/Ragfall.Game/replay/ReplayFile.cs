using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The replay file: a small JSON object with every field of a <see cref="PushReplay"/>. It is read
/// bounded and strict (a regular file of at most <see cref="MaxBytes"/>, UTF-8 JSON with no key
/// given twice), and every field is checked: a damaged or hand-edited file is refused with a
/// message naming the field. The file is written with one field a line, for a player to read.
/// </summary>
public static class ReplayFile
{
    public const string Format = "ragfall replay";
    public const int FormatVersion = 1;

    /// <summary>A replay is well under a kilobyte; anything past this is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    private static readonly string[] Fields =
        ["format", "format_version", "game_version", "level", "level_hash", "outfit", "limb", "aim", "gauge", "camera", "seed", "push_step", "score", "result"];

    // The writer and its buffer are kept, so keeping a best replay as a level ends makes only its text.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_json;

    public static string ToJson(PushReplay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var json = t_json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // A write that failed half-way left the writer mid-object; it starts clean.
        json.Reset(buffer);
        {
            json.WriteStartObject();
            json.WriteString("format", Format);
            json.WriteNumber("format_version", FormatVersion);
            json.WriteString("game_version", replay.GameVersion);
            json.WriteNumber("level", replay.Level);
            json.WriteString("level_hash", replay.LevelHash);
            json.WriteString("outfit", Enum.GetName(replay.Outfit) ?? replay.Outfit.ToString());
            json.WriteString("limb", Enum.GetName(replay.Limb) ?? replay.Limb.ToString());
            json.WriteStartObject("aim");
            WriteVector(json, "point", replay.AimPoint);
            WriteVector(json, "normal", replay.AimNormal);
            json.WriteEndObject();
            json.WriteNumber("gauge", replay.Gauge);
            json.WriteStartObject("camera");
            json.WriteNumber("pitch", replay.CameraPitch);
            json.WriteNumber("yaw", replay.CameraYaw);
            json.WriteEndObject();
            json.WriteNumber("seed", replay.Seed);
            json.WriteNumber("push_step", replay.PushStep);
            json.WriteNumber("score", replay.Score);
            json.WriteString("result", ResultWord(replay.Result));
            json.WriteEndObject();
            json.Flush();
        }
        int chars = Encoding.UTF8.GetCharCount(buffer.WrittenSpan);
        return string.Create(chars + 1, buffer, static (text, written) =>
        {
            int n = Encoding.UTF8.GetChars(written.WrittenSpan, text);
            text[n] = '\n';
        });
    }

    /// <summary>
    /// Writes the replay to <paramref name="path"/> whole or not at all: into a file beside it first,
    /// then moved over it, so a full disk or a crash never leaves half a replay under its name.
    /// </summary>
    /// <exception cref="IOException">the file cannot be written (the message says why)</exception>
    public static void Write(string path, PushReplay replay)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(replay);
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException($"{Log.Quote(path, 200)} is a folder");
        string temp = full + ".part";
        try
        {
            File.WriteAllText(temp, ToJson(replay), new UTF8Encoding(false));
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException or NotSupportedException)
        {
            // The write's own failure is what the player is told; a leftover part file is harmless.
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw new IOException($"{Log.Quote(path, 200)} cannot be written ({Log.Escape(e.Message, 200)})", e);
        }
    }

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayFileException">the file is missing, cannot be read, is not a replay, or a field is bad</exception>
    public static PushReplay Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string source = Log.Quote(path, 200);
        ReadOnlyMemory<byte> bytes;
        try
        {
            bytes = TextFileReader.ReadBytes(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            throw new ReplayFileException(source, "", "does not exist");
        }
        catch (TextFileException e)
        {
            throw new ReplayFileException(source, "", e.Problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException(source, "", $"cannot be read ({Log.Escape(e.Message, 200)})");
        }
        return Parse(bytes, source);
    }

    /// <summary>Reads a replay from its JSON bytes; <paramref name="source"/> names where they came from in messages.</summary>
    /// <exception cref="ReplayFileException">the text is not a replay, or a field is bad</exception>
    public static PushReplay Parse(ReadOnlyMemory<byte> utf8, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (utf8.Length > MaxBytes) throw new ReplayFileException(source, "", $"is over the {MaxBytes / 1024} KiB a replay may have");
        JsonDocument doc;
        try
        {
            doc = StrictJson.Parse(utf8);
        }
        catch (JsonException e)
        {
            throw new ReplayFileException(source, "", $"is not a replay: {e.Message}");
        }
        using (doc) return new Reader(source).Replay(doc.RootElement);
    }

    /// <summary>The file's word for a result: "win" or "lose".</summary>
    public static string ResultWord(FinishStatus result) => result switch
    {
        FinishStatus.win => "win",
        FinishStatus.lose => "lose",
        _ => throw new ArgumentOutOfRangeException(nameof(result), result, "only a decided push is a replay"),
    };

    private static void WriteVector(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(v.X);
        json.WriteNumberValue(v.Y);
        json.WriteNumberValue(v.Z);
        json.WriteEndArray();
    }

    /// <summary>Reads the fields one by one; the first bad one stops the read with its name.</summary>
    private sealed class Reader(string source)
    {
        public PushReplay Replay(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Bad("", $"is not a replay: it must be a JSON object, got {LevelFieldReader.Shown(root)}");
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(Fields, p.Name) < 0) throw Bad(p.Name, $"is not a replay field (the fields are {string.Join(", ", Fields)})");

            if (Text(root, "format", 40) != Format) throw Bad("format", $"must be \"{Format}\": this is not a replay file");
            int version = Integer(root, "format_version", 1, int.MaxValue);
            if (version != FormatVersion) throw Bad("format_version", $"is {version}; this game reads replays of version {FormatVersion}");

            return new PushReplay
            {
                GameVersion = Text(root, "game_version", 100),
                Level = Integer(root, "level", 1, LevelLoader.MaxLevels),
                LevelHash = Hash(root, "level_hash"),
                Outfit = Word<outfit>(root, "outfit"),
                Limb = Word<limbType>(root, "limb"),
                AimPoint = Point(Object(root, "aim", "point", "normal"), "aim", "point"),
                AimNormal = Normal(Object(root, "aim", "point", "normal"), "aim", "normal"),
                Gauge = Number(root, "gauge", "", 0f, 1f),
                CameraPitch = Number(Object(root, "camera", "pitch", "yaw"), "pitch", "camera", -90f, 90f),
                CameraYaw = Number(Object(root, "camera", "pitch", "yaw"), "yaw", "camera", -1e6f, 1e6f),
                Seed = Integer(root, "seed", int.MinValue, int.MaxValue),
                PushStep = Integer(root, "push_step", 0, PushReplay.MaxPushStep),
                Score = Integer(root, "score", 0, int.MaxValue),
                Result = Text(root, "result", 10) switch
                {
                    "win" => FinishStatus.win,
                    "lose" => FinishStatus.lose,
                    _ => throw Bad("result", $"must be \"win\" or \"lose\", got {LevelFieldReader.Shown(root.GetProperty("result"))}"),
                },
            };
        }

        private ReplayFileException Bad(string field, string problem) => new(source, field, problem);

        private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "." + name;

        private JsonElement Get(JsonElement obj, string name, string parent = "")
        {
            if (!obj.TryGetProperty(name, out var e)) throw Bad(Join(parent, name), "is missing");
            return e;
        }

        private JsonElement Object(JsonElement root, string name, params string[] fields)
        {
            var e = Get(root, name);
            if (e.ValueKind != JsonValueKind.Object) throw Bad(name, $"must be an object with {string.Join(" and ", fields)}, got {LevelFieldReader.Shown(e)}");
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(fields, p.Name) < 0) throw Bad(Join(name, p.Name), $"is not a field of \"{name}\" (its fields are {string.Join(", ", fields)})");
            return e;
        }

        private string Text(JsonElement obj, string name, int maxLength)
        {
            var e = Get(obj, name);
            if (e.ValueKind != JsonValueKind.String) throw Bad(name, $"must be text, got {LevelFieldReader.Shown(e)}");
            string text = e.GetString()!;
            if (text.Length == 0 || text.Length > maxLength || text.Any(char.IsControl))
                throw Bad(name, $"must be 1 to {maxLength} characters of plain text, got {LevelFieldReader.Shown(e)}");
            return text;
        }

        private string Hash(JsonElement obj, string name)
        {
            string text = Text(obj, name, 64);
            if (text.Length != 64 || !text.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f')))
                throw Bad(name, $"must be 64 lower-case hexadecimal digits (a SHA-256), got {LevelFieldReader.Shown(obj.GetProperty(name))}");
            return text;
        }

        private T Word<T>(JsonElement obj, string name) where T : struct, Enum
        {
            var e = Get(obj, name);
            string? word = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            // By name only: a number would pass Enum.TryParse, and a misspelt name must not become another value.
            if (word is null || !Enum.GetNames<T>().Contains(word, StringComparer.Ordinal))
                throw Bad(name, $"must be one of {string.Join(", ", Enum.GetNames<T>())}, got {LevelFieldReader.Shown(e)}");
            return Enum.Parse<T>(word);
        }

        private int Integer(JsonElement obj, string name, int min, int max, string parent = "")
        {
            var e = Get(obj, name, parent);
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n) || n < min || n > max)
                throw Bad(Join(parent, name), $"must be a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got {LevelFieldReader.Shown(e)}");
            return n;
        }

        private float Number(JsonElement obj, string name, string parent, float min, float max)
        {
            var e = Get(obj, name, parent);
            if (!TryFloat(e, out float v) || v < min || v > max)
                throw Bad(Join(parent, name), $"must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got {LevelFieldReader.Shown(e)}");
            return v;
        }

        private Vector3 Point(JsonElement obj, string parent, string name)
        {
            var v = Vector(obj, parent, name);
            float c = LevelFieldReader.MaxCoordinate;
            if (MathF.Abs(v.X) > c || MathF.Abs(v.Y) > c || MathF.Abs(v.Z) > c)
                throw Bad(Join(parent, name), $"must lie within {c.ToString(CultureInfo.InvariantCulture)} of the origin on every axis, got {LevelFieldReader.Shown(obj.GetProperty(name))}");
            return v;
        }

        private Vector3 Normal(JsonElement obj, string parent, string name)
        {
            var v = Vector(obj, parent, name);
            float length = v.Length();
            if (!(MathF.Abs(length - 1f) <= 0.01f))
                throw Bad(Join(parent, name), $"must be a direction of length 1, got {LevelFieldReader.Shown(obj.GetProperty(name))}");
            return v;
        }

        private Vector3 Vector(JsonElement obj, string parent, string name)
        {
            var e = Get(obj, name, parent);
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3
                && TryFloat(e[0], out float x) && TryFloat(e[1], out float y) && TryFloat(e[2], out float z))
                return new Vector3(x, y, z);
            throw Bad(Join(parent, name), $"must be three numbers [x, y, z], got {LevelFieldReader.Shown(e)}");
        }

        // The number as the float it was written from: read as a float directly, not through a double.
        private static bool TryFloat(JsonElement e, out float value)
        {
            value = 0f;
            return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
        }
    }
}
