using System.Globalization;
using System.Text.Json;

namespace Ragfall.Engine;

/// <summary>
/// The player's settings: one JSON object, read once. Every getter names its default, so a missing
/// file, a file that is not JSON, or a value of the wrong type or out of range leaves the game on
/// its defaults; each bad value is reported once, by name. Nested objects are addressed with dots
/// ("ads.fill_rate" is the "fill_rate" member of the "ads" object). Every getter also leaves an
/// <see cref="Entries">entry</see> with the default, what the setting accepts and the value used,
/// so the list of settings shown to the player is the list the game actually read.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>A settings file is a few hundred bytes; anything near this is not one.</summary>
    public const int SizeLimit = TextFileReader.DefaultLimit;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // The file is edited by hand: tolerate the two mistakes people make most.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<SettingEntry> _entries = new();
    private readonly Dictionary<string, int> _entryIndex = new(StringComparer.Ordinal);
    private readonly Log _log;

    private SettingsFile(string? path, Log log, string? problem = null)
    {
        Path = path;
        _log = log;
        Problem = problem;
    }

    /// <summary>The file the values came from; null when every value is a default.</summary>
    public string? Path { get; }

    /// <summary>
    /// Why the file given to <see cref="Load"/> was not used (not a regular file, too large, not
    /// UTF-8 or JSON, a key given twice); null when it was read or there was no file. The reason
    /// has been logged as an error; a caller that was handed the path explicitly can stop on it.
    /// </summary>
    public string? Problem { get; }

    /// <summary>Settings with no file behind them: every getter returns its default.</summary>
    public static SettingsFile Defaults(Log log) => new(null, log);

    /// <summary>
    /// Reads the file at <paramref name="path"/>. A missing file means every default; a file that
    /// cannot be used is one error line naming it and why, and every default.
    /// </summary>
    public static SettingsFile Load(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);

        var settings = new SettingsFile(path, log);
        try
        {
            using var document = StrictJson.Parse(TextFileReader.ReadUtf8(path, SizeLimit), ReadOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return Unusable(path, log, $"holds a JSON {Describe(document.RootElement)}, not an object");
            settings.Flatten(document.RootElement, prefix: "");
        }
        catch (FileNotFoundException)
        {
            log.Info($"settings: no file at {Log.Quote(path)}; using the defaults");
            return new SettingsFile(null, log);
        }
        catch (TextFileException e)
        {
            return Unusable(path, log, e.Problem);
        }
        catch (JsonException e)
        {
            return Unusable(path, log, $"is not valid settings JSON: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unusable(path, log, $"cannot be read ({Log.Escape(e.Message, 200)})");
        }
        log.Info($"settings: read {settings._values.Count} values from {Log.Quote(path)}");
        return settings;
    }

    private static SettingsFile Unusable(string path, Log log, string problem)
    {
        log.Error($"settings: {Log.Quote(path)} {problem}; using the defaults");
        return new SettingsFile(null, log, problem);
    }

    /// <summary>Whether the file gives this name a value (good or bad).</summary>
    public bool Has(string name) => _values.ContainsKey(name);

    public int GetInt(string name, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    {
        CheckRange(defaultValue, min, max);
        string allowed = min == int.MinValue && max == int.MaxValue
            ? "a whole number"
            : $"a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        if (!Find(name, out var value)) return Use(name, defaultValue, defaultValue, allowed);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int result) || result < min || result > max)
            return Bad(name, value, allowed, defaultValue);
        return Use(name, defaultValue, result, allowed, SettingSource.File);
    }

    public float GetFloat(string name, float defaultValue, float min = float.MinValue, float max = float.MaxValue)
    {
        CheckRange(defaultValue, min, max);
        string allowed = min == float.MinValue && max == float.MaxValue ? "a number" : $"a number from {Format(min)} to {Format(max)}";
        if (!Find(name, out var value)) return Use(name, defaultValue, defaultValue, allowed);
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double number) || !float.IsFinite((float)number))
            return Bad(name, value, allowed, defaultValue);
        float result = (float)number;
        if (result < min || result > max) return Bad(name, value, allowed, defaultValue);
        return Use(name, defaultValue, result, allowed, SettingSource.File);
    }

    public bool GetBool(string name, bool defaultValue)
    {
        const string allowed = "true or false";
        if (!Find(name, out var value)) return Use(name, defaultValue, defaultValue, allowed);
        return value.ValueKind switch
        {
            JsonValueKind.True => Use(name, defaultValue, true, allowed, SettingSource.File),
            JsonValueKind.False => Use(name, defaultValue, false, allowed, SettingSource.File),
            _ => Bad(name, value, allowed, defaultValue),
        };
    }

    /// <param name="notBlank">refuse an empty or all-blank value, so the default is used instead</param>
    /// <param name="allowed">what the value must be, for the list of settings, when whoever reads it checks more than its being text</param>
    public string GetString(string name, string defaultValue, bool notBlank = false, string? allowed = null)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        allowed ??= notBlank ? "text that is not blank" : "any text";
        if (!Find(name, out var value)) return Use(name, defaultValue, defaultValue, allowed);
        if (value.ValueKind != JsonValueKind.String) return Bad(name, value, allowed, defaultValue);
        string text = value.GetString()!;
        if (notBlank && string.IsNullOrWhiteSpace(text)) return Bad(name, value, allowed, defaultValue);
        return Use(name, defaultValue, text, allowed, SettingSource.File);
    }

    /// <summary>One of a fixed set of words, compared without regard to case; answers as listed in <paramref name="choices"/>.</summary>
    public string GetChoice(string name, string defaultValue, params string[] choices)
    {
        if (Array.IndexOf(choices, defaultValue) < 0)
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, "the default must be one of the choices");
        string allowed = "one of " + string.Join(", ", choices);
        if (!Find(name, out var value)) return Use(name, defaultValue, defaultValue, allowed);
        if (value.ValueKind == JsonValueKind.String)
        {
            string given = value.GetString()!;
            foreach (string choice in choices)
                if (string.Equals(choice, given, StringComparison.OrdinalIgnoreCase)) return Use(name, defaultValue, choice, allowed, SettingSource.File);
        }
        return Bad(name, value, allowed, defaultValue);
    }

    /// <summary>Every setting asked for so far, in the order first asked, with the value in use; a name asked again shows its latest read.</summary>
    public IReadOnlyList<SettingEntry> Entries => _entries;

    /// <summary>The names in the file that no getter has asked for, in the file's order.</summary>
    public IReadOnlyList<string> UnknownNames => _values.Keys.Where(name => !_asked.Contains(name)).ToList();

    /// <summary>
    /// Reports, once each, the names in the file that no getter has asked for: usually a typo, or a
    /// setting this version does not have. Call it once every part of the game has read its settings.
    /// </summary>
    public IReadOnlyList<string> ReportUnknown()
    {
        var unknown = new List<string>();
        foreach (string name in UnknownNames)
        {
            if (!_reported.Add(name)) continue;
            unknown.Add(name);
            _log.Warning($"settings: unknown setting {Log.Name(name)} in {Log.Quote(Path)}; ignored");
        }
        return unknown;
    }

    private bool Find(string name, out JsonElement value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _asked.Add(name);
        return _values.TryGetValue(name, out value);
    }

    private T Bad<T>(string name, JsonElement value, string expected, T defaultValue) where T : notnull
    {
        string problem = $"is {Show(value)} but should be {expected}";
        if (_reported.Add(name))
            _log.Warning($"settings: {Log.Name(name)} {problem}; using {Show(defaultValue)}");
        return Use(name, defaultValue, defaultValue, expected, SettingSource.Refused, problem);
    }

    private T Use<T>(string name, T defaultValue, T value, string allowed, SettingSource source = SettingSource.Default, string? problem = null) where T : notnull
    {
        var entry = new SettingEntry(name, defaultValue, value, allowed, source, problem);
        if (_entryIndex.TryGetValue(name, out int i)) _entries[i] = entry;
        else
        {
            _entryIndex.Add(name, _entries.Count);
            _entries.Add(entry);
        }
        return value;
    }

    private void Flatten(JsonElement obj, string prefix)
    {
        foreach (var property in obj.EnumerateObject())
        {
            string name = prefix + property.Name;
            if (property.Value.ValueKind == JsonValueKind.Object && property.Value.EnumerateObject().Any())
                Flatten(property.Value, name + ".");
            else if (!_values.TryAdd(name, property.Value.Clone()))
                // { "ads": { "rate": 1 }, "ads.rate": 2 } names one setting twice as surely as a repeated key.
                throw new JsonException($"the setting {Log.Name(name)} is given twice (once with dots, once nested)", "$." + name, null, null);
        }
    }

    private static void CheckRange<T>(T defaultValue, T min, T max) where T : IComparable<T>
    {
        if (min.CompareTo(max) > 0 || defaultValue.CompareTo(min) < 0 || defaultValue.CompareTo(max) > 0)
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, $"the default must lie in {min}..{max}");
    }

    private static string Show<T>(T value) => value switch
    {
        JsonElement e => e.ValueKind == JsonValueKind.String ? Log.Quote(e.GetString(), ShownLength) : Log.Escape(e.GetRawText(), ShownLength),
        string s => Log.Quote(s, ShownLength),
        bool b => b ? "true" : "false",
        float f => Format(f),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };

    private const int ShownLength = 40;

    private static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Array => "list",
        JsonValueKind.String => "string",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        _ => "null",
    };
}
