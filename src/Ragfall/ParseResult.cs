namespace Ragfall;

/// <summary>Either the parsed options or the one-line reason the arguments were refused.</summary>
public sealed record ParseResult(CommandLineOptions? Options, string? Error)
{
    public bool Ok => Error is null;

    public static ParseResult Success(CommandLineOptions options) => new(options, null);
    public static ParseResult Failure(string error) => new(null, error);
}
