using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

/// <summary>An ads facade that records every request and lets the test decide how rewarded videos end.</summary>
internal sealed class RecordingAds : AdsAdapter
{
    public List<(int Level, where Where)> Interstitials { get; } = new();
    public List<(int Level, where Where, Action? OnComplete, Action? OnFail)> Rewarded { get; } = new();

    /// <summary>Banner requests in order: true for show, false for hide.</summary>
    public List<bool> Banner { get; } = new();

    public override void ShowInterstitial(int level, where w) => Interstitials.Add((level, w));

    public override void ShowBanner() => Banner.Add(true);

    public override void HideBanner() => Banner.Add(false);

    public override void ShowRewardedVideo(Action? onComplete, Action? onFail, int level, where w) => Rewarded.Add((level, w, onComplete, onFail));

    public void CompleteLastVideo() => Rewarded[^1].OnComplete?.Invoke();

    public void FailLastVideo() => Rewarded[^1].OnFail?.Invoke();

    /// <summary>Puts a facade into the running game, kept across reloads as the real one is.</summary>
    public static RecordingAds Install(Runtime runtime)
    {
        var parent = new SceneObject(runtime, "Ads");
        return new SceneObject(runtime, "AdsAdapter", parent.Transform).AddComponent<RecordingAds>();
    }
}
