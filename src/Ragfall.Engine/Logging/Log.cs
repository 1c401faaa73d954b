using System.Globalization;
using System.Text;

namespace Ragfall.Engine;

/// <summary>
/// The engine's log. <see cref="Enabled"/> is the app-wide switch: while it is off only errors are
/// written, and only to sinks that keep errors regardless (the log file).
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<(ILogSink Sink, bool KeepsErrorsWhenOff)> _sinks = new();
    private readonly Func<DateTimeOffset> _now;

    public Log(Func<DateTimeOffset>? now = null) => _now = now ?? (() => DateTimeOffset.Now);

    public bool Enabled { get; set; } = true;
    public LogLevel MinimumLevel { get; set; } = LogLevel.Debug;

    public Log AddSink(ILogSink sink, bool keepsErrorsWhenOff = false)
    {
        lock (_sinks) _sinks.Add((sink, keepsErrorsWhenOff));
        return this;
    }

    /// <summary>
    /// Whether a line of this level reaches a sink, so a caller can skip building a line no one
    /// would read (errors always do: the log file keeps them even while the log is off).
    /// </summary>
    public bool Writes(LogLevel level) => level == LogLevel.Error || (Enabled && level >= MinimumLevel);

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an error with its stack trace; the caller carries on.</summary>
    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel && level != LogLevel.Error) return;
        string line = $"{_now():HH:mm:ss.fff} [{Label(level)}] {message}";
        lock (_sinks)
        {
            foreach (var (sink, keeps) in _sinks)
            {
                if (!Enabled && !(keeps && level == LogLevel.Error)) continue;
                try { sink.Write(level, line); }
                catch (IOException) { /* a full disk must not take the game down with it */ }
            }
        }
    }

    /// <summary>How many characters of an outside value a log line shows.</summary>
    public const int OutsideValueLimit = 120;

    /// <summary>
    /// A value that came from outside the game (a setting, a name read from a file, a path typed on
    /// the command line) made fit for one log line: in double quotes, with quotes, backslashes and
    /// every control or invisible formatting character escaped, and cut to <paramref name="limit"/>
    /// characters with the full length noted. A newline in a setting can then never start a forged
    /// line, and a 10 MB value never becomes a 10 MB line.
    /// </summary>
    /// <param name="quote">the quote character; names are shown in single quotes, values in double</param>
    public static string Quote(string? value, int limit = OutsideValueLimit, char quote = '"') =>
        value is null ? "null" : Escape(value, limit, quote);

    /// <summary>An outside name (a setting's, a key's) as <see cref="Quote"/> makes it, in single quotes.</summary>
    public static string Name(string? name, int limit = OutsideValueLimit) => Quote(name, limit, '\'');

    /// <summary>Like <see cref="Quote"/> without the quotes, for outside text inside a message (an error from a parser, say).</summary>
    public static string Escape(string? value, int limit = OutsideValueLimit) =>
        value is null ? "null" : Escape(value, limit, quote: null);

    /// <summary>An address, quoted as by <see cref="Quote"/>, with any user name and password left out.</summary>
    public static string Address(string? address, int limit = OutsideValueLimit) =>
        address is null ? "null" : Quote(WithoutUserInfo(address), limit);

    /// <summary>
    /// The address without the user information of its authority: <c>https://user:secret@host/x</c>
    /// becomes <c>https://host/x</c>. Works on text that is not a valid address too, since a
    /// mistyped one is exactly what gets logged.
    /// </summary>
    public static string WithoutUserInfo(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        int start = address.IndexOf("//", StringComparison.Ordinal);
        if (start < 0) return address;
        start += 2;
        int end = address.IndexOfAny(['/', '?', '#', '\\'], start);
        if (end < 0) end = address.Length;
        int at = address.LastIndexOf('@', end - 1, end - start);
        return at < 0 ? address : string.Concat(address.AsSpan(0, start), address.AsSpan(at + 1));
    }

    private static string Escape(string value, int limit, char? quote)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        int shown = Math.Min(value.Length, limit);
        // Never cut a surrogate pair in two.
        if (shown < value.Length && shown > 0 && char.IsHighSurrogate(value[shown - 1])) shown--;

        var text = new StringBuilder(shown + 16);
        if (quote is { } open) text.Append(open);
        for (int i = 0; i < shown; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (c == quote)
                    {
                        text.Append('\\').Append(c);
                    }
                    else if (char.IsSurrogate(c) && i + 1 < shown && char.IsSurrogatePair(c, value[i + 1]))
                    {
                        text.Append(c).Append(value[++i]);
                    }
                    else if (IsHidden(c))
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }
                    break;
            }
        }
        if (quote is { } close) text.Append(close);
        if (shown < value.Length)
            text.Append("... (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return text.ToString();
    }

    /// <summary>Characters that would break a line, hide text or reorder it on a terminal.</summary>
    private static bool IsHidden(char c) => char.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate => true,
        _ => false,
    };

    private static string Label(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    public void Dispose()
    {
        lock (_sinks)
        {
            foreach (var (sink, _) in _sinks) sink.Dispose();
            _sinks.Clear();
        }
    }
}
