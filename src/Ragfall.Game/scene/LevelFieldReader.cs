using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Reads the fields of one level file and collects a message per bad field, each naming the file
/// and the field's path (for example <c>level03.json: stairs[1].count must be 1 to 50, got 0</c>),
/// so one pass reports everything wrong with a file.
/// </summary>
public sealed class LevelFieldReader
{
    /// <summary>No level reaches further from the origin than this.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>No list in a level file (solids, hazards) holds more entries than this.</summary>
    public const int MaxEntries = 500;

    private readonly List<string> _errors;

    public LevelFieldReader(string fileName, List<string> errors)
    {
        FileName = fileName;
        _errors = errors;
    }

    public string FileName { get; }

    public int ErrorCount => _errors.Count;

    public void Error(string path, string message) =>
        _errors.Add(path.Length == 0 ? $"{FileName}: {message}" : $"{FileName}: {path} {message}");

    public static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

    /// <summary>Checks the element is an object holding no field outside <paramref name="allowed"/>.</summary>
    public bool Object(JsonElement e, string path, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"must be an object, got {Shown(e)}");
            return false;
        }
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                Error(Join(path, Log.Escape(p.Name, 40)), $"is not a known field (known: {string.Join(", ", allowed)})");
        return true;
    }

    /// <summary>The field's value, or null when it is absent (reported when required).</summary>
    public JsonElement? Field(JsonElement obj, string name, string path, bool required)
    {
        if (obj.TryGetProperty(name, out var v)) return v;
        if (required) Error(Join(path, name), "is missing");
        return null;
    }

    public string Text(JsonElement obj, string name, string path)
    {
        var v = Field(obj, name, path, required: true);
        if (v is null) return "";
        if (v.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.Value.GetString()))
        {
            Error(Join(path, name), $"must be a non-empty text, got {Shown(v.Value)}");
            return "";
        }
        return v.Value.GetString()!;
    }

    public int Integer(JsonElement obj, string name, string path, int min, int max, int? defaultValue = null)
    {
        var v = Field(obj, name, path, required: defaultValue is null);
        if (v is null) return defaultValue ?? min;
        if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetInt32(out int i) || i < min || i > max)
        {
            Error(Join(path, name), $"must be {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got {Shown(v.Value)}");
            return min;
        }
        return i;
    }

    /// <summary>A number in [min, max], or above min and at most max when <paramref name="aboveMin"/>.</summary>
    public float Number(JsonElement obj, string name, string path, float min, float max, float? defaultValue = null, bool aboveMin = false)
    {
        var v = Field(obj, name, path, required: defaultValue is null);
        if (v is null) return defaultValue ?? min;
        return NumberValue(v.Value, Join(path, name), min, max, aboveMin) ?? defaultValue ?? min;
    }

    private float? NumberValue(JsonElement v, string path, float min, float max, bool aboveMin)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d))
        {
            float f = (float)d;
            if ((aboveMin ? f > min : f >= min) && f <= max) return f;
        }
        string range = aboveMin ? $"above {Num(min)} and at most {Num(max)}" : Range(min, max);
        Error(path, $"must be a number {range}, got {Shown(v)}");
        return null;
    }

    /// <summary>Three numbers [x, y, z], each in range.</summary>
    public Vector3 Vector(JsonElement obj, string name, string path, float min, float max, Vector3? defaultValue = null, bool aboveMin = false)
    {
        var v = Field(obj, name, path, required: defaultValue is null);
        if (v is null) return defaultValue ?? Vector3.Zero;
        return VectorValue(v.Value, Join(path, name), 3, min, max, aboveMin) is { } c ? new Vector3(c[0], c[1], c[2]) : defaultValue ?? Vector3.Zero;
    }

    /// <summary>Two numbers [x, y], each in range.</summary>
    public Vector2 Vector2(JsonElement obj, string name, string path, float min, float max, bool aboveMin = false)
    {
        var v = Field(obj, name, path, required: true);
        if (v is null) return System.Numerics.Vector2.Zero;
        return VectorValue(v.Value, Join(path, name), 2, min, max, aboveMin) is { } c ? new Vector2(c[0], c[1]) : System.Numerics.Vector2.Zero;
    }

    private float[]? VectorValue(JsonElement v, string path, int n, float min, float max, bool aboveMin)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
        {
            Error(path, $"must be {n} numbers [{(n == 3 ? "x, y, z" : "x, y")}], got {Shown(v)}");
            return null;
        }
        var c = new float[n];
        bool ok = true;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var f = NumberValue(item, $"{path}[{i}]", min, max, aboveMin);
            if (f is null) ok = false;
            else c[i] = f.Value;
            i++;
        }
        return ok ? c : null;
    }

    public LevelSurface Surface(JsonElement obj, string name, string path, LevelSurface defaultValue)
    {
        var v = Field(obj, name, path, required: false);
        if (v is null) return defaultValue;
        var names = Enum.GetNames<LevelSurface>();
        int index = v.Value.ValueKind == JsonValueKind.String ? Array.IndexOf(names, v.Value.GetString()) : -1;
        if (index >= 0) return Enum.GetValues<LevelSurface>()[index];
        Error(Join(path, name), $"must be one of {string.Join(", ", Enum.GetNames<LevelSurface>())}, got {Shown(v.Value)}");
        return defaultValue;
    }

    /// <summary>The elements of an optional array field; none when absent or not an array (reported).</summary>
    public IEnumerable<(JsonElement Element, string Path)> Items(JsonElement obj, string name, string path, int maxCount)
    {
        var v = Field(obj, name, path, required: false);
        if (v is null) yield break;
        string at = Join(path, name);
        if (v.Value.ValueKind != JsonValueKind.Array)
        {
            Error(at, $"must be a list, got {Shown(v.Value)}");
            yield break;
        }
        if (v.Value.GetArrayLength() > maxCount)
        {
            Error(at, $"must hold at most {maxCount} entries, got {v.Value.GetArrayLength()}");
            yield break;
        }
        int i = 0;
        foreach (var item in v.Value.EnumerateArray()) yield return (item, $"{at}[{i++}]");
    }

    private static string Range(float min, float max) => $"{Num(min)} to {Num(max)}";

    private static string Num(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// The bad value as written in the file, on one line and cut short when long: line breaks
    /// between the parts of a list or object become one space, and characters that would break or
    /// reorder a line of output (U+2028, a direction override) are shown as \u escapes.
    /// </summary>
    public static string Shown(JsonElement e)
    {
        const int Limit = 40;
        string raw = e.GetRawText();
        var shown = new StringBuilder(Limit + 8);
        bool lineStart = false;
        for (int i = 0; i < raw.Length && shown.Length <= Limit; i++)
        {
            char c = raw[i];
            if (c is '\n' or '\r')
            {
                if (shown.Length > 0 && shown[^1] != ' ') shown.Append(' ');
                lineStart = true;
            }
            else if (lineStart && c is ' ' or '\t')
            {
                // the indentation of the next line
            }
            else if (char.IsSurrogatePair(raw, i))
            {
                shown.Append(c).Append(raw[++i]);
                lineStart = false;
            }
            else
            {
                if (Hides(c)) shown.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                else shown.Append(c == '\t' ? ' ' : c);
                lineStart = false;
            }
        }
        if (shown.Length <= Limit) return shown.ToString();
        int cut = Limit - 3;
        if (char.IsLowSurrogate(shown[cut])) cut--;
        return shown.ToString(0, cut) + "...";
    }

    private static bool Hides(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate;
}
