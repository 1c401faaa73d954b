using Ragfall.Engine;

namespace Ragfall.Game.Tests;

/// <summary>
/// The real game scene on a manual clock, with the autoplay bot between an idle input and the
/// runtime, as the window host wires it. Resets the game's statics, so tests using it sit in
/// <see cref="UIRootCollection"/>.
/// </summary>
internal sealed class BotGame : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly ManualClock _clock = new();

    public BotGame(LaunchOptions launch, int seed = 1, IKeyValueStore? store = null)
    {
        GameStatics.Reset();
        Store = store ?? new MemoryStore();
        var recording = GameServices.Recording();
        Services = new GameServices
        {
            Analytics = recording.Analytics,
            StorePageUrl = recording.StorePageUrl,
            StorePage = recording.StorePage,
            Launch = launch,
        };
        var log = new Log();
        log.AddSink(LogSink);
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = _clock,
            Store = Store,
            InputSource = launch.AutoPlayer?.Wrap(new NullInputSource()) ?? new NullInputSource(),
            SceneBuilder = new GameSceneBuilder(Services),
            Log = log,
            Seed = seed,
            RethrowHookErrors = true,
        });
        Runtime.Scenes.LoadNow(0);
    }

    public Runtime Runtime { get; }
    public IKeyValueStore Store { get; }
    public GameServices Services { get; }
    public MemoryLogSink LogSink { get; } = new();

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            _clock.Advance(FrameSeconds);
            Runtime.Frame();
        }
    }

    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs until the condition holds or the time is up; whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        for (int i = 0; i < (int)Math.Ceiling(maxSeconds / FrameSeconds); i++)
        {
            if (condition()) return true;
            RunFrames(1);
        }
        return condition();
    }

    /// <summary>The popup drawn on top, if any.</summary>
    public Popup? TopPopup() => Runtime.FindObjectsOfType<Popup>().Find(p => p.IsTopPopup());

    public void Dispose()
    {
        Runtime.Dispose();
        GameStatics.Reset();
    }
}
