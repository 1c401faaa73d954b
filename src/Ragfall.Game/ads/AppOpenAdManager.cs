using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// Shows the app-open ad: once at launch when one has loaded within the first
/// <see cref="timShowAtStart"/> seconds of game time, and whenever the game comes back to the
/// foreground (the window regains focus or is restored) while the loaded ad is fresh, for
/// <see cref="FreshSeconds"/> on the engine's clock. After every show or failed show the next ad
/// loads at once; a failed load is not retried.
/// </summary>
/// <remarks>
/// The latest manager is the one in charge. One made while another lives takes over its state
/// (started, the ad it holds, the launch show) and the old one lets go of every subscription, so
/// replacing the manager never stops the ads or shows one twice.
/// </remarks>
public sealed class AppOpenAdManager : Behaviour
{
    /// <summary>Four hours: a loaded ad older than this is not shown.</summary>
    public const float FreshSeconds = 4f * 60f * 60f;

    private readonly LocalAppOpenAds? _ads;
    private bool _initStarted;
    private bool _listening;
    private bool _retired;
    private AppOpenAd? _subscribed;

    /// <summary>A manager with no app-open ads behind it: <see cref="Init"/> says so and nothing is shown.</summary>
    public AppOpenAdManager() { }

    public AppOpenAdManager(LocalAppOpenAds ads)
    {
        _ads = ads ?? throw new ArgumentNullException(nameof(ads));
        _adUnitId = ads.Settings.AppOpenAdUnit;
    }

    /// <summary>The manager in charge: the most recently created one.</summary>
    public static AppOpenAdManager? Instance { get; private set; }

    public string _adUnitId = "";

    /// <summary>The loaded ad; null while none is loaded.</summary>
    public AppOpenAd? appOpenAd { get; private set; }

    /// <summary>The engine-clock second (real time since start) at which the loaded ad stops being usable; -1 while unset.</summary>
    public float _expireTime { get; private set; } = -1f;

    /// <summary>An ad that finishes loading at or before this game time is shown at launch.</summary>
    public float timShowAtStart = 5f;

    /// <summary>The launch show has happened.</summary>
    public bool showdOnStart { get; private set; }

    /// <summary>The game clock (scaled seconds since launch), copied every frame.</summary>
    public float timeTime { get; private set; }

    public bool IsAdAvailable => appOpenAd is not null && Now < _expireTime;

    private float Now => Time.RealtimeSinceStartup;

    private Log Log => Runtime.Log;

    // Callbacks from the service go to the manager in charge, which may have replaced this one.
    private AppOpenAdManager Live => Instance is { } live && IsLive(live) && live.Runtime == Runtime ? live : this;

    protected override void Awake()
    {
        if (_ads is not null) ServiceClockDriver.Ensure(Runtime, _ads.Clock);
        var previous = Instance;
        Instance = this;
        if (previous is not null && previous != this && IsLive(previous) && previous.Runtime == Runtime) TakeOver(previous);
    }

    private void TakeOver(AppOpenAdManager previous)
    {
        _initStarted = previous._initStarted;
        showdOnStart = previous.showdOnStart;
        appOpenAd = previous.appOpenAd;
        _expireTime = previous._expireTime;
        bool listening = previous._listening;
        previous.Retire();
        if (appOpenAd is { } ad) Subscribe(ad);
        if (listening) Listen();
    }

    private void Retire()
    {
        _retired = true;
        Unsubscribe();
        StopListening();
        appOpenAd = null;
    }

    protected override void Update() => timeTime = Time.GameTime;

    /// <summary>Starts the app-open ads; once they report back, loads the first ad and follows the app's state.</summary>
    public void Init()
    {
        if (_initStarted)
        {
            Log.Warning("AppOpenAdManager: Init runs once; the second call is ignored");
            return;
        }
        _initStarted = true;
        if (_ads is null)
        {
            Log.Error("AppOpenAdManager: there are no app-open ads behind the manager; none will show this run");
            return;
        }
        _ads.Initialize(_ =>
        {
            var live = Live;
            live.LoadAppOpenAd();
            live.Listen();
        });
    }

