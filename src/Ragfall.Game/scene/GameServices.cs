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

    /// <summary>
    /// The desktop stand-ins for the mobile services (reminders, push topics, store update, ads,
    /// consent), whose scene parts the game adds; null for a scene that runs without them.
    /// </summary>
    public DesktopServices? Desktop { get; init; }

    /// <summary>
    /// With the desktop services, the ads facade, the consent flow (loading overlay, consent form,
    /// consent popup) and the app-open ads join the scene. Off for scenes that only play levels.
    /// </summary>
    public bool AdsAndConsent { get; init; } = true;

    /// <summary>Services that record instead of reaching outside: for tests and the headless simulator.</summary>
    public static GameServices Recording()
    {
        var desktop = DesktopServices.InMemory();
        return new()
        {
            Analytics = desktop.Analytics,
            StorePageUrl = "https://ragfall.example/store",
            StorePage = new StorePage(new RecordingUrlOpener()),
            Desktop = desktop,
            // The consent flow pauses the game and asks first; tests and the simulator play at once.
            AdsAndConsent = false,
        };
    }
}
