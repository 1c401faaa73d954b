using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Reads the levels from their folder: "levels.json" lists the level files in play order, and
/// each file holds one level. Bad data fails with a message per bad field naming file and field.
/// Every file is read bounded and strict: only a regular file of at most <see cref="MaxFileBytes"/>,
/// as UTF-8 JSON with no key given twice in one object; anything else is one of those messages too.
/// </summary>
public sealed class LevelLoader
{
    public const string ListFileName = "levels.json";
    public const int MaxLevels = 500;

    /// <summary>The largest level file or list read; the biggest shipped level is a few kilobytes.</summary>
    public const int MaxFileBytes = TextFileReader.DefaultLimit;

    // Level files are written by hand: comments and a trailing comma are the usual slips.
    private static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] LevelFields = ["name", "target", "win_share", "spawn", "camera", "boxes", "ramps", "stairs", "platforms", "walls", "pillars", "hazards"];

    private static readonly BoxReader Boxes = new();
    private static readonly PlatformReader Platforms = new();
    private static readonly RampReader Ramps = new();
    private static readonly StairsReader Stairs = new();
    private static readonly WallReader Walls = new();
    private static readonly PillarReader Pillars = new();

    private readonly Dictionary<string, LevelHazardReader> _hazardReaders = new(StringComparer.Ordinal);

    public LevelLoader(IEnumerable<LevelHazardReader>? hazardReaders = null)
    {
        foreach (var r in hazardReaders ?? HazardKinds.Readers)
            if (!_hazardReaders.TryAdd(r.Type, r)) throw new ArgumentException($"two readers for hazard type '{r.Type}'", nameof(hazardReaders));
    }

    /// <summary>The levels that ship with the game, beside the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>Every level of the folder, in play order.</summary>
    public LevelDatas LoadAll(string folder)
    {
        var errors = new List<string>();
        var levels = ReadAll(folder, errors);
        if (errors.Count > 0) throw new LevelDataException(errors);
        return new LevelDatas(levels);
    }

    /// <summary>Reads the list and every file it names, adding a message per bad field; the good levels are returned.</summary>
    internal List<LevelData> ReadAll(string folder, List<string> errors)
    {
        var levels = new List<LevelData>();
        foreach (var file in ReadList(folder, errors))
        {
            var level = ReadFile(Path.Combine(folder, file), errors);
            if (level is not null) levels.Add(level);
        }
        return levels;
    }

    internal List<string> ReadList(string folder, List<string> errors)
    {
        var files = new List<string>();
        var fields = new LevelFieldReader(ListFileName, errors);
        if (!TryParse(Path.Combine(folder, ListFileName), fields, out var doc)) return files;
        using (doc)
        {
            var root = doc!.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                fields.Error("", $"must be a list of level file names, got {LevelFieldReader.Shown(root)}");
                return files;
            }
            int n = root.GetArrayLength();
            if (n == 0 || n > MaxLevels) fields.Error("", $"must name 1 to {MaxLevels} level files, got {n}");
            int i = 0;
            foreach (var item in root.EnumerateArray())
            {
                string at = $"[{i++}]";
                string? name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                if (name is null || !IsPlainLevelFileName(name))
                {
                    fields.Error(at, $"must be the name of a .json file in this folder, got {LevelFieldReader.Shown(item)}");
                    continue;
                }
                if (files.Contains(name)) fields.Error(at, $"names {name} a second time");
                else files.Add(name);
            }
        }
        return files;
    }

    /// <summary>
    /// Whether a name from the list is a plain file name in the level folder: no folder part (no
    /// "..", no separator of any platform, no drive or stream colon), not hidden, ending in ".json",
    /// not the list itself, and only visible characters, so every message can show it as it is.
    /// </summary>
    private static bool IsPlainLevelFileName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length <= ".json".Length || name.Length > 255 || name.StartsWith('.')
            || !name.EndsWith(".json", StringComparison.Ordinal) || name.Equals(ListFileName, StringComparison.OrdinalIgnoreCase))
            return false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (rune.Value is '/' or '\\' or ':' || rune == Rune.ReplacementChar) return false;
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate) return false;
        }
        return true;
    }

    private static bool TryParse(string path, LevelFieldReader fields, out JsonDocument? doc)
    {
        doc = null;
        return TryRead(path, fields, out var bytes) && TryParse(bytes, fields, out doc);
    }

    private static bool TryRead(string path, LevelFieldReader fields, out ReadOnlyMemory<byte> bytes)
    {
        bytes = default;
        try
        {
            // Bounded and regular files only: a FIFO in the folder would hang the read, /dev/zero fill memory.
            bytes = TextFileReader.ReadBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            fields.Error("", "is missing");
            return false;
        }
        catch (TextFileException e)
        {
            fields.Error("", e.Problem);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            fields.Error("", $"cannot be read ({Log.Escape(e.Message, 200)})");
            return false;
        }
        return true;
    }

    private static bool TryParse(ReadOnlyMemory<byte> utf8, LevelFieldReader fields, out JsonDocument? doc)
    {
        doc = null;
        try
        {
            doc = StrictJson.Parse(utf8, ParseOptions);
            return true;
        }
        catch (JsonException e) when (e.Path is not null)
        {
            // A repeated key or text that is not UTF-8: the message already names the key or field.
            fields.Error("", e.Message);
            return false;
        }
        catch (JsonException e)
        {
            fields.Error("", $"is not valid JSON: {e.Message}");
            return false;
        }
    }

    internal LevelData? ReadFile(string path, List<string> errors)
    {
        var fields = new LevelFieldReader(Path.GetFileName(path), errors);
        if (!TryRead(path, fields, out var bytes) || !TryParse(bytes, fields, out var doc)) return null;
        using (doc) return Read(doc!.RootElement, fields, HashOf(bytes.Span));
    }

    /// <summary>A level from its JSON text; the name stands in for the file in messages.</summary>
    internal LevelData? ReadText(string fileName, string json, List<string> errors) =>
        ReadBytes(fileName, Encoding.UTF8.GetBytes(json), errors);

    /// <summary>A level from the bytes of its file, checked as a file read from the folder is; the name stands in for the file in messages.</summary>
    internal LevelData? ReadBytes(string fileName, ReadOnlyMemory<byte> utf8, List<string> errors)
    {
        var fields = new LevelFieldReader(fileName, errors);
        if (utf8.Length > MaxFileBytes)
        {
            fields.Error("", $"is over the {MaxFileBytes >> 20} MiB a level file may have");
            return null;
        }
        if (!TryParse(utf8, fields, out var doc)) return null;
        using (doc) return Read(doc!.RootElement, fields, HashOf(utf8.Span));
    }

    /// <summary>The SHA-256 of a level file's bytes in lower-case hex, each "\r\n" read as "\n".</summary>
    public static string HashOf(ReadOnlySpan<byte> file)
    {
        using var sha = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        int start = 0;
        for (int i = 0; i + 1 < file.Length; i++)
        {
            if (file[i] != (byte)'\r' || file[i + 1] != (byte)'\n') continue;
            sha.AppendData(file[start..i]);
            start = i + 1;
        }
        sha.AppendData(file[start..]);
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private LevelData? Read(JsonElement root, LevelFieldReader f, string fileHash)
    {
        int before = f.ErrorCount;
        if (!f.Object(root, "", LevelFields)) return null;

        string name = f.Text(root, "name", "");
        int target = f.Integer(root, "target", "", 1, int.MaxValue);
        float winShare = f.Number(root, "win_share", "", LevelData.MinWinShare, LevelData.MaxWinShare, LevelData.DefaultWinShare);
        var spawn = ReadSpawn(root, f);
        var camera = ReadCamera(root, f);
        var boxes = Boxes.ReadAll(f, root);
        var platforms = Platforms.ReadAll(f, root);
        var ramps = Ramps.ReadAll(f, root);
        var stairs = Stairs.ReadAll(f, root);
        var walls = Walls.ReadAll(f, root);
        var pillars = Pillars.ReadAll(f, root);
        var hazards = ReadHazards(root, f);

        if (boxes.Count + platforms.Count + ramps.Count + stairs.Count + walls.Count + pillars.Count == 0)
            f.Error("", "has no geometry: give it at least one box, platform, ramp, stairs, wall or pillar");

        if (f.ErrorCount > before) return null;
        return new LevelData
        {
            name = name,
            target = target,
            WinShare = winShare,
            level = new LevelTemplate
            {
                Spawn = spawn,
                Camera = camera,
                Boxes = boxes,
                Platforms = platforms,
                Ramps = ramps,
                Stairs = stairs,
                Walls = walls,
                Pillars = pillars,
                Hazards = hazards,
            },
            FileHash = fileHash,
        };
    }

    private static LevelSpawn ReadSpawn(JsonElement root, LevelFieldReader f)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        if (f.Field(root, "spawn", "", required: true) is not { } s || !f.Object(s, "spawn", "position", "yaw")) return new LevelSpawn(Vector3.Zero, 0);
        var position = f.Vector(s, "position", "spawn", -c, c);
        if (position.Y <= LevelTemplate.VoidHeight)
            f.Error("spawn.position[1]", $"must be above the void at {LevelTemplate.VoidHeight}, got {position.Y}");
        return new LevelSpawn(position, f.Number(s, "yaw", "spawn", -360, 360, 0));
    }

    private static LevelCamera? ReadCamera(JsonElement root, LevelFieldReader f)
    {
        const float c = LevelFieldReader.MaxCoordinate;
        if (f.Field(root, "camera", "", required: false) is not { } cam || !f.Object(cam, "camera", "position", "look_at")) return null;
        var from = f.Vector(cam, "position", "camera", -c, c);
        var at = f.Vector(cam, "look_at", "camera", -c, c);
        if (Vector3.DistanceSquared(from, at) < 1e-6f) f.Error("camera.look_at", "must differ from camera.position");
        return new LevelCamera(from, at);
    }

    /// <summary>Each entry of "hazards" read by the reader of its "type".</summary>
    private List<LevelHazard> ReadHazards(JsonElement root, LevelFieldReader f)
    {
        var hazards = new List<LevelHazard>();
        foreach (var (e, at) in f.Items(root, "hazards", "", LevelFieldReader.MaxEntries))
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                f.Error(at, $"must be an object, got {LevelFieldReader.Shown(e)}");
                continue;
            }
            string type = f.Text(e, "type", at);
            if (type.Length == 0) continue;
            if (!_hazardReaders.TryGetValue(type, out var reader))
            {
                string known = _hazardReaders.Count == 0 ? "none yet" : string.Join(", ", _hazardReaders.Keys);
                f.Error(LevelFieldReader.Join(at, "type"), $"{Log.Quote(type, 40)} is not a known hazard type (known: {known})");
                continue;
            }
            if (reader.Read(f, e, at) is { } hazard) hazards.Add(hazard);
        }
        return hazards;
    }
}
