namespace Ragfall.Services;

/// <summary>
/// One loaded app-open house ad. It can be shown once; its events follow the show, on the main
/// thread. A show that cannot happen reports <see cref="FullScreenContentFailed"/> at the next
/// advance of the service clock.
/// </summary>
public sealed class AppOpenAd
{
    private readonly LocalAppOpenAds _owner;
    private bool _shown;

    internal AppOpenAd(LocalAppOpenAds owner, string adUnitId, HouseAdCreative creative, double loadedAt)
    {
        _owner = owner;
        AdUnitId = adUnitId;
        Creative = creative;
        LoadedAt = loadedAt;
    }

    public string AdUnitId { get; }
    public HouseAdCreative Creative { get; }

    /// <summary>The service clock's time when the ad loaded.</summary>
    public double LoadedAt { get; }

    public bool IsDestroyed { get; private set; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    public bool CanShowAd() => !_shown && !IsDestroyed;

    public void Show()
    {
        if (!CanShowAd())
        {
            _owner.FailLater(this, new AdError(AdErrorCodes.Used, IsDestroyed ? "the ad was destroyed" : "the ad was shown already"));
            return;
        }
        _shown = true;
        _owner.Show(this);
    }

    public void Destroy() => IsDestroyed = true;

    public string GetResponseInfo() => $"{LocalAdNetwork.NetworkName} app-open ad for unit {AdUnitId}, showing {Creative.ToString().ToLowerInvariant()}";

    internal void RaisePaid(AdValue value) => _owner.Raise(Paid, value, "app-open paid");
    internal void RaiseImpression() => _owner.Raise(ImpressionRecorded, "app-open impression recorded");
    internal void RaiseClicked() => _owner.Raise(Clicked, "app-open clicked");
    internal void RaiseOpened() => _owner.Raise(FullScreenContentOpened, "app-open opened");
    internal void RaiseClosed() => _owner.Raise(FullScreenContentClosed, "app-open closed");
    internal void RaiseFailed(AdError error) => _owner.Raise(FullScreenContentFailed, error, "app-open failed");
}
