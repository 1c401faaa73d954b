namespace Ragfall.Engine;

/// <summary>
/// Runs the game with no window: a manual clock, silent audio, no drawing, scripted input.
/// Tests build the real scene through it and step frames or seconds.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    public HeadlessHost(ISceneBuilder? builder = null, IKeyValueStore? store = null, int seed = 1, Log? log = null,
        int width = 540, int height = 960, bool rethrowHookErrors = true)
    {
        Clock = new ManualClock();
        Input = new ScriptedInput();
        LogSink = new MemoryLogSink();
        var theLog = log ?? new Log();
        theLog.AddSink(LogSink);
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Store = store ?? new MemoryStore(),
            InputSource = Input,
            SceneBuilder = builder,
            Log = theLog,
            Seed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
            RethrowHookErrors = rethrowHookErrors,
        });
    }

    public Runtime Runtime { get; }
    public ManualClock Clock { get; }
    public ScriptedInput Input { get; }
    public MemoryLogSink LogSink { get; }

    /// <summary>Loads scene 0, as a launch does.</summary>
    public HeadlessHost Start(int buildIndex = 0)
    {
        Runtime.Scenes.LoadNow(buildIndex);
        return this;
    }

    public void RunFrame(double seconds = DefaultFrameSeconds)
    {
        Clock.Advance(seconds);
        Runtime.Frame();
        DrawTargets();
    }

    // No pixels here, but render targets are drawn when a window host would draw them, so what
    // waits for a picture (portraits taken one after another) runs the same.
    private void DrawTargets()
    {
        var cameras = Runtime.Rendering.TargetCameras;
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is { NeedsDrawing: true } target) target.MarkDrawn();
    }

    public void RunFrames(int frames, double frameSeconds = DefaultFrameSeconds)
    {
        for (int i = 0; i < frames; i++) RunFrame(frameSeconds);
    }

    /// <summary>Runs whole frames until at least this many unscaled seconds have passed.</summary>
    public void RunSeconds(double seconds, double frameSeconds = DefaultFrameSeconds)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        RunFrames(frames, frameSeconds);
    }

    /// <summary>Runs frames until the condition holds; false when it still fails after the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds, double frameSeconds = DefaultFrameSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / frameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            RunFrame(frameSeconds);
        }
        return condition();
    }

    public void Dispose() => Runtime.Dispose();
}
