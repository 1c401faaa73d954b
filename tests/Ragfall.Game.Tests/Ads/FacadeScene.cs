using Ragfall.Engine;
using Ragfall.Game.ZUVMediation;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Ads;

/// <summary>
/// The ads facade in a scene of its own over the local ad network on the headless host's manual
/// clock, reporting to recording services. The facade is rebuilt with every scene load, as the
/// game's scene builder does; the first one stays in charge.
/// </summary>
internal sealed class FacadeScene : IDisposable
{
    public FacadeScene(AdNetworkSettings? ads = null, Action<IKeyValueStore>? prepare = null, bool analyticsReady = true, bool developmentBuild = true)
    {
        var store = new MemoryStore();
        prepare?.Invoke(store);
        Scene = new ServiceScene((scene, runtime) => Build(scene.Services.Ads, runtime, developmentBuild), new ServiceSettings { Ads = ads ?? new AdNetworkSettings() }, store: store);
        AnalyticsRemote.initialized = analyticsReady;
    }

    public ServiceScene Scene { get; }
    public RecordingAnalytics Analytics { get; } = new();
    public RecordingAttribution Attribution { get; } = new();
    public Runtime Runtime => Scene.Runtime;
    public IKeyValueStore Store => Scene.Store;
    public LocalAdNetwork Network => Scene.Services.Ads;
    public HeadlessAdPresenter Presenter => Scene.Presenter;
    public AdsAdapter Facade => AdsAdapter.Instance ?? throw new InvalidOperationException("no facade in charge");
    public List<AdsAdapter> Built { get; } = new();

    private void Build(LocalAdNetwork network, Runtime runtime, bool developmentBuild)
    {
        new SceneObject(runtime, "EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject(runtime, "Advertising");
        var services = new AdsServices(Analytics, Attribution, network,
            () => new ZUVMediation_Main_Adapter(network, Analytics, Attribution, AdNetworkSettings.DefaultAppKey, "test_platform"));
        Built.Add(new SceneObject(runtime, nameof(AdsAdapter), root.Transform).AddComponent(new AdsAdapter(services)
        {
            canvas_GDPR = r => AdConsentCanvas.Build(r, network),
            DevelopmentBuild = developmentBuild,
        }));
    }

    /// <summary>Starts advertising and runs past the network's start and first loads.</summary>
    public FacadeScene Started(double seconds = 2.1)
    {
        Facade.Init();
        Scene.RunSeconds(seconds);
        return this;
    }

    /// <summary>The names of the events the attribution service got, in order.</summary>
    public List<string> AttributionNames() => Attribution.Events.Select(e => e.Name).ToList();

    public List<string> AnalyticsNames() => Analytics.Events.Select(e => e.Name).Where(n => n != "ad_impression").ToList();

    public void Dispose() => Scene.Dispose();
}
