/*
 * Runs a simulated ad network whose loads, retries and refreshes are calls scheduled on the
 * ServiceClock, so nothing completes until that clock is advanced. A load waits out the latency,
 * then LoadOutcome picks an error or a creative, which is held in a field per format until a show
 * hands it to the HouseAdStage. The stage may refuse; otherwise the presenter's reports on the ad
 * come back as this class's events. Init has to complete before a load can fill. Banners need
 * LoadBanner and DisplayBanner in either order, interstitials need a load before a show, and
 * rewarded videos reload themselves. The fields have no locking and rely on calls coming from one
 * thread.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The desktop's ad network: house ads for the game's own outfits and levels. Banners,
/// interstitials and rewarded videos load after the configured latency and fill at the configured
/// rate (drawn from a seeded random source, so a run repeats); every outcome is reported through
/// the events below, on the main thread, from the <see cref="ServiceClock"/>'s advance or from the
/// presenter's reports. Failures report after the same latency as a load, so a caller that loads
/// again at once waits for the next report. The game draws what the player sees through the
/// <see cref="HouseAdStage"/>'s presenter.
/// </summary>
public sealed partial class LocalAdNetwork
{
    public const string NetworkName = "house";
    public const string ConsentKey = "ad_network.consent";
    public const string AdvertiserIdKey = "ad_network.advertiser_id";

    private readonly ServiceClock _clock;
    private readonly HouseAdStage _stage;
    private readonly IKeyValueStore _store;
    private readonly Log _log;
    private readonly GameRandom _random;
    /// <summary>
    /// Only recorded and exposed through MetaData; loads and shows do not read it. Keys differ by
    /// case, and setting a key again replaces its value.
    /// </summary>
    private readonly Dictionary<string, string> _metaData = new(StringComparer.Ordinal);

    /// <summary>
    /// True from an accepted Init until its scheduled completion, so a second Init in that gap does
    /// not schedule another start.
    /// </summary>
    private bool _starting;
    private bool _paused;

    /// <summary>
    /// Not null only while a banner load is waiting; both outcomes clear it before raising their
    /// event, so a handler may load again at once.
    /// </summary>
    private ScheduledCall? _bannerLoad;
    private ScheduledCall? _bannerRefresh;
    /// <summary>
    /// Set when a refresh falls due during a pause; OnApplicationPause(false) then does the load
    /// that was put off.
    /// </summary>
    private bool _bannerRefreshDue;
    /// <summary>
    /// The last banner that loaded. Unlike the other formats it is kept after being shown, so it
    /// can be hidden and displayed again without a new load.
    /// </summary>
    private BannerAd? _banner;
    /// <summary>
    /// What the caller last asked for, not what is on screen: it may be true with no banner loaded
    /// or no presenter attached.
    /// </summary>
    private bool _bannerWanted;
    private FullWindowAd? _bannerPage;
    private BannerSize _bannerSize = BannerSize.Standard;
    private BannerPosition _bannerPosition = BannerPosition.Bottom;

    private ScheduledCall? _interstitialLoad;
    /// <summary>
    /// The loaded ad that has not been shown yet; null means none. It must be nullable because the
    /// enum's zero value, Outfits, is a real creative.
    /// </summary>
    private HouseAdCreative? _interstitial;

    private ScheduledCall? _rewardedLoad;
    private HouseAdCreative? _rewarded;
    /// <summary>
    /// Set while a rewarded video is on screen, to keep LoadRewarded from fetching the next one
    /// before the close.
    /// </summary>
    private FullWindowAd? _rewardedOnScreen;
    /// <summary>
    /// The availability last announced, which may trail _rewarded for a moment; it lets
    /// SetRewardedAvailable raise the event on changes only.
    /// </summary>
    private bool _rewardedAvailable;

    public LocalAdNetwork(AdNetworkSettings settings, ServiceClock clock, HouseAdStage stage, IKeyValueStore store, Log log, GameRandom random)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        // Throws on a value out of range, before anything is scheduled with it.
        settings.Validate();
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _stage = stage ?? throw new ArgumentNullException(nameof(stage));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>The timeline this stand-in reports on; the game advances it once a frame.</summary>
    public ServiceClock Clock => _clock;

    public AdNetworkSettings Settings { get; }

    public string PluginVersion => "1.0.0";

    /// <summary>True once <see cref="Init"/> has completed.</summary>
    public bool IsStarted { get; private set; }

    public bool IsPaused => _paused;
    public bool NetworkStateTracking { get; private set; }
    public bool ClientSideRewardCallbacks { get; private set; }
    public IReadOnlyDictionary<string, string> MetaData => _metaData;

    /// <summary>The player's consent as last passed in, kept in the store; null when it was never set.</summary>
    public bool? Consent => _store.HasKey(ConsentKey) ? _store.GetInt(ConsentKey) == 1 : null;

    public event Action? InitCompleted;

    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    /// <summary>
    /// Concerns the page a clicked banner opens, not the banner strip; it is raised only if the
    /// stage accepted that page.
    /// </summary>
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    /// <summary>
    /// Raised when the application pauses while a clicked banner's page is open.
    /// </summary>
    public event Action? BannerLeftApplication;

    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;

    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoStarted;
    /// <summary>
    /// Raised only when the countdown ran out; a video closed early goes straight to
    /// RewardedVideoClosed.
    /// </summary>
    public event Action? RewardedVideoEnded;
    public event Action<RewardedPlacement>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<RewardedPlacement>? RewardedVideoClicked;

    /// <summary>An impression's data, as soon as the ad is on screen.</summary>
    public event Action<ImpressionData>? ImpressionDataReady;

    /// <summary>The impression counted, with its revenue.</summary>
    public event Action<ImpressionData>? ImpressionSuccess;

    // ---- set-up ----

    public static bool IsValidAppKey(string? key) => key is not null && AppKeyPattern().IsMatch(key);

    [GeneratedRegex("^[0-9a-f]{9}$", RegexOptions.CultureInvariant)]
    private static partial Regex AppKeyPattern();

    public void SetMetaData(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        _metaData[key] = value;
        _log.Debug($"ad network: meta-data {key} = {value}");
    }

    public void SetNetworkStateTracking(bool on)
    {
        NetworkStateTracking = on;
        _log.Debug($"ad network: network-state tracking {(on ? "on" : "off")}");
    }

    /// <summary>With these off, a rewarded video's reward is settled by a server and the rewarded event is not raised here.</summary>
    public void SetClientSideRewardCallbacks(bool on)
    {
        ClientSideRewardCallbacks = on;
        _log.Debug($"ad network: client-side reward callbacks {(on ? "on" : "off")}");
    }

    /// <summary>This install's advertising identifier: made once from the seeded random source and kept in the store.</summary>
    public string AdvertiserId
    {
        // A stored value that parses as a hyphenated GUID is returned as it is; anything else is
        // replaced. Making a new one takes 16 draws from the random source that loads also use, so
        // the first read on a fresh store shifts the later fills and creatives of a seeded run.
        get
        {
            string id = _store.GetString(AdvertiserIdKey, "");
            if (Guid.TryParseExact(id, "D", out _)) return id;
            Span<byte> bytes = stackalloc byte[16];
            for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)_random.Range(0, 256);
            id = new Guid(bytes).ToString("D");
            _store.SetString(AdvertiserIdKey, id);
            return id;
        }
    }

    public void SetConsent(bool consent)
    {
        // Refusal is stored as 0 rather than by removing the key, so Consent can tell false from
        // null, never asked.
        _store.SetInt(ConsentKey, consent ? 1 : 0);
        _log.Info($"ad network: consent {(consent ? "given" : "refused")}");
    }

    /// <summary>Checks what the network needs and logs each finding; returns the problems found.</summary>
    public IReadOnlyList<string> ValidateIntegration()
    {
        var problems = new List<string>();
        // Adds the label itself to the result, so a caller gets the same wording as the log's
        // warning.
        void Check(bool ok, string what)
        {
            if (ok) _log.Info($"ad network integration: {what}: ok");
            else
            {
                problems.Add(what);
                _log.Warning($"ad network integration: {what}: missing");
            }
        }
        Check(IsValidAppKey(Settings.AppKey), "app key of 9 lower-case hexadecimal characters");
        Check(_stage.Presenter is not null, "a presenter that draws the ads");
        Check(Consent is not null, "the player's consent");
        Check(ClientSideRewardCallbacks, "client-side reward callbacks");
        // The invariant culture keeps the decimal point in the log whatever the system's language,
        // as in 0.5 rather than 0,5.
        string settings = string.Create(CultureInfo.InvariantCulture,
            $"fill rate {Settings.FillRate}, loads take {Settings.LoadSeconds} s, house ads run {Settings.HouseAdSeconds} s");
        _log.Info($"ad network integration: {settings}{(Settings.FailLoads ? ", every load fails" : "")}{(Settings.FailShows ? ", every show fails" : "")}");
        return problems;
    }

    /// <summary>Starts the network; <see cref="InitCompleted"/> follows after the load latency. False when the key is not valid: the network stays off.</summary>
    public bool Init(string appKey)
    {
        // Returns true because the network is on or on its way; the key passed this time is not
        // looked at.
        if (IsStarted || _starting)
        {
            _log.Warning("ad network: already started; a second start is ignored");
            return true;
        }
        // Returns before _starting is set, so a later call with a valid key can still start the
        // network.
        if (!IsValidAppKey(appKey))
        {
            _log.Error($"ad network: the app key {Log.Quote(appKey)} is not 9 lower-case hexadecimal characters; ads stay off");
            return false;
        }
        _starting = true;
        _log.Info($"ad network: starting with app key {appKey}");
        _clock.Schedule(Settings.LoadSeconds, () =>
        {
            _starting = false;
            // Set before the event, so code run by an InitCompleted handler already sees a started
            // network. The first rewarded load follows the handlers, and still happens if one
            // throws, because Raise catches it.
            IsStarted = true;
            _log.Info("ad network: started");
            Raise(InitCompleted, "init completed");
            LoadRewarded();
        });
        return true;
    }

    public void OnApplicationPause(bool paused)
    {
        _log.Debug($"ad network: application paused: {paused}");
        // A repeated report of the same state stops here, so BannerLeftApplication is raised once
        // per pause.
        if (_paused == paused) return;
        _paused = paused;
        if (paused && _bannerPage is not null) Raise(BannerLeftApplication, "banner left application");
        if (!paused && _bannerRefreshDue)
        {
            _bannerRefreshDue = false;
            // If a load is already waiting, it will bring the fresh banner itself; starting
            // another would cancel it and restart the latency.
            if (_bannerWanted && _bannerLoad is null) LoadBanner(_bannerSize, _bannerPosition);
        }
    }

    // ---- banner ----

    /// <summary>Loads a banner; it appears once <see cref="DisplayBanner"/> has asked for it.</summary>
    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        // Remembered for later refreshes, and read again when the load fills.
        _bannerSize = size;
        _bannerPosition = position;
        // The newest request wins: a load still waiting is dropped and raises neither BannerLoaded
        // nor BannerLoadFailed. LoadInterstitial does the opposite and keeps the waiting load.
        _bannerLoad?.Cancel();
        // A failure leaves the banner on screen in place and starts no new refresh wait, so the
        // next load is up to the caller.
        _bannerLoad = ScheduleLoad(AdKind.Banner, BannerFilled, error =>
        {
            _bannerLoad = null;
            _log.Debug($"ad network: banner load failed: {error}");
            Raise(BannerLoadFailed, error, "banner load failed");
        });
    }

    private void BannerFilled(HouseAdCreative creative)
    {
        _bannerLoad = null;
        var banner = new BannerAd(_bannerSize, _bannerPosition, creative);
        banner.Clicked += () => OnBannerClicked(banner);
        _banner = banner;
        _log.Debug($"ad network: loaded {banner}");
        Raise(BannerLoaded, "banner loaded");
        if (_bannerWanted) PresentBanner();
    }

    public void DisplayBanner()
    {
        _bannerWanted = true;
        // Comparing with the stage's banner makes a repeated call harmless while this one is up,
        // yet tries again if it was hidden or could not be drawn earlier.
        if (_banner is null) _log.Debug("ad network: the banner shows once one has loaded");
        else if (_stage.Banner != _banner) PresentBanner();
    }

    public void HideBanner()
    {
        // The loaded banner is kept and a waiting load is not cancelled: it still raises
        // BannerLoaded, but nothing appears until DisplayBanner is called again.
        _bannerWanted = false;
        _bannerRefresh?.Cancel();
        _bannerRefresh = null;
        _bannerRefreshDue = false;
        _stage.HideBanner();
    }

    private void PresentBanner()
    {
        // A banner that did not reach the screen earns no impression and starts no refresh timer.
        if (_banner is not { } banner || !_stage.ShowBanner(banner)) return;
        // The flag lives on the banner because the same one can be presented again, for example
        // after a hide; it pays only the first time.
        if (!banner.ImpressionCounted)
        {
            banner.ImpressionCounted = true;
            Impression(AdKind.Banner, banner.Creative, "banner");
        }
        // Restarts the wait from this presentation. With the default settings the timer ends after
        // 30 s and the load takes 1 s more, so the next banner appears about 31 s after this one,
        // and presenting it starts the cycle again.
        _bannerRefresh?.Cancel();
        _bannerRefresh = Settings.BannerRefreshSeconds <= 0 ? null : _clock.Schedule(Settings.BannerRefreshSeconds, () =>
        {
            _bannerRefresh = null;
            if (!_bannerWanted || _bannerLoad is not null) return;
            if (_paused) _bannerRefreshDue = true;
            else LoadBanner(_bannerSize, _bannerPosition);
        });
    }

    private void OnBannerClicked(BannerAd banner)
    {
        Raise(BannerClicked, "banner clicked");
        if (_bannerPage is not null) return;
        // A clicked house banner opens its page over the window, as a store page would open on a phone.
        var page = new FullWindowAd(AdKind.Banner, banner.Creative, 0, 0);
        page.Closed += () =>
        {
            _bannerPage = null;
            Raise(BannerScreenDismissed, "banner screen dismissed");
        };
        // The page counts as a full-window ad, so the stage refuses it while another is up. The
        // click has been reported by then, but neither the presented nor the dismissed event
        // follows.
        if (_stage.TryShow(page) is { } error)
        {
            _log.Debug($"ad network: the banner's page was not shown: {error}");
            return;
        }
        _bannerPage = page;
        Raise(BannerScreenPresented, "banner screen presented");
    }

    // ---- interstitial ----

    public void LoadInterstitial()
    {
        // The call is dropped, and the load already waiting answers for both requests with a
        // single event.
        if (_interstitialLoad is not null)
        {
            _log.Debug("ad network: an interstitial is already loading");
            return;
        }
        if (_interstitial is not null)
        {
            // Answers for the ad already held, without a random draw; scheduling it keeps the
            // event from being raised inside the caller's own load call.
            _clock.Schedule(0, () => Raise(InterstitialReady, "interstitial ready"));
            return;
        }
        _interstitialLoad = ScheduleLoad(AdKind.Interstitial, creative =>
        {
            _interstitialLoad = null;
            _interstitial = creative;
            _log.Debug($"ad network: interstitial loaded ({creative})");
            Raise(InterstitialReady, "interstitial ready");
        }, error =>
        {
            _interstitialLoad = null;
            _log.Debug($"ad network: interstitial load failed: {error}");
            Raise(InterstitialLoadFailed, error, "interstitial load failed");
        });
    }

    public bool IsInterstitialReady() => _interstitial is not null;

    public void ShowInterstitial(string placement = "default")
    {
        if (_interstitial is not HouseAdCreative creative)
        {
            ShowFailedLater(AdKind.Interstitial, new AdError(AdErrorCodes.NotReady, "no interstitial is loaded"));
            return;
        }
        if (Settings.FailShows)
        {
            // A failure forced by the settings uses up the ad, so the caller must load again; a
            // refusal by the stage, further down, gives it back.
            _interstitial = null;
            ShowFailedLater(AdKind.Interstitial, new AdError(AdErrorCodes.ShowFailed, "show failed (the settings make every show fail)"));
            return;
        }
        // FullWindowAd caps the close delay at the ad's length: with 5 s and 2 s the control
        // appears at 2 s, while a 1 s ad with the same delay can be closed at 1 s.
        var ad = new FullWindowAd(AdKind.Interstitial, creative, Settings.HouseAdSeconds, Settings.InterstitialCloseAfterSeconds);
        ad.Clicked += () => Raise(InterstitialClicked, "interstitial clicked");
        ad.Closed += () =>
        {
            _log.Debug($"ad network: interstitial closed{(ad.WatchedToEnd ? "" : " before its end")}");
            Raise(InterstitialClosed, "interstitial closed");
        };
        // Taken before it goes on screen: a presenter may close it inside the show call.
        _interstitial = null;
        if (_stage.TryShow(ad) is { } error)
        {
            // Put back so that the same interstitial can be shown later, for instance once the ad
            // now on screen has closed.
            _interstitial = creative;
            ShowFailedLater(AdKind.Interstitial, error);
            return;
        }
        Raise(InterstitialOpened, "interstitial opened");
        Raise(InterstitialShowSucceeded, "interstitial show succeeded");
        Impression(AdKind.Interstitial, creative, placement);
    }

    // ---- rewarded video ----

    public bool IsRewardedVideoAvailable() => _rewarded is not null;

    // Rewarded videos load by themselves once the network has started, and again after every show.
    private void LoadRewarded()
    {
        // Keeps to one rewarded video at a time, whether loading, loaded or on screen, so callers
        // need not check first.
        if (_rewardedLoad is not null || _rewarded is not null || _rewardedOnScreen is not null) return;
        _rewardedLoad = ScheduleLoad(AdKind.RewardedVideo, creative =>
        {
            _rewardedLoad = null;
            _rewarded = creative;
            _log.Debug($"ad network: rewarded video loaded ({creative})");
            SetRewardedAvailable(true);
        }, error =>
        {
            // Must be cleared before the retry, or the guard at the top of LoadRewarded would end
            // the chain. The retry waits the full load time again, at least 0.1 s, so it does not
            // spin; at a fill rate of 0 it simply goes on.
            _rewardedLoad = null;
            _log.Debug($"ad network: rewarded video load failed: {error}; trying again");
            LoadRewarded();
        });
    }

    private void SetRewardedAvailable(bool available)
    {
        if (_rewardedAvailable == available) return;
        _rewardedAvailable = available;
        Raise(RewardedVideoAvailabilityChanged, available, "rewarded availability changed");
    }

    public void ShowRewardedVideo(string placement = "default")
    {
        // Another name gets a copy of the default placement with only the name changed, so its
        // reward is the default one.
        var where = placement == RewardedPlacement.Default.Name ? RewardedPlacement.Default : RewardedPlacement.Default with { Name = placement };
        if (_rewarded is not HouseAdCreative creative)
        {
            ShowFailedLater(AdKind.RewardedVideo, new AdError(AdErrorCodes.NotReady, "no rewarded video is loaded"));
            return;
        }
        if (Settings.FailShows)
        {
            // The video is used up, and unlike an interstitial its replacement starts loading
            // here; the failure itself is reported at the next advance, before that load can
            // finish.
            _rewarded = null;
            SetRewardedAvailable(false);
            ShowFailedLater(AdKind.RewardedVideo, new AdError(AdErrorCodes.ShowFailed, "show failed (the settings make every show fail)"));
            LoadRewarded();
            return;
        }
        // A close delay of 0 lets the player leave at once; the reward depends on the Watched
        // report, not on the close.
        var ad = new FullWindowAd(AdKind.RewardedVideo, creative, Settings.HouseAdSeconds, 0);
        ad.Clicked += () => Raise(RewardedVideoClicked, where, "rewarded clicked");
        // The reward belongs to the end of the countdown, so it comes before RewardedVideoClosed,
        // and only once since the ad accepts a single report of being watched.
        ad.Watched += () =>
        {
            Raise(RewardedVideoEnded, "rewarded ended");
            if (ClientSideRewardCallbacks) Raise(RewardedVideoRewarded, where, "rewarded");
            else _log.Info("ad network: rewarded video watched; the reward is settled by the server (client-side reward callbacks are off)");
        };
        ad.Closed += () =>
        {
            if (!ad.WatchedToEnd) _log.Info("ad network: rewarded video closed before its end: no reward");
            // Cleared before LoadRewarded, which would otherwise take the video as still on screen
            // and load nothing.
            _rewardedOnScreen = null;
            Raise(RewardedVideoClosed, "rewarded closed");
            LoadRewarded();
        };
        // Taken before it goes on screen: a presenter may close it inside the show call, and the next one must still load.
        _rewarded = null;
        _rewardedOnScreen = ad;
        if (_stage.TryShow(ad) is { } error)
        {
            // Availability was not touched yet, so restoring the video needs no event: listeners
            // keep the true they were last told.
            _rewarded = creative;
            _rewardedOnScreen = null;
            ShowFailedLater(AdKind.RewardedVideo, error);
            return;
        }
        SetRewardedAvailable(false);
        Raise(RewardedVideoOpened, "rewarded opened");
        Raise(RewardedVideoStarted, "rewarded started");
        Impression(AdKind.RewardedVideo, creative, placement);
    }

    // ---- shared ----

    internal static string UnitName(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.RewardedVideo => "rewarded_video",
        _ => "app_open",
    };

    private ScheduledCall ScheduleLoad(AdKind kind, Action<HouseAdCreative> filled, Action<AdError> failed) =>
        _clock.Schedule(Settings.LoadSeconds, () =>
        {
            // The outcome is decided when the wait ends, not when the load is asked for. With 1 s
            // loads, Init at 0 s and a load at 0.5 s, the network is started at 1 s and the load,
            // ending at 1.5 s, can fill.
            if (LoadOutcome() is { } error) failed(error);
            else filled(PickCreative(_random));
        });

    private AdError? LoadOutcome()
    {
        // Checked ahead of the fill rate, so a load that ends before the start takes no random
        // draw. After it, a fill rate of 0.25 fills on a draw of 0.2 and gives NoFill on 0.25.
        if (!IsStarted) return new AdError(AdErrorCodes.NotStarted, "the ad network has not been started");
        return HouseAdFill.Decide(Settings, _random);
    }

    /// <summary>
    /// The drawn number is cast straight to the enum, so its members must stay numbered from 0
    /// without gaps; a new member then joins the draw by itself.
    /// </summary>
    internal static HouseAdCreative PickCreative(GameRandom random) => (HouseAdCreative)random.Range(0, Enum.GetValues<HouseAdCreative>().Length);

    /// <summary>
    /// Callers come here only after the stage accepted the ad. An interstitial showing Outfits is
    /// reported as unit interstitial, instance house_outfits, with 0.008 dollars at the default
    /// price.
    /// </summary>
    private void Impression(AdKind kind, HouseAdCreative creative, string placement)
    {
        var data = new ImpressionData(kind, NetworkName, UnitName(kind), "house_" + creative.ToString().ToLowerInvariant(), placement, Settings.PriceOf(kind));
        _log.Info($"ad network: impression {data}");
        Raise(ImpressionDataReady, data, "impression data ready");
        Raise(ImpressionSuccess, data, "impression success");
    }

    // A show failure is reported at the next advance, never inside the show call, as a real network would.
    private void ShowFailedLater(AdKind kind, AdError error)
    {
        string what = kind == AdKind.Interstitial ? "interstitial show failed" : "rewarded show failed";
        _log.Debug($"ad network: {what}: {error}");
        // The event is read when the scheduled call runs, so a handler added just after the show
        // call still hears of the failure.
        _clock.Schedule(0, () => Raise(kind == AdKind.Interstitial ? InterstitialShowFailed : RewardedVideoShowFailed, error, what));
    }

    private void Raise(Action? handlers, string what)
    {
        if (handlers is null) return;
        // An exception from a handler is logged and goes no further, so the steps after a raise,
        // such as loading the next rewarded video, still run. Handlers subscribed after the one
        // that threw are skipped for that raise.
        try { handlers(); }
        catch (Exception e) { _log.Exception(e, $"ad network: a handler of '{what}' failed"); }
    }

    private void Raise<T>(Action<T>? handlers, T value, string what)
    {
        if (handlers is null) return;
        try { handlers(value); }
        catch (Exception e) { _log.Exception(e, $"ad network: a handler of '{what}' failed"); }
    }
}
