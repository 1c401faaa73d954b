namespace Ragfall.Services;

/// <summary>How a topic call went: done, or an error saying why not.</summary>
public sealed record TopicResult(bool Complete, string? Error)
{
    public static TopicResult Ok { get; } = new(true, null);

    public static TopicResult Failed(string error) => new(false, error);
}
