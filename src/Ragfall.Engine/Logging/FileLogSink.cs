namespace Ragfall.Engine;

/// <summary>Appends log lines to a file, flushing each so a crash keeps what came before it.</summary>
public sealed class FileLogSink : ILogSink
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line)
    {
        lock (_writer) _writer.WriteLine(line);
    }

    public void Dispose()
    {
        lock (_writer) _writer.Dispose();
    }
}
