namespace Ragfall.Game;

/// <summary>
/// The drawing order of the ads and consent layer, all over the game's own screens
/// (<see cref="ScreenLayers"/>, whose notice is the topmost of the game's). Later layers cover
/// earlier ones: the consent form opens over the loading overlay, and the update notice covers all.
/// </summary>
public static class OverlayLayers
{
    /// <summary>The banner strip at the bottom: over the game's screens, under every full-window overlay.</summary>
    public const int Banner = 40;

    /// <summary>Interstitials, rewarded videos, app-open ads and a clicked banner's page.</summary>
    public const int FullWindowAd = 45;

    /// <summary>The launch overlay with its progress bar.</summary>
    public const int Loading = 50;

    /// <summary>The in-house consent question asked before the ad network starts.</summary>
    public const int AdConsent = 55;

    /// <summary>The consent form and its privacy options.</summary>
    public const int ConsentForm = 60;

    /// <summary>The update notice, which only quitting leaves.</summary>
    public const int UpdateNotice = 70;
}
