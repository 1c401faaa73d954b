using Ragfall.Game.ZUVMediation;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// What the ads facade talks to: the analytics and attribution services its events go to, the ad
/// network (for the player's consent flag) and the maker of the mediation adapter it starts.
/// </summary>
public sealed record AdsServices(IAnalytics Analytics, IAttribution Attribution, LocalAdNetwork Network, Func<ZUVMediation_Adapter> CreateAdapter)
{
    /// <summary>The facade over the desktop stand-ins, reporting to the game's own analytics.</summary>
    public static AdsServices From(DesktopServices desktop, IAnalytics analytics)
    {
        ArgumentNullException.ThrowIfNull(desktop);
        ArgumentNullException.ThrowIfNull(analytics);
        var ads = desktop.Settings.Ads;
        return new AdsServices(analytics, desktop.Attribution, desktop.Ads,
            () => new ZUVMediation_Main_Adapter(desktop.Ads, analytics, desktop.Attribution, ads.AppKey, ads.PlatformName));
    }
}
