namespace Ragfall.Game;

/// <summary>Level files that cannot be used, with one message per bad field.</summary>
public sealed class LevelDataException(IReadOnlyList<string> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}
