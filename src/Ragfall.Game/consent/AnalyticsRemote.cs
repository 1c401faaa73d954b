using Ragfall.Engine;
using Ragfall.Game.VarnoSDK;
using Ragfall.Game.VarnoSDK.Singleton;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// Starts the analytics service once per run: checks its dependencies and, when they are
/// available, raises <see cref="initialized"/> (the ads facade and the consent flow wait for it)
/// and starts the push-topic step with the display language and the device's time zone.
/// </summary>
public sealed class AnalyticsRemote : VSDK_PersistentSingleton<AnalyticsRemote>
{
    /// <summary>True once the dependency check has passed; never reset during a run.</summary>
    public static bool initialized;

    private readonly AnalyticsRemoteServices? _services;

    /// <summary>A component with no services, as a lookup creates it: it reports that and starts nothing.</summary>
    public AnalyticsRemote() { }

    public AnalyticsRemote(AnalyticsRemoteServices services) => _services = services ?? throw new ArgumentNullException(nameof(services));

    /// <summary>The result of the last dependency check.</summary>
    public AnalyticsDependencyStatus dependencyStatus { get; private set; } = AnalyticsDependencyStatus.UnavailableOther;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        if (_services is null)
        {
            Runtime.Log.Error("AnalyticsRemote: made without the analytics service; analytics stay off this run");
            return;
        }
        ServiceClockDriver.Ensure(Runtime, _services.Topics.Clock);
        var dispatcher = Runtime.Dispatcher;
        Task<AnalyticsDependencyStatus> check;
        try
        {
            check = _services.Analytics.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Runtime.Log.Exception(e, "AnalyticsRemote: the dependency check failed");
            return;
        }
        // A check that is already done continues at once; either way the result is handled on the main thread.
        check.ContinueWith(t => dispatcher.Post(() => OnChecked(t)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void OnChecked(Task<AnalyticsDependencyStatus> check)
    {
        if (IsDestroyed) return;
        if (check.IsFaulted) Runtime.Log.Exception(check.Exception!.GetBaseException(), "AnalyticsRemote: the dependency check failed");
        dependencyStatus = check.IsCompletedSuccessfully ? check.Result : AnalyticsDependencyStatus.UnavailableOther;
        if (dependencyStatus != AnalyticsDependencyStatus.Available)
        {
            Runtime.Log.Error($"AnalyticsRemote: could not resolve all analytics dependencies: {dependencyStatus}");
            return;
        }
        initialized = true;
        var s = _services!;
        VSDK.Notification.Initialize(LanguageDictionary.GetLanguage(s.Localisation), s.Locale.TimeZone,
            new PushTopicServices(Runtime.Store, s.Topics, s.Locale, s.Time, Runtime.Log, () => Time.RealtimeSinceStartup));
    }
}
