namespace Ragfall.Engine;

/// <summary>Keeps log lines in memory, for tests and for showing the last errors.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool Contains(string text, LogLevel? level = null)
    {
        lock (_lines)
            return _lines.Exists(l => l.Line.Contains(text, StringComparison.Ordinal) && (level is null || l.Level == level));
    }

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add((level, line));
    }

    public void Dispose() { }
}
