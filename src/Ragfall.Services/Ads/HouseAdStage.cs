using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The one place ads reach the screen, shared by the ad network and the app-open ads: it holds the
/// game's presenter and keeps to one full-window ad at a time.
/// </summary>
public sealed class HouseAdStage
{
    private readonly Log _log;
    private bool _missingReported;

    public HouseAdStage(Log log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    public IAdPresenter? Presenter { get; private set; }

    /// <summary>The full-window ad on screen; null when none is.</summary>
    public FullWindowAd? Current { get; private set; }

    public BannerAd? Banner { get; private set; }

    /// <summary>Gives the stage the game's presenter; ads asked for before this could not be shown and were reported as such.</summary>
    public void Attach(IAdPresenter presenter)
    {
        Presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        _missingReported = false;
    }

    /// <summary>Puts the ad on screen; the error says why when it cannot be.</summary>
    internal AdError? TryShow(FullWindowAd ad)
    {
        if (Current is { } up)
            return new AdError(AdErrorCodes.AlreadyShowing, $"a {up.Kind} ad is already on screen");
        if (Presenter is null)
            return new AdError(AdErrorCodes.NoPresenter, "nothing in the game draws ads");
        Current = ad;
        ad.Released = () =>
        {
            if (Current == ad) Current = null;
        };
        try
        {
            Presenter.ShowFullWindow(ad);
            return null;
        }
        catch (Exception e)
        {
            _log.Exception(e, $"ads: drawing the {ad.Kind} ad failed");
            Current = null;
            return new AdError(AdErrorCodes.NoPresenter, $"drawing the ad failed: {e.Message}");
        }
    }

    /// <summary>True when the banner reached the screen.</summary>
    internal bool ShowBanner(BannerAd banner)
    {
        if (Presenter is null)
        {
            if (!_missingReported) _log.Warning("ads: a banner is ready but nothing in the game draws ads yet");
            _missingReported = true;
            return false;
        }
        if (!Guard(() => Presenter.ShowBanner(banner), "showing the banner")) return false;
        Banner = banner;
        return true;
    }

    internal void HideBanner()
    {
        if (Banner is null) return;
        Banner = null;
        if (Presenter is { } p) Guard(p.HideBanner, "hiding the banner");
    }

    private bool Guard(Action action, string what)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            _log.Exception(e, $"ads: {what} failed");
            return false;
        }
    }
}
