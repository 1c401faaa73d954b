using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// Draws what the ad network shows: the banner strip at the bottom and one full-window house ad
/// at a time, with its "Ad" badge, countdown and close control. The countdown runs on real time,
/// so an ad plays on while the game is paused. A rewarded video pays only when its countdown runs
/// out; closing it earlier pays nothing and the notice says so. Esc closes an ad that may be closed.
/// </summary>
public sealed class HouseAdPresenter : Behaviour, IAdPresenter
{
    public const string EarlyCloseNotice = "No reward: the video was closed before the end";
    public const string RewardEarnedText = "REWARD EARNED!";

    /// <summary>A rewarded video leaves the screen by itself this long after its reward, so the player sees the payment.</summary>
    public const float RewardedLingerSeconds = 1f;

    // Whole seconds as text, made once: the countdown changes its label without allocating.
    private static readonly string[] Seconds = MakeSeconds(121);

    private HouseAdParts? _parts;
    private FullWindowAd? _ad;
    private BannerAd? _banner;
    private float _elapsed;
    private int _shownSecond = -1;
    private float _lingerLeft = -1f;
    private bool _closeQueued;

    /// <summary>The full-window ad on screen; null when none is.</summary>
    public FullWindowAd? Current => _ad;

    public BannerAd? Banner => _banner;

    /// <summary>Seconds the current full-window ad has been on screen.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Whether the player may close the current ad now (its close control is showing).</summary>
    public bool CanClose => _ad is { } ad && _elapsed >= ad.CloseAfterSeconds;

    /// <summary>Set once by the screens' builder.</summary>
    internal HouseAdParts Parts
    {
        get => _parts ?? throw new InvalidOperationException("the ad screens have not been built");
        set => _parts = value;
    }

    public void ShowBanner(BannerAd banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        _banner = banner;
        var parts = Parts;
        parts.BannerOutfits.SetActive(banner.Creative == HouseAdCreative.Outfits);
        parts.BannerLevels.SetActive(banner.Creative != HouseAdCreative.Outfits);
        parts.Banner.SetActive(true);
    }

    public void HideBanner()
    {
        _banner = null;
        Parts.Banner.SetActive(false);
    }

    /// <summary>The banner strip was clicked: the network opens its page.</summary>
    public void ClickBanner() => _banner?.ReportClicked();

    public void ShowFullWindow(FullWindowAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        var parts = Parts;
        _ad = ad;
        _elapsed = 0f;
        _shownSecond = -1;
        _lingerLeft = -1f;
        _closeQueued = false;

        bool outfits = ad.Creative == HouseAdCreative.Outfits;
        parts.Outfits.SetActive(outfits);
        parts.Levels.SetActive(!outfits);
        parts.Welcome.SetActive(ad.Kind == AdKind.AppOpen);
        parts.CallToAction.Text = ad.Kind == AdKind.AppOpen ? "CONTINUE" : outfits ? "SEE THE OUTFITS" : "PLAY NOW";
        bool timed = ad.LengthSeconds > 0;
        parts.Countdown.SetActive(timed);
        parts.Progress.SceneObject.SetActive(timed);
        parts.Progress.FillAmount = 0f;
        parts.CountdownFill.FillAmount = 1f;
        parts.RewardHint.SceneObject.SetActive(ad.PaysOnlyWhenWatched);
        parts.RewardHint.Color = Palette.Muted;
        ShowProgress();
        parts.Window.SetActive(true);
    }

    /// <summary>The call to action: an app-open ad's "continue" closes it; any other records a click.</summary>
    public void PressCallToAction()
    {
        if (_ad is not { } ad) return;
        if (ad.Kind == AdKind.AppOpen)
        {
            Close();
            return;
        }
        ad.ReportClicked();
        Parts.CallToAction.Text = "THANKS!";
    }

    /// <summary>The close control: leaves the ad once it may be closed; before that it does nothing.</summary>
    public void PressClose()
    {
        if (CanClose) Close();
    }

    protected override void Update()
    {
        if (_ad is not { } ad) return;
        if (Runtime.Input.GetKeyDown(Key.Escape) && CanClose && OverlayScreen.IsOnTop(Runtime, Parts.Window)) _closeQueued = true;
        _elapsed += Time.UnscaledDeltaTime;
        if (!ad.WatchedToEnd && ad.LengthSeconds > 0 && _elapsed >= ad.LengthSeconds)
        {
            ad.ReportWatchedToEnd();
            if (ad.PaysOnlyWhenWatched)
            {
                Parts.RewardHint.Text = RewardEarnedText;
                Parts.RewardHint.Color = Palette.Success;
                _lingerLeft = RewardedLingerSeconds;
            }
        }
        else if (_lingerLeft > 0f)
        {
            _lingerLeft -= Time.UnscaledDeltaTime;
            if (_lingerLeft <= 0f) _closeQueued = true;
        }
        ShowProgress();
    }

    // Closing waits for the end of the frame, so a key that closed the ad reaches nothing under it in the same frame.
    protected override void LateUpdate()
    {
        if (!_closeQueued) return;
        _closeQueued = false;
        Close();
    }

    private void ShowProgress()
    {
        if (_ad is not { } ad) return;
        var parts = Parts;
        parts.Close.SetActive(CanClose);
        if (ad.LengthSeconds <= 0) return;
        float share = Math.Clamp(_elapsed / (float)ad.LengthSeconds, 0f, 1f);
        parts.Progress.FillAmount = share;
        parts.CountdownFill.FillAmount = 1f - share;
        int left = (int)MathF.Ceiling((float)ad.LengthSeconds - _elapsed);
        left = Math.Clamp(left, 0, Seconds.Length - 1);
        if (left == _shownSecond) return;
        _shownSecond = left;
        parts.CountdownText.Text = Seconds[left];
        if (ad.PaysOnlyWhenWatched && !ad.WatchedToEnd) parts.RewardHint.Text = RewardHints[Math.Min(left, RewardHints.Length - 1)];
    }

    private static readonly string[] RewardHints = MakeRewardHints(121);

    private void Close()
    {
        if (_ad is not { } ad) return;
        _ad = null;
        _lingerLeft = -1f;
        Parts.Window.SetActive(false);
        bool forfeited = ad.PaysOnlyWhenWatched && !ad.WatchedToEnd;
        // The network hears of the close last: its handlers may put the next ad up at once.
        ad.ReportClosed();
        if (forfeited) UIController.instace?.NotiPopup?.ShowNoti(EarlyCloseNotice, false);
    }

    private static string[] MakeSeconds(int count)
    {
        var table = new string[count];
        for (int i = 0; i < count; i++) table[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return table;
    }

    private static string[] MakeRewardHints(int count)
    {
        var table = new string[count];
        for (int i = 0; i < count; i++) table[i] = $"Watch to the end for your reward: {i} s";
        return table;
    }
}
