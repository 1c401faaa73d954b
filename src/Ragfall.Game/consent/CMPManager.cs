using System.Collections;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game;

/// <summary>
/// The start-up sequence from launch to the first ad. It shows the loading overlay, fetches the
/// remote configuration once analytics is ready, and decides on the remote switch "on_off_CMP"
/// (waiting at most <see cref="SwitchWaitSeconds"/> of game time, then falling back to the switch
/// stored by an earlier run, else on). With the switch on it runs the consent form, pausing the
/// game while the form is up; then it starts the ads facade and the app-open ads.
/// </summary>
public sealed class CMPManager : Behaviour
{
    public const string ShownKey = "cmp_is_showed";
    public const string SwitchKey = "Keyon_off_CMP";
    public const string RemoteSwitch = "on_off_CMP";
    public const float SwitchWaitSeconds = 3f;

    private readonly IAnalytics? _analytics;
    private readonly LocalConsent? _consent;

    /// <summary>A manager with nothing behind it, as a lookup would make: it says so and starts nothing.</summary>
    public CMPManager() { }

    public CMPManager(IAnalytics analytics, LocalConsent consent)
    {
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _consent = consent ?? throw new ArgumentNullException(nameof(consent));
    }

    public static CMPManager? Instance { get; private set; }

    /// <summary>The consent service the flow asks; the settings screen's privacy options use it too.</summary>
    public LocalConsent? Consent => _consent;

    /// <summary>Set by the consent form wrapper when the consent step reaches the screen; never reset.</summary>
    public static bool pause;

    /// <summary>The launch overlay.</summary>
    public PopupLoadingAds? panelLoad;

    public bool _initialized { get; private set; }
    public bool _continue { get; private set; }
    public bool _called { get; private set; }

    /// <summary>The remote switch has been read from a fresh fetch.</summary>
    public bool config_loaded { get; private set; }

    /// <summary>The decision taken by <see cref="Show"/>: the consent form step runs; null before it is taken.</summary>
    public bool? Required { get; private set; }

    /// <summary>"cmp_is_showed": a consent step with the switch on has completed in some run.</summary>
    public bool cmp_is_showed
    {
        get => Runtime.Store.GetInt(ShownKey, 0) == 1;
        set => Runtime.Store.SetInt(ShownKey, value ? 1 : 0);
    }

    private Log Log => Runtime.Log;

    protected override void Awake()
    {
        if (Instance is { } live && live != this && !live.IsDestroyed && !live.SceneObject.IsDestroyed && live.Runtime == Runtime)
        {
            DestroyImmediate(SceneObject);
            return;
        }
        Instance = this;
        if (_consent is not null) ServiceClockDriver.Ensure(Runtime, _consent.Clock);
        if (panelLoad is null) Log.Warning("CMPManager: there is no loading overlay to show");
        panelLoad?.Show();
    }

    protected override void Start()
    {
        if (_analytics is null || _consent is null)
        {
            Log.Error("CMPManager: made without the analytics and consent services; advertising does not start this run");
            return;
        }
        StartRoutine(WaitForSwitch());
        StartRoutine(FetchWhenReady());
    }

    private IEnumerator WaitForSwitch()
    {
        if (cmp_is_showed)
        {
            yield return new WaitUntil(() => Instance is not null);
            panelLoad?.End();
        }
        float timer = 0f;
        yield return null;
        while (true)
        {
            timer += Time.DeltaTime;
            if (config_loaded || timer >= SwitchWaitSeconds)
            {
                Show(Runtime.Store.GetInt(SwitchKey, 1) == 1);
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator FetchWhenReady()
    {
        yield return new WaitUntil(() => AnalyticsRemote.initialized);
        yield return null;
        if (FetchDataAsync() is not { } fetch) yield break;
        // Looked at once a frame on the main thread, so the frame the answer lands in never depends on a worker thread.
        yield return new WaitUntil(() => fetch.IsCompleted);
        FetchComplete(fetch);
    }

    /// <summary>Starts a fetch of the remote configuration that always asks again; null when it could not start.</summary>
    public Task? FetchDataAsync()
    {
        Log.Info("Fetching data...");
        try
        {
            return _analytics!.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            Log.Exception(e, "CMPManager: the fetch could not start");
            return null;
        }
    }

    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        if (IsDestroyed) return;
        if (!fetchTask.IsCompleted)
        {
            Log.Error("Retrieval hasn't finished.");
            return;
        }
        if (fetchTask.IsFaulted) Log.Debug("CMPManager: the fetch failed: " + fetchTask.Exception!.GetBaseException().Message);
        var analytics = _analytics!;
        var status = analytics.LastFetchStatus;
        if (status != RemoteFetchStatus.Success)
        {
            Log.Error($"FetchComplete was unsuccessful; LastFetchStatus: {status}");
            return;
        }
        StartRoutine(Activate(analytics.ActivateAsync()));
    }

    // The activation's own result is not looked at.
    private IEnumerator Activate(Task activation)
    {
        yield return new WaitUntil(() => activation.IsCompleted);
        if (activation.IsFaulted) Log.Debug("CMPManager: the activation failed: " + activation.Exception!.GetBaseException().Message);
        var store = Runtime.Store;
        // A configuration without the switch says nothing about it: the stored one stands.
        if (_analytics!.TryGetBoolean(RemoteSwitch, out bool on)) store.SetInt(SwitchKey, on ? 1 : 0);
        else Log.Info($"CMPManager: the remote configuration has no {RemoteSwitch}; the stored switch stands");
        Log.Info($"on_off_CMP: {(store.GetInt(SwitchKey, 1) == 1 ? "True" : "False")}");
        config_loaded = true;
    }

    /// <summary>The one decision of the run: with <paramref name="require"/> the consent form step runs, else it is skipped.</summary>
    public void Show(bool require)
    {
        if (_called) return;
        _called = true;
        Required = require;
        if (require)
        {
            StartRoutine(StartAdvertising());
            StartRoutine(PauseWhileFormIsUp());
            CMPForm.ShowConsentForm(_consent!, Log, OnConsent);
            return;
        }
        _initialized = true;
        StartRoutine(StartAdvertising());
        panelLoad?.End();
    }

    private void OnConsent(bool ok)
    {
        // The result is not looked at: an error ends the step as an answer would.
        if (!cmp_is_showed)
        {
            panelLoad?.End();
            cmp_is_showed = true;
        }
        _initialized = true;
        _continue = true;
    }

    private IEnumerator StartAdvertising()
    {
        yield return new WaitUntil(() => _initialized);
        yield return new WaitUntil(() => AdsAdapter.Instance is not null);
        AdsAdapter.Instance!.Init();
        yield return new WaitUntil(() => AppOpenAdManager.Instance is not null);
        AppOpenAdManager.Instance!.Init();
    }

    private IEnumerator PauseWhileFormIsUp()
    {
        yield return new WaitUntil(() => pause);
        if (_continue) yield break;
        Time.TimeScale = 0f;
        Runtime.Audio.PauseAll();
        yield return new WaitUntil(() => _continue);
        Time.TimeScale = 1f;
        Runtime.Audio.ResumeAll();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the manager and the pause flag, for tests that start the game again in one process.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        pause = false;
    }
}
