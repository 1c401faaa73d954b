using System.Globalization;
using Ragfall.Engine;
using Ragfall.Game.ZUVMediation;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// The one entry point through which the game asks for ads. Callers reach it through
/// <see cref="Instance"/> and pass the player's highest unlocked level and the placement. It
/// forwards to the mediation adapter, counts the ads in "ads_count", reports each one to the
/// attribution and analytics services, starts advertising once consent is settled
/// (<see cref="Init"/>), and asks for an interstitial by itself after more than
/// <see cref="NoTouchSeconds"/> of game time without a touch.
/// </summary>
/// <remarks>
/// Until <see cref="Init"/> has made the adapter, requests are dropped without being counted or
/// reported; a rewarded request still calls its failure callback, so the player hears why.
/// </remarks>
public class AdsAdapter : Behaviour
{
    public const string AdsCountKey = "ads_count";

    /// <summary>The no-touch interstitial comes on the first frame strictly past this much scaled time.</summary>
    public const float NoTouchSeconds = 15f;

    /// <summary>A build made for development keeps the log; a release build switches it off (errors still reach the log file).</summary>
#if DEBUG
    public static readonly bool IsDevelopmentBuild = true;
#else
    public static readonly bool IsDevelopmentBuild = false;
#endif

    private const string Tag = "AdsAdapter > ";

    private readonly AdsServices? _services;
    private SceneObject? _canvasGDPR;

    /// <summary>A facade with no services behind it: every request is dropped (and a rewarded one fails).</summary>
    public AdsAdapter() { }

    public AdsAdapter(AdsServices services) => _services = services ?? throw new ArgumentNullException(nameof(services));

    /// <summary>The single live facade; null until the first one is created.</summary>
    public static AdsAdapter? Instance { get; private set; }

    /// <summary>The mediation adapter, made by <see cref="InitMediation"/>; null until then.</summary>
    public ZUVMediation_Adapter? adapter { get; private set; }

    /// <summary>Makes the in-house consent canvas, with a <see cref="PopupGDPR"/> on its root.</summary>
    public Func<Runtime, SceneObject>? canvas_GDPR { get; set; }

    /// <summary>The consent canvas while the in-house popup is up; null once it is gone.</summary>
    public SceneObject? canvasGDPR_instance => _canvasGDPR is { IsDestroyed: false } canvas ? canvas : null;

    /// <summary>Scaled seconds since the primary pointer was last held down.</summary>
    public float no_touch_duration { get; private set; }

    /// <summary>
    /// True while the player watches a replay of a push: like a full-window ad, that is not idling,
    /// and a replay's quick run through a long wait would otherwise count as many idle seconds.
    /// </summary>
    public bool WatchingReplay { get; set; }

    /// <summary>Whether this is a development build; a release build switches the log off when the facade is made.</summary>
    public bool DevelopmentBuild { get; init; } = IsDevelopmentBuild;

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Ads counted so far in this install, read from and written to the store each time.</summary>
    public int adscount
    {
        get => Runtime.Store.GetInt(AdsCountKey, 0);
        set => Runtime.Store.SetInt(AdsCountKey, value);
    }

    private Log Log => Runtime.Log;

