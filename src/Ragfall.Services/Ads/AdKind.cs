namespace Ragfall.Services;

/// <summary>The ad formats the local ad network serves.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    RewardedVideo,
    AppOpen,
}
