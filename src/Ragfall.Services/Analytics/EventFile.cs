using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ragfall.Services;

/// <summary>
/// The local event store: one JSON object per line in "events.jsonl" in the data folder, each with
/// its time, source ("analytics" or "attribution"), name and parameters, so that
/// <c>jq . events.jsonl</c> reads it. Lines are only ever appended.
/// </summary>
public sealed class EventFile
{
    public const string FileName = "events.jsonl";

    // Readable with cat: quotes, backslashes and control characters are still escaped, so every
    // event stays one valid line whatever its text holds.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TimeProvider _time;
    private readonly object _gate = new();

    public EventFile(string path, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _time = time ?? TimeProvider.System;
    }

    public static EventFile InDataFolder(string dataFolder, TimeProvider? time = null) =>
        new(System.IO.Path.Combine(dataFolder, FileName), time);

    public string Path { get; }

    public void Append(string source, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        var line = FormatLine(_time.GetUtcNow(), source, name, parameters);
        lock (_gate)
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Opened per event: events are rare, and a crash can at worst cut the last line short.
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(line);
        }
    }

    internal static byte[] FormatLine(DateTimeOffset time, string source, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("source", source);
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Kind)
                {
                    case AnalyticsParameterKind.String: w.WriteString(p.Name, p.StringValue); break;
                    case AnalyticsParameterKind.Int: w.WriteNumber(p.Name, p.IntValue); break;
                    default:
                        // JSON has no NaN or infinity; keep them readable rather than break the line.
                        if (double.IsFinite(p.DoubleValue)) w.WriteNumber(p.Name, p.DoubleValue);
                        else w.WriteString(p.Name, p.ValueText);
                        break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