    protected override void Awake()
    {
        if (Instance is { } live && live != this && IsLive(live) && live.Runtime == Runtime)
        {
            // A copy from a reloaded scene: the first facade keeps its place and its counts.
            DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
        Transform.Parent?.SceneObject.KeepAcrossLoads();
        if (!DevelopmentBuild)
        {
            Log.Info(Tag + "release build: the log is switched off from here; errors still reach the log file");
            Log.Enabled = false;
        }
    }

    /// <summary>Starts advertising once consent handling is over: the ad-revenue reporting, then the mediation adapter.</summary>
    public void Init()
    {
        if (Initialized)
        {
            Log.Warning(Tag + "Init runs once; the second call is ignored");
            return;
        }
        Initialized = true;
        if (_services is null)
        {
            Log.Error(Tag + "there is no ad network behind the facade; ads stay off this run");
            return;
        }
        try { _services.Attribution.StartAdRevenue(); }
        catch (Exception e) { Log.Exception(e, Tag + "starting the ad-revenue reporting failed"); }
        InitMediation();
    }

    /// <summary>Makes the mediation adapter and sets it up, at once when the player answered the consent popup before, else once they answer it.</summary>
    public void InitMediation()
    {
        if (_services is null || adapter is not null) return;
        var obj = new SceneObject(Runtime, "adapter", Transform);
        var made = obj.AddComponent(_services.CreateAdapter());
        adapter = made;

        var store = Runtime.Store;
        if (PopupGDPR.rate_gdpr(store))
        {
            _services.Network.SetConsent(PopupGDPR.rate_gdpr_value(store));
            Log.Debug(Tag + "consent was given an answer in an earlier run; starting the ad network");
            made.Setup(true);
            return;
        }
        if (canvas_GDPR is null)
        {
            Log.Error(Tag + "the consent popup is missing, so the player cannot be asked; the ad network is not started");
            return;
        }
        var canvas = canvas_GDPR(Runtime);
        _canvasGDPR = canvas;
        var popup = canvas.GetComponentInChildren<PopupGDPR>(includeInactive: true);
        if (popup is null)
        {
            Log.Error(Tag + "the consent canvas holds no consent popup; the ad network is not started");
            Runtime.DestroyImmediate(canvas);
            _canvasGDPR = null;
            return;
        }
        popup.onComplete += () =>
        {
            Log.Debug(Tag + "the consent popup was answered; starting the ad network");
            made.Setup(true);
        };
    }

    /// <summary>Asks for an interstitial at a placement; counted and reported whether or not one was ready.</summary>
    public virtual void ShowInterstitial(int level, where w)
    {
        if (adapter is null)
        {
            Log.Debug($"{Tag}interstitial at level {level}, {w}, dropped: advertising has not started");
            return;
        }
        adapter.ShowInterstitial();
        int count = adscount + 1;
        adscount = count;
        Report(count, level, w, "int");
    }

    /// <summary>
    /// Asks for a rewarded video; <paramref name="onComplete"/> runs when the reward is earned (and
    /// the ad is counted then), <paramref name="onFail"/> when no ad can be shown.
    /// </summary>
    public virtual void ShowRewardedVideo(Action? onComplete, Action? onFail, int level, where w)
    {
        if (adapter is null)
        {
            Log.Debug($"{Tag}rewarded video at level {level}, {w}, dropped: advertising has not started");
            Guard(onFail, "the failure callback");
            return;
        }
        adapter.ShowRewardedAd(() =>
        {
            Guard(onComplete, "the reward callback");
            int count = adscount + 1;
            adscount = count;
            Report(count, level, w, "rw");
        }, onFail);
    }

    /// <summary>Shows the banner strip at the bottom of the window.</summary>
    public virtual void ShowBanner()
    {
        if (adapter is null) Log.Debug(Tag + "banner request dropped: advertising has not started");
        else adapter.ShowBanner();
    }

    public virtual void HideBanner()
    {
        if (adapter is null) Log.Debug(Tag + "banner hide dropped: advertising has not started");
        else adapter.HideBanner();
    }

    /// <summary>Sends one event with one text parameter to the attribution service (unless stopped) and to analytics (once ready).</summary>
    public static void LogAttributionAndAnalytics(string eventName, string key, string value)
    {
        if (Instance is not { _services: { } services } facade || !IsLive(facade)) return;
        try
        {
            if (!services.Attribution.IsStopped)
                services.Attribution.SendEvent(eventName, new Dictionary<string, string>(1, StringComparer.Ordinal) { [key] = value });
            if (AnalyticsRemote.initialized)
                services.Analytics.LogEvent(eventName, AnalyticsParameter.String(key, value));
        }
        catch (Exception e)
        {
            facade.Log.Exception(e, $"{Tag}reporting '{eventName}' failed");
        }
    }

    private static void Report(int count, int level, where w, string kind)
    {
        string l = level.ToString(CultureInfo.InvariantCulture);
        if (count == 1) LogAttributionAndAnalytics("unique_user", l, l);
        LogAttributionAndAnalytics(string.Format(CultureInfo.InvariantCulture, "level {0} {1} at {2}", l, kind, w), l, l);
        LogAttributionAndAnalytics(string.Format(CultureInfo.InvariantCulture, "ads_count {0} at level {1} at {2}", count, l, w), l, l);
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        // A player watching a full-window ad is not idle: the next ad would be asked for over it. Nor is one watching a replay.
        if (input.GetMouseButton(0) || TouchHeld(input) || WatchingReplay || _services?.Network.IsFullWindowAdShowing == true)
        {
            no_touch_duration = 0f;
            return;
        }
        no_touch_duration += Time.DeltaTime;
        if (no_touch_duration <= NoTouchSeconds) return;
        no_touch_duration = 0f;
        ShowInterstitial(UIController.instace is { IsDestroyed: false } root ? root.level_unlock : Math.Max(0, Runtime.Store.GetInt("level_unlock", 0)), where.no_touch);
    }

    // The primary pointer is touch 0; the mouse stands in for it when there are no real touches.
    private static bool TouchHeld(Input input) =>
        input.TouchCount > 0 && input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled);

    private void Guard(Action? callback, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, $"{Tag}{what} failed"); }
    }

    private static bool IsLive(AdsAdapter facade) => !facade.IsDestroyed && !facade.SceneObject.IsDestroyed;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the facade, for tests that start the game again in one process.</summary>
    internal static void ResetStatics() => Instance = null;
}
