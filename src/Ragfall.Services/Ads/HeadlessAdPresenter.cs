namespace Ragfall.Services;

/// <summary>
/// A presenter with no window, for tests and headless runs: it keeps what it was asked to show,
/// and finishes, closes or clicks the ad on screen when told to.
/// </summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly List<FullWindowAd> _shown = new();

    public BannerAd? Banner { get; private set; }

    /// <summary>The full-window ad on screen, until it is closed.</summary>
    public FullWindowAd? Current { get; private set; }

    /// <summary>Every full-window ad shown so far, oldest first.</summary>
    public IReadOnlyList<FullWindowAd> Shown => _shown;

    public int BannersShown { get; private set; }

    public void ShowBanner(BannerAd banner)
    {
        Banner = banner ?? throw new ArgumentNullException(nameof(banner));
        BannersShown++;
    }

    public void HideBanner() => Banner = null;

    public void ShowFullWindow(FullWindowAd ad)
    {
        Current = ad ?? throw new ArgumentNullException(nameof(ad));
        _shown.Add(ad);
    }

    /// <summary>Lets the countdown run out, then closes the ad, as a player who waits would.</summary>
    public void WatchToEnd()
    {
        var ad = Take();
        ad.ReportWatchedToEnd();
        ad.ReportClosed();
    }

    /// <summary>Closes the ad before its countdown ends.</summary>
    public void CloseEarly() => Take().ReportClosed();

    public void Click() => (Current ?? throw new InvalidOperationException("no full-window ad is on screen")).ReportClicked();

    public void ClickBanner() => (Banner ?? throw new InvalidOperationException("no banner is on screen")).ReportClicked();

    private FullWindowAd Take()
    {
        var ad = Current ?? throw new InvalidOperationException("no full-window ad is on screen");
        Current = null;
        return ad;
    }
}
