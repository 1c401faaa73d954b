using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The local event store: one JSON object per line in "events.jsonl" in the data folder, each with
/// its time, source (the service that wrote it: "analytics", "attribution", "ad_revenue",
/// "topics"), name and parameters, so that <c>jq . events.jsonl</c> reads it. Lines are only ever
/// appended; <see cref="Read"/> reads them back and reports the lines that are not events.
/// </summary>
public sealed class EventFile
{
    public const string FileName = "events.jsonl";

    /// <summary>A line longer than this is not one the game wrote; it is reported, not parsed.</summary>
    public const int MaxLineBytes = 64 * 1024;

    /// <summary>Damaged lines listed by a read; the rest are only counted.</summary>
    public const int MaxDamagedReported = 20;

    private const int ExcerptLength = 60;

    // Readable with cat: quotes, backslashes and control characters are still escaped, so every
    // event stays one valid line whatever its text holds.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private bool _failing;

    public EventFile(string path, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        _folder = System.IO.Path.GetDirectoryName(path);
        _time = time ?? TimeProvider.System;
    }

    private readonly string? _folder;

    // The line is written into a kept writer and buffer, and the file is written unbuffered, so an
    // event makes no garbage but the file's own handle.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_line;
    [ThreadStatic] private static Utf8JsonWriter? t_json;

    public static EventFile InDataFolder(string dataFolder, TimeProvider? time = null) =>
        new(System.IO.Path.Combine(dataFolder, FileName), time);

    public string Path { get; }

    public void Append(string source, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        ArgumentNullException.ThrowIfNull(name);
        var line = FormatLine(_time.GetUtcNow(), source, name, parameters);
        lock (_gate)
        {
            if (!string.IsNullOrEmpty(_folder) && !Directory.Exists(_folder)) Directory.CreateDirectory(_folder);
            // A line cut short by a crash would swallow this event too: start it on a line of its own.
            bool startNewLine = !EndsWithNewline(Path);
            // Opened per event in append mode: events are rare, a crash can at worst cut the last line
            // short, and a second copy of the game appending at the same time never overwrites a line.
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            if (startNewLine) stream.WriteByte((byte)'\n');
            stream.Write(line.Span);
        }
    }

