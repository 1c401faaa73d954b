using System.Globalization;
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Ads;

/// <summary>
/// The real game scene with the ads and consent layer, over the desktop stand-ins on the headless
/// host's manual clock, reporting to recording analytics and attribution. Resets the game's
/// statics, so tests using it sit in <see cref="UIRootCollection"/>.
/// </summary>
internal sealed class AdGame : IDisposable
{
    public AdGame(AdNetworkSettings? ads = null, ConsentSettings? consent = null, IKeyValueStore? store = null,
        Action<IKeyValueStore>? prepare = null, LevelDatas? levels = null, StoreUpdateSettings? update = null)
    {
        GameStatics.Reset();
        Store = store ?? new MemoryStore();
        prepare?.Invoke(Store);
        var log = new Log();
        var settings = new ServiceSettings
        {
            Ads = ads ?? new AdNetworkSettings(),
            Consent = consent ?? new ConsentSettings(),
            Update = update ?? new StoreUpdateSettings(),
            Notifications = new NotificationSettings { DesktopNotifications = false },
        };
        Desktop = DesktopServices.Create(settings, Store, log, seed: 1, locale: new FixedDeviceLocale(CultureInfo.GetCultureInfo("en-GB"), TimeZoneInfo.Utc),
            analytics: Analytics, attribution: Attribution);
        Services = new GameServices
        {
            Analytics = Analytics,
            StorePageUrl = "https://ragfall.example/store",
            StorePage = new StorePage(new RecordingUrlOpener()),
            Desktop = Desktop,
        };
        Host = new HeadlessHost(new GameSceneBuilder(Services, levels ?? LevelPlay.LevelGame.Levels(5000, 5000, 5000)), Store, seed: 1, log: log);
        Host.Start();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IKeyValueStore Store { get; }
    public DesktopServices Desktop { get; }
    public GameServices Services { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingAttribution Attribution { get; } = new();
    public UIController Root => UIController.instace ?? throw new InvalidOperationException("no UI root");
    public AdsAdapter Facade => AdsAdapter.Instance ?? throw new InvalidOperationException("no ads facade");
    public HouseAdPresenter Ads => Runtime.FindObjectOfType<HouseAdPresenter>(includeInactive: true)!;
    public ConsentFormScreen Form => Runtime.FindObjectOfType<ConsentFormScreen>(includeInactive: true)!;
    public BodyControl Body => Runtime.FindObjectOfType<BodyControl>()!;
    public string? Notice => Root.NotiPopup is { } n && n.SceneObject.ActiveSelf ? n.txtNoti?.Text : null;

    /// <summary>Both consent questions answered yes in an earlier run.</summary>
    public static void Answered(IKeyValueStore store)
    {
        store.SetInt(PopupGDPR.RateKey, 1);
        store.SetInt(PopupGDPR.ValueKey, 1);
        store.SetInt(CMPManager.ShownKey, 1);
        store.SetString(LocalConsent.ChoiceKey, LocalConsent.Agreed);
    }

    /// <summary>Runs until advertising has started and an interstitial and a rewarded video are in (or the network cannot fill).</summary>
    public AdGame Ready()
    {
        Assert.True(Host.RunUntil(() => Desktop.Ads.IsStarted, 10), "the ad network never started");
        if (Desktop.Settings.Ads.FillRate > 0)
            Assert.True(Host.RunUntil(() => Desktop.Ads.IsInterstitialReady() && Desktop.Ads.IsRewardedVideoAvailable(), 10), "no ads came in");
        // The launch's app-open ad comes with them; it is closed as a player would.
        Assert.True(Host.RunUntil(() => AppOpenAdManager.Instance!.appOpenAd is not null || Runtime.Time.GameTime > 6, 10));
        if (Ads.Current is { Kind: AdKind.AppOpen }) Press("btn_close");
        Host.RunFrames(2);
        return this;
    }

    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(condition, maxSeconds);

    public void Press(string objectName) => Host.ClickUi(objectName);

    public void PressKey(Key key)
    {
        Host.Input.HoldKey(key);
        Host.RunFrame();
        Host.Input.ReleaseKey(key);
        Host.RunFrame();
    }

    /// <summary>Where the doll's torso is on the screen.</summary>
    public Vector2 TorsoOnScreen()
    {
        var torso = Body.limbs.Find(l => l.limbType == limbType.body)!;
        var p = Camera.Main(Runtime)!.WorldToScreenPoint(torso.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Shows the win screen for a two-star win, as the level flow would.</summary>
    public WinPopup ShowWin()
    {
        var level = Runtime.FindObjectOfType<LevelControl>()!;
        Body.endgame = true;
        level.totalForce = level.data!.target * 2;
        Root.WinPopup!.Show(level);
        Host.RunFrames(2);
        return Root.WinPopup;
    }

    public List<string> AdEvents() => Attribution.Events.Select(e => e.Name).ToList();

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
