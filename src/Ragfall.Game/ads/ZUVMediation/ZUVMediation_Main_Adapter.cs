/*
 * Drives banners, interstitials and rewarded videos on a LocalAdNetwork that the caller passes in.
 * Setup configures the network, hooks the handlers and starts it; OnInitCompleted then asks for
 * the first banner and interstitial, and from there the handlers keep the statuses current and ask
 * for replacements. A rewarded request lives as a pair of callbacks between ShowRewardedAd and the
 * event that ends it, when Complete or Fail empties the pair and runs one of the two. OnDestroy
 * undoes the subscriptions Setup made.
 */
using System.Globalization;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.ZUVMediation;

/// <summary>
/// The adapter over the local ad network: starts it, follows every ad event with a status per
/// format, reloads interstitials and banners at once after every failure or close, ends a
/// rewarded request through its two callbacks (with an interstitial standing in for a missing
/// video when asked), and reports each impression's revenue to analytics and to attribution.
/// </summary>
public sealed class ZUVMediation_Main_Adapter : ZUVMediation_Adapter
{
    public const string Currency = "USD";
    private const string Tag = "ZUVMediation > ";

    private readonly LocalAdNetwork _network;
    private readonly IAnalytics _analytics;
    private readonly IAttribution _attribution;
    /// <summary>
    /// Set by the first Setup and never cleared: it blocks a second round of subscriptions, which
    /// would run each handler twice per event, and tells OnDestroy whether there is anything to
    /// unsubscribe.
    /// </summary>
    private bool _setUp;

    /// <param name="appKey">identifies the app to the network: 9 lower-case hexadecimal characters, a setting of the build</param>
    /// <param name="platformName">the mediation platform's name reported with every impression, a setting of the build</param>
    public ZUVMediation_Main_Adapter(LocalAdNetwork network, IAnalytics analytics, IAttribution attribution, string appKey, string platformName)
    {
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
        this.appKey = appKey ?? throw new ArgumentNullException(nameof(appKey));
        ArgumentException.ThrowIfNullOrWhiteSpace(platformName);
        PlatformName = platformName;
    }

    /// <summary>The adapter over the desktop services, with the app key and platform name from their settings.</summary>
    public static ZUVMediation_Main_Adapter Over(DesktopServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return new ZUVMediation_Main_Adapter(services.Ads, services.Analytics, services.Attribution, services.Settings.Ads.AppKey, services.Settings.Ads.PlatformName);
    }

    public string appKey { get; }
    public string PlatformName { get; }

    private Log Log => Runtime.Log;

    protected override void Awake() => ServiceClockDriver.Ensure(Runtime, _network.Clock);

    /// <summary>
    /// Nothing here asks for an ad until the network, started at the end of this method, reports
    /// its start to OnInitCompleted. Later calls change nothing, not even the backup flag.
    /// </summary>
    public override void Setup(bool isInterBackupForReward)
    {
        if (_setUp)
        {
            Log.Warning(Tag + "Setup runs once per adapter; the second call is ignored");
            return;
        }
        _setUp = true;
        _network.SetMetaData("is_child_directed", "false");
        _network.SetNetworkStateTracking(true);
        this.isInterBackupForReward = isInterBackupForReward;
        _network.SetClientSideRewardCallbacks(true);
        Log.Debug(Tag + "advertiser id: " + _network.AdvertiserId);
        Log.Debug(Tag + "running the integration check");
        _network.ValidateIntegration();
        Log.Debug(Tag + "plug-in version: " + _network.PluginVersion);

        // These handlers are attached before Init, so an event raised during the start already
        // finds them. Each line has its counterpart in OnDestroy; a handler added here must be
        // removed there as well.
        _network.BannerLoaded += OnBannerLoaded;
        _network.BannerLoadFailed += OnBannerLoadFailed;
        _network.BannerClicked += OnBannerClicked;
        _network.BannerScreenPresented += OnBannerScreenPresented;
        _network.BannerScreenDismissed += OnBannerScreenDismissed;
        _network.BannerLeftApplication += OnBannerLeftApplication;
        _network.InterstitialReady += OnInterstitialReady;
        _network.InterstitialLoadFailed += OnInterstitialLoadFailed;
        _network.InterstitialShowSucceeded += OnInterstitialShowSucceeded;
        _network.InterstitialShowFailed += OnInterstitialShowFailed;
        _network.InterstitialClicked += OnInterstitialClicked;
        _network.InterstitialOpened += OnInterstitialOpened;
        _network.InterstitialClosed += OnInterstitialClosed;
        _network.RewardedVideoOpened += OnRewardedOpened;
        _network.RewardedVideoClosed += OnRewardedClosed;
        _network.RewardedVideoAvailabilityChanged += OnRewardedAvailabilityChanged;
        _network.RewardedVideoStarted += OnRewardedStarted;
        _network.RewardedVideoEnded += OnRewardedEnded;
        _network.RewardedVideoRewarded += OnRewardedRewarded;
        _network.RewardedVideoShowFailed += OnRewardedShowFailed;
        _network.RewardedVideoClicked += OnRewardedClicked;
        _network.ImpressionSuccess += OnImpressionSuccess;
        _network.ImpressionDataReady += OnImpressionDataReady;

        Log.Debug(Tag + "starting the ad network");
        _network.Init(appKey);
        // Subscribed after the start call: the network reports its start later, never inside it.
        _network.InitCompleted += OnInitCompleted;
    }

