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
