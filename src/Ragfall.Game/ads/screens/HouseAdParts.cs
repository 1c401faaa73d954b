using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>What the house ad screens' builder made, for the presenter to drive.</summary>
internal sealed record HouseAdParts(
    SceneObject Banner,
    SceneObject BannerOutfits,
    SceneObject BannerLevels,
    SceneObject Window,
    SceneObject Outfits,
    SceneObject Levels,
    SceneObject Welcome,
    Label CallToAction,
    SceneObject Countdown,
    Image CountdownFill,
    Label CountdownText,
    SceneObject Close,
    Image Progress,
    Label RewardHint);
