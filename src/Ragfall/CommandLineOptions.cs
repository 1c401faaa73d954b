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
    public int Frames { get; init; } = DefaultFrames;

    /// <summary>Run the sample scene instead of the game.</summary>
    public bool Sample { get; init; }

    // The headless simulator's push.
    public int? Level { get; init; }
    public string? Limb { get; init; }
    public float? Power { get; init; }
    public float? Yaw { get; init; }
    public bool Json { get; init; }
}
