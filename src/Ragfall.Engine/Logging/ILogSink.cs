namespace Ragfall.Engine;

/// <summary>Somewhere log lines go: stderr, a file, a list in a test.</summary>
public interface ILogSink : IDisposable
{
    void Write(LogLevel level, string line);
}
