namespace Ragfall.Engine;

/// <summary>
/// A file the game wanted to read as text cannot be used: it is not a regular file, it is over
/// the size limit, it is not valid UTF-8, or the system refused to read it. The message is one
/// line that names the file.
/// </summary>
public sealed class TextFileException : IOException
{
    public TextFileException(string filePath, string problem, long? byteOffset = null, int? line = null, Exception? inner = null)
        : base(Compose(filePath, problem), inner)
    {
        FilePath = filePath;
        Problem = problem;
        ByteOffset = byteOffset;
        Line = line;
    }

    public string FilePath { get; }

    /// <summary>What is wrong, without the file's name: "is a named pipe, not a regular file".</summary>
    public string Problem { get; }

    /// <summary>Where in the file the fault starts, for a fault in the bytes.</summary>
    public long? ByteOffset { get; }

    /// <summary>The line (from 1) the fault is on, for a fault in the bytes.</summary>
    public int? Line { get; }

    private static string Compose(string filePath, string problem) => $"{Log.Quote(filePath)} {problem}";
}
