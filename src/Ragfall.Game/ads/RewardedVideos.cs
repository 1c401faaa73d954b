using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// The one way the game asks for a rewarded video. The request goes to the ads facade; when there
/// is no facade in the scene it cannot be served, so its failure path runs at once: the player
/// sees the notice and nothing is paid.
/// </summary>
public static class RewardedVideos
{
    /// <param name="onComplete">runs when the reward is earned</param>
    /// <param name="onFail">runs when no video can be shown; by default the ads-not-available notice</param>
    public static void Request(Runtime runtime, Action onComplete, int level, where w, Action? onFail = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(onComplete);
        onFail ??= ShowNotAvailable;
        var ads = AdsAdapter.Instance;
        if (ads is null || ads.IsDestroyed || ads.SceneObject.IsDestroyed || ads.Runtime != runtime)
        {
            runtime.Log.Info($"ads: rewarded video at level {level}, {w}, cannot be served: there is no ads facade");
            onFail();
            return;
        }
        ads.ShowRewardedVideo(onComplete, onFail, level, w);
    }

    /// <summary>The failure path of every rewarded request: the notice, when the scene has one.</summary>
    public static void ShowNotAvailable()
    {
        var notice = UIController.instace?.NotiPopup;
        if (notice is not null) notice.ShowAdsNotAvailable();
        else UIController.instace?.Runtime.Log.Error("ads: a rewarded video failed and there is no notice to say so");
    }
}
