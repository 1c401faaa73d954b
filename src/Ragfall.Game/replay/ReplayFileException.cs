namespace Ragfall.Game;

/// <summary>A replay that cannot be used: the message names where it came from, the field and what is wrong with it.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string source, string field, string problem)
        : base(field.Length == 0 ? $"{source}: {problem}" : $"{source}: \"{field}\" {problem}")
    {
        Origin = source;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (or the store entry) the replay was read from.</summary>
    public string Origin { get; }

    /// <summary>The field at fault, as a path such as <c>aim.point</c>; empty for the file as a whole.</summary>
    public string Field { get; }

    public string Problem { get; }
}
