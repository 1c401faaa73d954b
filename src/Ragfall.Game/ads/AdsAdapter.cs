using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The one entry point through which the game asks for ads. Callers reach it through
/// <see cref="Instance"/> and pass the player's highest unlocked level and the placement.
/// Until advertising has been started every request is dropped: nothing is shown, counted or
/// reported, and a rewarded request calls neither of its callbacks.
/// </summary>
public class AdsAdapter : Behaviour
{
    /// <summary>The single live facade; null until the first one is created.</summary>
    public static AdsAdapter? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is { } live && live != this && !live.IsDestroyed && !live.SceneObject.IsDestroyed && live.Runtime == Runtime)
        {
            // A copy from a reloaded scene: the first facade keeps its place and its counts.
            DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
        Transform.Parent?.SceneObject.KeepAcrossLoads();
    }

    /// <summary>Asks for an interstitial at a placement.</summary>
    public virtual void ShowInterstitial(int level, where w) => Dropped("interstitial", level, w);

    /// <summary>Asks for a rewarded video; <paramref name="onComplete"/> runs when the reward is earned, <paramref name="onFail"/> when no ad can be shown.</summary>
    public virtual void ShowRewardedVideo(Action? onComplete, Action? onFail, int level, where w) => Dropped("rewarded video", level, w);

    /// <summary>Shows the banner strip.</summary>
    public virtual void ShowBanner() => Runtime.Log.Debug("ads: banner request dropped, advertising has not started");

    /// <summary>Hides the banner strip.</summary>
    public virtual void HideBanner() => Runtime.Log.Debug("ads: banner hide dropped, advertising has not started");

    private void Dropped(string kind, int level, where w) =>
        Runtime.Log.Debug($"ads: {kind} request at level {level}, {w}, dropped: advertising has not started");

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the facade, for tests that start the game again in one process.</summary>
    internal static void ResetStatics() => Instance = null;
}
