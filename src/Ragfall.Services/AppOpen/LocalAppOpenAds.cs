using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The desktop's app-open ads: the same house ads and settings as <see cref="LocalAdNetwork"/>,
/// loaded for one ad unit after the load latency, shown over the whole window and closable at once.
/// </summary>
public sealed class LocalAppOpenAds
{
    private readonly ServiceClock _clock;
    private readonly HouseAdStage _stage;
    private readonly Log _log;
    private readonly GameRandom _random;
    private bool _starting;

    public LocalAppOpenAds(AdNetworkSettings settings, ServiceClock clock, HouseAdStage stage, Log log, GameRandom random)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        settings.Validate();
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _stage = stage ?? throw new ArgumentNullException(nameof(stage));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>The timeline this stand-in reports on; the game advances it once a frame.</summary>
    public ServiceClock Clock => _clock;

    public AdNetworkSettings Settings { get; }

    /// <summary>Fed by the game from the window's focus; the app-open ads show on the return to the foreground.</summary>
    public AppStateNotifier AppState { get; } = new();

    public bool IsInitialised { get; private set; }

    /// <summary>Starts the app-open ads; <paramref name="completed"/> runs after the load latency, on the main thread.</summary>
    public void Initialize(Action<bool> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (IsInitialised || _starting)
        {
            _log.Warning("app-open ads: already started; a second start is ignored");
            _clock.Schedule(0, () => completed(IsInitialised));
            return;
        }
        _starting = true;
        _clock.Schedule(Settings.LoadSeconds, () =>
        {
            _starting = false;
            IsInitialised = true;
            _log.Info("app-open ads: started");
            Guard(() => completed(true), "the start callback");
        });
    }

    /// <summary>Loads an ad for the unit; exactly one of the callback's two values is set, after the load latency.</summary>
    public void Load(string adUnitId, Action<AppOpenAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        _clock.Schedule(Settings.LoadSeconds, () =>
        {
            AdError? error = !IsInitialised ? new AdError(AdErrorCodes.NotStarted, "app-open ads have not been started")
                : adUnitId != Settings.AppOpenAdUnit ? new AdError(AdErrorCodes.UnknownAdUnit, $"no ad unit {Log.Name(adUnitId)}")
                : HouseAdFill.Decide(Settings, _random);
            if (error is not null)
            {
                _log.Debug($"app-open ads: load failed: {error}");
                Guard(() => completed(null, error), "the load callback");
                return;
            }
            var ad = new AppOpenAd(this, adUnitId, LocalAdNetwork.PickCreative(_random), _clock.Now);
            _log.Debug($"app-open ads: loaded ({ad.Creative})");
            Guard(() => completed(ad, null), "the load callback");
        });
    }

    internal void Show(AppOpenAd ad)
    {
        if (Settings.FailShows)
        {
            FailLater(ad, new AdError(AdErrorCodes.ShowFailed, "show failed (the settings make every show fail)"));
            return;
        }
        var window = new FullWindowAd(AdKind.AppOpen, ad.Creative, Settings.HouseAdSeconds, 0);
        window.Clicked += ad.RaiseClicked;
        window.Closed += ad.RaiseClosed;
        if (_stage.TryShow(window) is { } error)
        {
            FailLater(ad, error);
            return;
        }
        long micros = (long)Math.Round(Settings.AppOpenPrice * 1_000_000);
        _log.Info($"app-open ads: impression, {micros} micro-USD");
        ad.RaiseOpened();
        ad.RaiseImpression();
        ad.RaisePaid(new AdValue(micros, "USD"));
    }

    internal void FailLater(AppOpenAd ad, AdError error)
    {
        _log.Debug($"app-open ads: show failed: {error}");
        _clock.Schedule(0, () => ad.RaiseFailed(error));
    }

    internal void Raise(Action? handlers, string what) => Guard(() => handlers?.Invoke(), what);

    internal void Raise<T>(Action<T>? handlers, T value, string what) => Guard(() => handlers?.Invoke(value), what);

    private void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { _log.Exception(e, $"app-open ads: a handler of '{what}' failed"); }
    }
}