    public void LoadAppOpenAd()
    {
        if (_ads is null) return;
        if (appOpenAd is { } held)
        {
            Unsubscribe();
            held.Destroy();
            appOpenAd = null;
        }
        Log.Info("Loading the app open ad.");
        _ads.Load(_adUnitId, (ad, error) => Live.Loaded(ad, error));
    }

    private void Loaded(AppOpenAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            Log.Error("app open ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
            return;
        }
        Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
        appOpenAd = ad;
        _expireTime = Now + FreshSeconds;
        timeTime = Time.GameTime;
        if (!showdOnStart && timeTime <= timShowAtStart)
        {
            showdOnStart = true;
            ShowAppOpenAd();
        }
        Subscribe(ad);
    }

    public void ShowAppOpenAd()
    {
        if (appOpenAd is { } ad && ad.CanShowAd())
        {
            Log.Info("Showing app open ad.");
            ad.Show();
        }
        else
        {
            Log.Error("App open ad is not ready yet.");
        }
    }

    private void Listen()
    {
        if (_listening || _ads is null) return;
        _listening = true;
        _ads.AppState.StateChanged += OnAppStateChanged;
    }

    private void StopListening()
    {
        if (!_listening || _ads is null) return;
        _listening = false;
        _ads.AppState.StateChanged -= OnAppStateChanged;
    }

    private void OnAppStateChanged(AppState state)
    {
        // A stale ad is neither shown nor replaced here.
        if (state == AppState.Foreground && appOpenAd is not null && Now < _expireTime) ShowAppOpenAd();
    }

    // The window's focus and minimising are the desktop's background and foreground.
    protected override void OnApplicationFocus(bool focused) => ReportAppState(focused && !Runtime.Paused);

    protected override void OnApplicationPause(bool paused) => ReportAppState(!paused && Runtime.Focused);

    private void ReportAppState(bool foreground)
    {
        if (_retired || _ads is null || Live != this) return;
        _ads.AppState.Report(foreground ? AppState.Foreground : AppState.Background);
    }

    private void Subscribe(AppOpenAd ad)
    {
        Unsubscribe();
        _subscribed = ad;
        ad.Paid += OnPaid;
        ad.ImpressionRecorded += OnImpressionRecorded;
        ad.Clicked += OnClicked;
        ad.FullScreenContentOpened += OnOpened;
        ad.FullScreenContentClosed += OnClosed;
        ad.FullScreenContentFailed += OnFailed;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not { } ad) return;
        _subscribed = null;
        ad.Paid -= OnPaid;
        ad.ImpressionRecorded -= OnImpressionRecorded;
        ad.Clicked -= OnClicked;
        ad.FullScreenContentOpened -= OnOpened;
        ad.FullScreenContentClosed -= OnClosed;
        ad.FullScreenContentFailed -= OnFailed;
    }

    private void OnPaid(AdValue value) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", value.ValueMicros, value.CurrencyCode));

    private void OnImpressionRecorded() => Log.Info("App open ad recorded an impression.");

    private void OnClicked() => Log.Info("App open ad was clicked.");

    private void OnOpened() => Log.Info("App open ad full screen content opened.");

    private void OnClosed()
    {
        Log.Info("App open ad full screen content closed.");
        LoadAppOpenAd();
    }

    private void OnFailed(AdError error)
    {
        Log.Error("App open ad failed to open full screen content with error : " + error);
        LoadAppOpenAd();
    }

    private static bool IsLive(AppOpenAdManager manager) => !manager.IsDestroyed && !manager.SceneObject.IsDestroyed;

    protected override void OnDestroy()
    {
        Unsubscribe();
        StopListening();
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the manager, for tests that start the game again in one process.</summary>
    internal static void ResetStatics() => Instance = null;
}
