using Ragfall.Game;

namespace Ragfall;

/// <summary>The command line, parsed. Null means "not given": the dispatcher picks the default.</summary>
public sealed record CommandLineOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultFrames = 30;

    public AppCommand Command { get; init; } = AppCommand.Play;
    public string? DataDir { get; init; }
    public string? SettingsPath { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public int? Seed { get; init; }
    public bool Msaa { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames before the screenshot, or frames the bot plays; null when not given.</summary>
    public int? Frames { get; init; }

    /// <summary>Print the frame count and frame times when a screenshot run ends.</summary>
    public bool FrameStats { get; init; }

    /// <summary>Run the sample scene instead of the game.</summary>
    public bool Sample { get; init; }

    /// <summary>A screen to open as the game starts.</summary>
    public string? Screen { get; init; }

    /// <summary>The bot plays.</summary>
    public bool AutoPlay { get; init; }

    /// <summary>The level to play (1 is the first): where the window starts, or the simulator's level.</summary>
    public int? Level { get; init; }

    // The headless simulator's push.
    public limbType? Limb { get; init; }
    public float? Power { get; init; }
    public float? Yaw { get; init; }
    public bool Json { get; init; }

    /// <summary>Where <c>sim</c> writes the replay of its push; null writes none.</summary>
    public string? ReplayOut { get; init; }

    /// <summary>The replay file <c>replay</c> plays or checks.</summary>
    public string? ReplayPath { get; init; }

    /// <summary><c>replay --verify</c>: check the replay headless instead of watching it.</summary>
    public bool Verify { get; init; }

    /// <summary>Rows solved earlier that <c>levels solve</c> writes into the table, instead of solving.</summary>
    public string? RowsPath { get; init; }

    /// <summary>How many of the newest events <c>events</c> prints; null prints them all.</summary>
    public int? Tail { get; init; }
}