    /// <summary>
    /// Appends the event, or says in the log why it could not be kept (a full disk, a read-only
    /// folder): once when appending starts failing, and once when it works again. The caller carries on.
    /// </summary>
    /// <returns>whether the event was kept</returns>
    public bool TryAppend(string source, string name, ReadOnlySpan<AnalyticsParameter> parameters, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Append(source, name, parameters);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first;
            lock (_gate)
            {
                first = !_failing;
                _failing = true;
            }
            if (first) log.Warning($"events: cannot save events to {Log.Quote(Path)} ({Log.Escape(e.Message, 200)}); they are in the log only until it works again");
            return false;
        }
        bool recovered;
        lock (_gate)
        {
            recovered = _failing;
            _failing = false;
        }
        if (recovered) log.Info($"events: saving events to {Log.Quote(Path)} again");
        return true;
    }

    private static bool EndsWithNewline(string path)
    {
        if (!File.Exists(path)) return true;
        using var read = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long length = RandomAccess.GetLength(read);
        if (length == 0) return true;
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(read, last, length - 1) == 1 && last[0] == '\n';
    }

    /// <summary>The event's line, newline included, in a buffer the next line on this thread reuses.</summary>
    internal static ReadOnlyMemory<byte> FormatLine(DateTimeOffset time, string source, string name, ReadOnlySpan<AnalyticsParameter> parameters)
    {
        var buffer = t_line ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var w = t_json ??= new Utf8JsonWriter(buffer, WriterOptions);
        // A line that failed half-way left the writer mid-object; it starts clean.
        w.Reset(buffer);
        {
            w.WriteStartObject();
            Span<char> stamp = stackalloc char[32];
            if (!time.UtcDateTime.TryFormat(stamp, out int stampLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
                throw new FormatException("an event time does not fit its field");
            w.WriteString("time", stamp[..stampLength]);
            w.WriteString("source", source);
            w.WriteString("name", name);
            w.WriteStartObject("params");
            for (int i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i];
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
            w.Flush();
        }
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        return buffer.WrittenMemory;
    }

    /// <summary>
    /// Reads the events back, oldest first; with <paramref name="tail"/>, only the last that many.
    /// Never throws for what is in the file: a line cut short by a crash, garbage, a line too long
    /// or not an event is reported in <see cref="EventReadResult.Damaged"/> and skipped, and a file
    /// that cannot be read gives <see cref="EventReadResult.Error"/>. A missing file has no events.
    /// </summary>
    public EventReadResult Read(int? tail = null)
    {
        if (tail is < 0) throw new ArgumentOutOfRangeException(nameof(tail), tail, "the number of events to read is 0 or more");
        var events = new Queue<StoredEvent>();
        var damaged = new List<DamagedEventLine>();
        long damagedCount = 0;
        void Damaged(long number, string reason, ReadOnlySpan<byte> bytes)
        {
            damagedCount++;
            if (damaged.Count < MaxDamagedReported) damaged.Add(new DamagedEventLine(number, reason, Excerpt(bytes)));
        }
        try
        {
            // A FIFO or a device is never opened, so the read cannot hang or run forever.
            var kind = FileProbe.Of(Path);
            if (kind == FileKind.Missing) return new EventReadResult([], [], 0, null);
            if (kind is not (FileKind.Regular or FileKind.Unknown))
                return new EventReadResult([], [], 0, $"cannot read {Log.Quote(Path)}: it is {FileProbe.Describe(kind)}, not a regular file");
            if (new FileInfo(Path).Length == 0) return new EventReadResult([], [], 0, null);
            using var stream = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            var reader = new LineReader(stream, MaxLineBytes);
            while (reader.Next() is { } line)
            {
                if (line.TooLong)
                {
                    Damaged(line.Number, $"longer than {MaxLineBytes} bytes", line.Bytes.Span);
                    continue;
                }
                var bytes = line.Bytes;
                if (bytes.Span.EndsWith("\r"u8)) bytes = bytes[..^1];
                if (bytes.Span.Trim(" \t"u8).IsEmpty) continue;
                var parsed = Parse(line.Number, bytes, out string? why);
                if (parsed is null)
                {
                    Damaged(line.Number, line.Unterminated ? $"cut short ({why})" : why!, bytes.Span);
                    continue;
                }
                if (tail == 0) continue;
                events.Enqueue(parsed);
                if (tail is int n && events.Count > n) events.Dequeue();
            }
            return new EventReadResult(events.ToArray(), damaged, damagedCount, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new EventReadResult(events.ToArray(), damaged, damagedCount, $"cannot read {Log.Quote(Path)}: {Log.Escape(e.Message, 200)}");
        }
    }

    private static StoredEvent? Parse(long number, ReadOnlyMemory<byte> bytes, out string? why)
    {
        why = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("not a JSON object", out why);
            if (!TryText(root, "source", out string? source) || string.IsNullOrEmpty(source)) return Fail("no source", out why);
            if (!TryText(root, "name", out string? name)) return Fail("no name", out why);
            DateTimeOffset? time = null;
            if (TryText(root, "time", out string? stamp)
                && DateTimeOffset.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var t))
                time = t;
            var parameters = new List<StoredParameter>();
            if (root.TryGetProperty("params", out var ps))
            {
                if (ps.ValueKind != JsonValueKind.Object) return Fail("params is not an object", out why);
                foreach (var p in ps.EnumerateObject())
                {
                    string value = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString()!,
                        _ => p.Value.GetRawText(),
                    };
                    parameters.Add(new StoredParameter(p.Name, value, p.Value.ValueKind));
                }
            }
            return new StoredEvent(number, time, source!, name!, parameters, Encoding.UTF8.GetString(bytes.Span));
        }
        catch (JsonException)
        {
            return Fail("not valid JSON", out why);
        }
    }

    private static StoredEvent? Fail(string reason, out string why)
    {
        why = reason;
        return null;
    }

    private static bool TryText(JsonElement obj, string name, out string? text)
    {
        text = obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        return text is not null;
    }

    private static string Excerpt(ReadOnlySpan<byte> bytes)
    {
        var head = bytes.Length > ExcerptLength * 4 ? bytes[..(ExcerptLength * 4)] : bytes;
        return Log.Quote(Encoding.UTF8.GetString(head), ExcerptLength);
    }
}
