namespace Ragfall.Game;

/// <summary>One level: its label (not shown to the player), the score that wins it and its content.</summary>
public sealed class LevelData
{
    public required string name { get; init; }

    /// <summary>Score needed to win; at least 1.</summary>
    public required int target { get; init; }

    public required LevelTemplate level { get; init; }

    /// <summary>
    /// The share of decent pushes the level means to let win, which the solver sets its suggested
    /// target by (0.2 to 0.8; 0.5 when the file gives none): the difficulty curve along the list.
    /// </summary>
    public float WinShare { get; init; } = DefaultWinShare;

    public const float DefaultWinShare = 0.5f;
    public const float MinWinShare = 0.2f, MaxWinShare = 0.8f;

    /// <summary>
    /// The SHA-256 of the level file the level was read from, in lower-case hex, with its line ends
    /// counted as "\n" so a checkout that turns them into "\r\n" reads the same; empty for a level
    /// made in code. A replay names its level by this, so an edited level file is noticed.
    /// </summary>
    public string FileHash { get; init; } = "";
}
