using Ragfall.Engine;

namespace Ragfall.Game.ZUVMediation;

/// <summary>
/// The mediation layer's one face to the ads facade: set up once consent is settled, then shows
/// interstitials, rewarded videos and the banner. The statuses are written only by the adapter's
/// own loads and event handlers; whether an ad is ready is always asked of the network itself.
/// </summary>
public abstract class ZUVMediation_Adapter : Behaviour
{
    public ads_status banner_status { get; protected set; } = ads_status.loading;
    public ads_status inter_status { get; protected set; } = ads_status.loading;
    public ads_status reward_status { get; protected set; } = ads_status.loading;

    /// <summary>The completion callback of the pending rewarded request; null when none is pending.</summary>
    public Action? onVideoComplete { get; protected set; }

    /// <summary>The failure callback of the pending rewarded request; null when none is pending.</summary>
    public Action? onVideoFail { get; protected set; }

    /// <summary>When no rewarded video is available, show an interstitial in its place.</summary>
    public bool isInterBackupForReward { get; protected set; }

    public abstract void Setup(bool isInterBackupForReward);

    public abstract void ShowInterstitial();

    public abstract void ShowRewardedAd(Action? onVideoComplete, Action? onVideoFail);

    public abstract void ShowBanner();

    public abstract void HideBanner();
}
