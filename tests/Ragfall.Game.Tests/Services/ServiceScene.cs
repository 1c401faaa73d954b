using System.Globalization;
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

/// <summary>
/// A headless runtime with the desktop services over its store, and a scene that the test builds
/// (again at every reload). The game's statics are reset first, so tests using it sit in
/// <see cref="UIRootCollection"/>. Reminders go to <see cref="Notifier"/>, never to the desktop.
/// </summary>
internal sealed class ServiceScene : IDisposable
{
    private readonly Action<ServiceScene, Runtime>? _build;

    public ServiceScene(Action<ServiceScene, Runtime>? build = null, ServiceSettings? settings = null, TimeProvider? time = null,
        IDeviceLocale? locale = null, string? dataFolder = null, IKeyValueStore? store = null)
    {
        GameStatics.Reset();
        _build = build;
        Store = store ?? new MemoryStore();
        Host = new HeadlessHost(new Builder(this), Store);
        Services = DesktopServices.Create(settings ?? new ServiceSettings(), Store, Host.Runtime.Log, seed: 1, dataFolder, time,
            locale ?? new FixedDeviceLocale(CultureInfo.GetCultureInfo("en-GB"), TimeZoneInfo.Utc), Notifier);
        Services.AdStage.Attach(Presenter);
        Host.Start();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public IKeyValueStore Store { get; }
    public DesktopServices Services { get; }
    public HeadlessAdPresenter Presenter { get; } = new();
    public RecordingNotifier Notifier { get; } = new();
    public MemoryLogSink Log => Host.LogSink;

    public void RunFrames(int frames) => Host.RunFrames(frames);
    public void RunSeconds(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Reloads the scene at the end of the next frame, as a level change does.</summary>
    public void Reload()
    {
        Runtime.Scenes.Load(0);
        Host.RunFrame();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }

    private sealed class Builder(ServiceScene scene) : ISceneBuilder
    {
        public int SceneCount => 1;
        public void Build(Runtime runtime, int buildIndex) => scene._build?.Invoke(scene, runtime);
    }

    internal sealed class RecordingNotifier : IDesktopNotifier
    {
        public List<(string Title, string Text)> Shown { get; } = new();
        public string Name => "test notifier";
        public void Show(string title, string text, NotificationImportance importance) => Shown.Add((title, text));
    }
}