    /// <summary>
    /// Shows an interstitial only if the network has one ready; otherwise it logs and returns, with
    /// no callback and no new load. Reloading is left to the close and failure handlers.
    /// </summary>
    public override void ShowInterstitial()
    {
        Log.Debug(Tag + "ShowInterstitial");
        if (_network.IsInterstitialReady()) _network.ShowInterstitial();
        else Log.Debug(Tag + "no interstitial is ready");
    }

    /// <summary>
    /// Picks one of three routes. With a video available the network shows it, and
    /// OnRewardedRewarded or OnRewardedShowFailed ends the request. With none, but the backup flag
    /// on and an interstitial ready, that interstitial plays and its close runs onVideoComplete, so
    /// the player is paid as for a video. Otherwise onVideoFail runs before this method returns.
    /// </summary>
    public override void ShowRewardedAd(Action? onVideoComplete, Action? onVideoFail)
    {
        // Stored before anything is shown, because the handlers find the callbacks only through
        // these properties. A request that was still pending is replaced and neither of its
        // callbacks runs.
        this.onVideoComplete = onVideoComplete;
        this.onVideoFail = onVideoFail;
        Log.Debug(Tag + "ShowRewardedAd");
        if (_network.IsRewardedVideoAvailable())
        {
            _network.ShowRewardedVideo();
            return;
        }
        // The interstitial's close or show failure ends the pending request, as a video's would.
        if (isInterBackupForReward && _network.IsInterstitialReady()) ShowInterstitial();
        else Fail();
        Log.Debug(Tag + "no rewarded video is available");
    }

    /// <summary>
    /// Showing and hiding leave banner_status as it is; only the banner handlers write it.
    /// </summary>
    public override void ShowBanner() => _network.DisplayBanner();

    public override void HideBanner() => _network.HideBanner();

    protected override void OnApplicationPause(bool paused)
    {
        Log.Debug(Tag + "OnApplicationPause: " + paused);
        _network.OnApplicationPause(paused);
    }

    /// <summary>
    /// Called after init and again after each close, failed load or failed show, so that a next
    /// interstitial is on its way. The status then stays at loading until a handler reports back.
    /// </summary>
    private void LoadInterstitial()
    {
        Log.Debug(Tag + "loading an interstitial");
        _network.LoadInterstitial();
        inter_status = ads_status.loading;
    }

    /// <summary>
    /// Unlike LoadInterstitial it writes no status, so after a failure banner_status stays
    /// load_failed while the retry runs, until OnBannerLoaded.
    /// </summary>
    private void LoadBanner() => _network.LoadBanner(BannerSize.Standard, BannerPosition.Bottom);

