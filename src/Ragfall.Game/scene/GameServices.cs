using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>The outside services the game talks to, wired by the composition root (or a test).</summary>
public sealed class GameServices
{
    public required IAnalytics Analytics { get; init; }

    /// <summary>The app's store page, opened from the rating popup when it is an https address.</summary>
    public string StorePageUrl { get; init; } = "";

    public StorePage StorePage { get; init; } = new(new SystemBrowser());

    /// <summary>How this run starts: level, screen, bot.</summary>
    public LaunchOptions Launch { get; init; } = LaunchOptions.None;

    /// <summary>Services that record instead of reaching outside: for tests and the headless simulator.</summary>
    public static GameServices Recording() => new()
    {
        Analytics = new RecordingAnalytics(),
        StorePageUrl = "https://ragfall.example/store",
        StorePage = new StorePage(new RecordingUrlOpener()),
    };
}
