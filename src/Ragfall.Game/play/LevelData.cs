namespace Ragfall.Game;

/// <summary>One level: its label (not shown to the player), the score that wins it and its content.</summary>
public sealed class LevelData
{
    public required string name { get; init; }

    /// <summary>Score needed to win; at least 1.</summary>
    public required int target { get; init; }

    public required LevelTemplate level { get; init; }
}