    // Both pending callbacks are cleared before the one that ends the request runs, so a callback
    // that asks for the next video at once keeps its own pair.
    private void Complete()
    {
        var complete = onVideoComplete;
        onVideoComplete = null;
        onVideoFail = null;
        complete?.Invoke();
    }

    /// <summary>
    /// Same steps as Complete, but for onVideoFail. With no request pending the copy is null and
    /// nothing runs.
    /// </summary>
    private void Fail()
    {
        var fail = onVideoFail;
        onVideoComplete = null;
        onVideoFail = null;
        fail?.Invoke();
    }

    // ---- handlers, in the order Setup subscribes them ----

    internal void OnInitCompleted()
    {
        Log.Debug(Tag + "init completed");
        // The first loads wait for this event because the network has now reported its start.
        // Rewarded videos have no load call in this class; their availability arrives through
        // OnRewardedAvailabilityChanged.
        LoadBanner();
        LoadInterstitial();
    }

    internal void OnBannerLoaded()
    {
        Log.Debug(Tag + "banner loaded");
        banner_status = ads_status.loaded;
    }

    internal void OnBannerLoadFailed(AdError error)
    {
        Log.Debug($"{Tag}banner load failed: code {error.Code}, {error.Description}");
        banner_status = ads_status.load_failed;
        LoadBanner();
    }

    internal void OnBannerClicked() => Log.Debug(Tag + "banner clicked");

    internal void OnBannerScreenPresented()
    {
        Log.Debug(Tag + "banner screen presented");
        banner_status = ads_status.showing;
    }

    internal void OnBannerScreenDismissed()
    {
        Log.Debug(Tag + "banner screen dismissed");
        banner_status = ads_status.hide;
    }

    internal void OnBannerLeftApplication() => Log.Debug(Tag + "banner left application");

    internal void OnInterstitialReady()
    {
        Log.Debug(Tag + "interstitial ready");
        inter_status = ads_status.loaded;
    }

    internal void OnInterstitialLoadFailed(AdError error)
    {
        Log.Debug($"{Tag}interstitial load failed: code {error.Code}, {error.Description}");
        inter_status = ads_status.not_ready;
        LoadInterstitial();
    }

    /// <summary>
    /// inter_status does not move to showing: it stays loaded until the close or a show failure
    /// starts the next load.
    /// </summary>
    internal void OnInterstitialShowSucceeded() => Log.Debug(Tag + "interstitial show succeeded");

    internal void OnInterstitialShowFailed(AdError error)
    {
        Log.Debug($"{Tag}interstitial show failed: code {error.Code}, {error.Description}");
        // The reload comes before Fail, so the caller's callback runs with the next interstitial
        // already requested. With no request pending, Fail does nothing.
        LoadInterstitial();
        Fail();
    }

    internal void OnInterstitialClicked() => Log.Debug(Tag + "interstitial clicked");

    internal void OnInterstitialOpened() => Log.Debug(Tag + "interstitial opened");

    internal void OnInterstitialClosed()
    {
        Log.Debug(Tag + "interstitial closed");
        LoadInterstitial();
        // Ends a rewarded request for which this interstitial stood in; when no request is pending
        // it does nothing.
        Complete();
    }

    internal void OnRewardedOpened() => Log.Debug(Tag + "rewarded video opened");

    internal void OnRewardedClosed() => Log.Debug(Tag + "rewarded video closed");

    internal void OnRewardedAvailabilityChanged(bool available)
    {
        Log.Debug(Tag + "rewarded video availability changed: " + available);
        // Uses just two states: a video that goes away counts as loading again. ShowRewardedAd
        // does not read this status; it asks the network.
        reward_status = available ? ads_status.loaded : ads_status.loading;
    }

    internal void OnRewardedStarted() => Log.Debug(Tag + "rewarded video started");

    internal void OnRewardedEnded() => Log.Debug(Tag + "rewarded video ended");

    /// <summary>
    /// The reward event, not the end or close of the video, is what runs onVideoComplete. The
    /// placement's amount and name are logged and not passed on.
    /// </summary>
    internal void OnRewardedRewarded(RewardedPlacement placement)
    {
        Log.Debug($"{Tag}rewarded video rewarded: amount {placement.RewardAmount}, name {placement.RewardName}");
        Complete();
    }

