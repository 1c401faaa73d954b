using Ragfall.Engine;
using Ragfall.Game.ZUVMediation;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Consent;

/// <summary>
/// The start-up sequence in a scene of its own: the consent flow manager with the loading overlay
/// and the consent form drawn on the ads layer, the ads facade and the app-open ads, over the
/// local consent and ad stand-ins on the manual clock. The remote configuration is scripted, so a
/// test decides when (and how) the fetch ends.
/// </summary>
internal sealed class ConsentFlowScene : IDisposable
{
    public ConsentFlowScene(ConsentSettings? consent = null, Action<IKeyValueStore>? prepare = null, bool analyticsReady = true, IKeyValueStore? store = null)
    {
        store ??= new MemoryStore();
        prepare?.Invoke(store);
        Scene = new ServiceScene(Build, new ServiceSettings { Consent = consent ?? new ConsentSettings() }, store: store);
        AnalyticsRemote.initialized = analyticsReady;
    }

    public ServiceScene Scene { get; }
    public ScriptedRemote Remote { get; } = new();
    public RecordingAttribution Attribution { get; } = new();
    public Runtime Runtime => Scene.Runtime;
    public IKeyValueStore Store => Scene.Store;
    public CMPManager Manager => CMPManager.Instance ?? throw new InvalidOperationException("no consent flow manager");
    public PopupLoadingAds Overlay { get; private set; } = null!;
    public ConsentFormScreen Form { get; private set; } = null!;
    public bool Paused => Runtime.Time.TimeScale == 0f;

    private void Build(ServiceScene scene, Runtime runtime)
    {
        new SceneObject(runtime, "EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject(runtime, "Advertising");
        var network = scene.Services.Ads;
        var facade = new SceneObject(runtime, nameof(AdsAdapter), root.Transform).AddComponent(new AdsAdapter(new AdsServices(Remote, Attribution, network,
            () => new ZUVMediation_Main_Adapter(network, Remote, Attribution, AdNetworkSettings.DefaultAppKey, "test_platform")))
        {
            canvas_GDPR = r => AdConsentCanvas.Build(r, network),
        });
        if (AdsAdapter.Instance != facade)
        {
            runtime.DestroyImmediate(root);
            return;
        }
        var canvas = OverlayCanvas.Create(runtime, "AdCanvas", root.Transform, OverlayLayers.Banner);
        Form = ConsentFormScreen.Build(canvas);
        scene.Services.Consent.AttachPresenter(Form);
        Overlay = LoadingOverlay.Build(canvas.Transform);
        new SceneObject(runtime, nameof(AppOpenAdManager), root.Transform).AddComponent(new AppOpenAdManager(scene.Services.AppOpenAds));
        new SceneObject(runtime, nameof(CMPManager), root.Transform).AddComponent(new CMPManager(Remote, scene.Services.Consent) { panelLoad = Overlay });
    }

    public bool OverlayShown => Overlay.SceneObject.ActiveSelf;

    public void RunSeconds(double seconds) => Scene.RunSeconds(seconds);

    public void Dispose() => Scene.Dispose();

    /// <summary>Remote configuration whose fetch the test ends: in time, late, or with a failure.</summary>
    internal sealed class ScriptedRemote : IAnalytics
    {
        private readonly Dictionary<string, bool> _values = new(StringComparer.Ordinal);
        private TaskCompletionSource? _fetch;

        public int Fetches { get; private set; }
        public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Pending;
        public List<string> Events { get; } = new();

        public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters) => Events.Add(name);

        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);

        public Task FetchAsync(TimeSpan cacheExpiration)
        {
            Fetches++;
            LastFetchStatus = RemoteFetchStatus.Pending;
            _fetch = new TaskCompletionSource();
            return _fetch.Task;
        }

        /// <summary>Ends the pending fetch; <paramref name="on"/> null leaves the switch out of the configuration.</summary>
        public void Succeed(bool? on)
        {
            if (on is bool value) _values["on_off_CMP"] = value;
            LastFetchStatus = RemoteFetchStatus.Success;
            (_fetch ?? throw new InvalidOperationException("no fetch is pending")).SetResult();
        }

        public void Fail()
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            (_fetch ?? throw new InvalidOperationException("no fetch is pending")).SetException(new IOException("offline"));
        }

        public Task<bool> ActivateAsync() => Task.FromResult(true);

        public bool GetBoolean(string key) => _values.TryGetValue(key, out var v) && v;

        public bool TryGetBoolean(string key, out bool value) => _values.TryGetValue(key, out value);
    }
}
