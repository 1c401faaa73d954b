namespace Ragfall;

/// <summary>The parsed options, the help to print, or the one-line reason the arguments were refused.</summary>
public sealed record CommandLineResult
{
    public CommandLineOptions? Options { get; private init; }
    public string? Error { get; private init; }

    /// <summary>Writes the help (or version) that was asked for.</summary>
    public Action<TextWriter>? Help { get; private init; }

    public bool Ok => Error is null;

    public static CommandLineResult Success(CommandLineOptions options) => new() { Options = options };
    public static CommandLineResult Failure(string error) => new() { Error = error };
    public static CommandLineResult ForHelp(Action<TextWriter> write) => new() { Help = write };
}