    internal void OnRewardedShowFailed(AdError error)
    {
        Log.Debug($"{Tag}rewarded video show failed: code {error.Code}, {error.Description}");
        Fail();
    }

    internal void OnRewardedClicked(RewardedPlacement placement) => Log.Debug($"{Tag}rewarded video clicked: name {placement.RewardName}");

    internal void OnImpressionDataReady(ImpressionData? data) { }

    internal void OnImpressionSuccess(ImpressionData? data)
    {
        Log.Debug(Tag + "impression success: " + (data?.ToString() ?? "no data"));
        if (data is null) return;
        // A missing revenue is reported as 0, so the impression still reaches both services; only
        // an impression without data is dropped.
        double revenue = data.Revenue ?? 0;
        _analytics.LogEventSafely(Log, "ad_impression",
            AnalyticsParameter.String("ad_platform", PlatformName),
            AnalyticsParameter.String("ad_source", data.AdNetwork),
            AnalyticsParameter.String("ad_unit_name", data.AdUnit),
            AnalyticsParameter.String("ad_format", data.InstanceName),
            AnalyticsParameter.Double("value", revenue),
            AnalyticsParameter.String("currency", Currency));
        // The same six fields as the analytics event, as text. Invariant formatting makes a
        // revenue of 0.0125 read 0.0125 on every machine, where a culture with a decimal comma
        // would give 0,0125.
        var values = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["ad_platform"] = PlatformName,
            ["ad_source"] = data.AdNetwork,
            ["ad_unit_name"] = data.AdUnit,
            ["ad_format"] = data.InstanceName,
            ["value"] = revenue.ToString("R", CultureInfo.InvariantCulture),
            ["currency"] = Currency,
        };
        // A failing report is logged and goes no further, so the exception does not travel back
        // into the network that raised the event.
        try
        {
            _attribution.ReportAdRevenue(new AdRevenueReport(PlatformName, MediationNetworkType.LocalAdNetwork, revenue, Currency, values));
        }
        catch (Exception e)
        {
            Log.Exception(e, Tag + "the ad revenue report failed");
        }
    }

    protected override void OnDestroy()
    {
        // Without Setup nothing was subscribed. After it, the network may outlive this component,
        // and a handler left attached would keep the destroyed adapter reachable and go on being
        // called.
        if (!_setUp) return;
        _network.InitCompleted -= OnInitCompleted;
        _network.BannerLoaded -= OnBannerLoaded;
        _network.BannerLoadFailed -= OnBannerLoadFailed;
        _network.BannerClicked -= OnBannerClicked;
        _network.BannerScreenPresented -= OnBannerScreenPresented;
        _network.BannerScreenDismissed -= OnBannerScreenDismissed;
        _network.BannerLeftApplication -= OnBannerLeftApplication;
        _network.InterstitialReady -= OnInterstitialReady;
        _network.InterstitialLoadFailed -= OnInterstitialLoadFailed;
        _network.InterstitialShowSucceeded -= OnInterstitialShowSucceeded;
        _network.InterstitialShowFailed -= OnInterstitialShowFailed;
        _network.InterstitialClicked -= OnInterstitialClicked;
        _network.InterstitialOpened -= OnInterstitialOpened;
        _network.InterstitialClosed -= OnInterstitialClosed;
        _network.RewardedVideoOpened -= OnRewardedOpened;
        _network.RewardedVideoClosed -= OnRewardedClosed;
        _network.RewardedVideoAvailabilityChanged -= OnRewardedAvailabilityChanged;
        _network.RewardedVideoStarted -= OnRewardedStarted;
        _network.RewardedVideoEnded -= OnRewardedEnded;
        _network.RewardedVideoRewarded -= OnRewardedRewarded;
        _network.RewardedVideoShowFailed -= OnRewardedShowFailed;
        _network.RewardedVideoClicked -= OnRewardedClicked;
        _network.ImpressionSuccess -= OnImpressionSuccess;
        _network.ImpressionDataReady -= OnImpressionDataReady;
    }
}
