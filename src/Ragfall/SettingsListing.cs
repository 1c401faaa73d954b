using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall;

/// <summary>
/// Prints what a settings read asked for: one line a setting with the value in use, its default,
/// what it accepts and where the value came from, then the file's names that no setting has.
/// Text from the file is quoted and escaped, so nothing in it can write to the terminal, and an
/// address is shown without its user name and password, as the log shows it.
/// </summary>
public static class SettingsListing
{
    private const int ShownLength = 300;

    /// <summary>
    /// The relaxed encoder leaves accented letters and signs such as &lt; readable, while quotes,
    /// backslashes and control characters are still escaped.
    /// </summary>
    private static readonly JsonWriterOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Write(SettingsFile file, TextWriter output, bool json)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(output);
        if (json) WriteJson(file, output);
        else WriteText(file, output);
    }

    private static void WriteText(SettingsFile file, TextWriter output)
    {
        var unknown = file.UnknownNames;
        int width = 0;
        foreach (var e in file.Entries) width = Math.Max(width, e.Name.Length);

        foreach (var e in file.Entries)
        {
            string note = e.Source switch
            {
                SettingSource.File => "; set in the file",
                SettingSource.Refused => $"; the file's value {Hidden(e.Problem!)}, so the default is used",
                _ => "",
            };
            output.WriteLine($"{e.Name.PadRight(width)} = {Show(e.Value)}  (default {Show(e.Default)}; {e.Allowed}{note})");
        }
        foreach (var name in unknown)
            output.WriteLine($"{Log.Escape(name, 60).PadRight(width)}   (unknown: no setting has this name; the game ignores it)");
    }

    private static void WriteJson(SettingsFile file, TextWriter output)
    {
        foreach (var e in file.Entries)
            output.WriteLine(JsonLine(w =>
            {
                w.WriteString("name", e.Name);
                WriteValue(w, "value", e.Value);
                WriteValue(w, "default", e.Default);
                w.WriteString("allowed", e.Allowed);
                w.WriteString("source", e.Source.ToString().ToLowerInvariant());
                if (e.Problem is { } problem) w.WriteString("problem", Hidden(problem));
            }));
        foreach (var name in file.UnknownNames)
            output.WriteLine(JsonLine(w =>
            {
                w.WriteString("name", name);
                w.WriteString("source", "unknown");
            }));
    }

    /// <summary>
    /// The callback adds only members; the braces are written here. The default writer does not
    /// indent, which keeps each object on one line.
    /// </summary>
    private static string JsonLine(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        // The writer holds bytes back until it is flushed, so it is disposed before the buffer is
        // read; reading inside this block could return cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer, JsonOptions))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string name, object value)
    {
        switch (value)
        {
            case bool b: w.WriteBoolean(name, b); break;
            case int i: w.WriteNumber(name, i); break;
            case float f: w.WriteNumber(name, f); break;
            default: w.WriteString(name, Hidden(value.ToString() ?? "")); break;
        }
    }

    private static string Show(object value) => value switch
    {
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        string s => Log.Quote(Hidden(s), ShownLength),
        _ => Log.Quote(Hidden(value.ToString() ?? ""), ShownLength),
    };

    /// <summary>A setting's text with any address's user name and password left out.</summary>
    private static string Hidden(string text) => text.Contains('@') ? Log.WithoutUserInfo(text) : text;
}
