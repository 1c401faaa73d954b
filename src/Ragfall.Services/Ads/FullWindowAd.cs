namespace Ragfall.Services;

/// <summary>
/// A full-window house ad handed to the presenter: its kind, what it shows, how long it runs and
/// when its close control may appear. The presenter reports back through the three Report calls;
/// each counts once, and nothing counts after the close, however fast the player clicks.
/// </summary>
public sealed class FullWindowAd
{
    internal FullWindowAd(AdKind kind, HouseAdCreative creative, double lengthSeconds, double closeAfterSeconds)
    {
        Kind = kind;
        Creative = creative;
        LengthSeconds = lengthSeconds;
        CloseAfterSeconds = Math.Min(closeAfterSeconds, lengthSeconds);
    }

    public AdKind Kind { get; }
    public HouseAdCreative Creative { get; }

    /// <summary>The countdown's length; 0 for a page with no countdown (a clicked banner's page).</summary>
    public double LengthSeconds { get; }

    /// <summary>Seconds after which the close control appears; 0 means at once, <see cref="LengthSeconds"/> only at the end.</summary>
    public double CloseAfterSeconds { get; }

    /// <summary>A rewarded video pays only when watched to the end; closing it earlier forfeits the reward.</summary>
    public bool PaysOnlyWhenWatched => Kind == AdKind.RewardedVideo;

    public bool WatchedToEnd { get; private set; }
    public bool IsClosed { get; private set; }

    internal event Action? Clicked;
    internal event Action? Watched;
    internal event Action? Closed;

    // The stage lets go of the ad before anyone hears of the close, so a handler may show the next ad at once.
    internal Action? Released { get; set; }

    /// <summary>The player clicked the ad itself (not its close control).</summary>
    public void ReportClicked()
    {
        if (!IsClosed) Clicked?.Invoke();
    }

    /// <summary>The countdown reached its end while the ad was on screen.</summary>
    public void ReportWatchedToEnd()
    {
        if (IsClosed || WatchedToEnd) return;
        WatchedToEnd = true;
        Watched?.Invoke();
    }

    /// <summary>The ad left the screen, watched to the end or not.</summary>
    public void ReportClosed()
    {
        if (IsClosed) return;
        IsClosed = true;
        Released?.Invoke();
        Closed?.Invoke();
    }

    public override string ToString() => $"{Kind} ({Creative}, {LengthSeconds:0.#} s, close after {CloseAfterSeconds:0.#} s)";
}
