namespace Ragfall.Engine;

public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string line) => Console.Error.WriteLine(line);
    public void Dispose() { }
}
