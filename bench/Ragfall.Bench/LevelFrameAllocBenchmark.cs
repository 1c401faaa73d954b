using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Ragfall.Engine;
using Ragfall.Game;

namespace Ragfall.Bench;

/// <summary>
/// The frames of a level after the push, headless, as a player sees them: the doll tumbling,
/// impacts scoring, bone icons and effects showing. Each iteration loads the level afresh, aims
/// at the torso and pushes at full power, lets the strike land (30 frames), then measures the next
/// 240 frames. The Allocated column is bytes per frame and should read 0.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class LevelFrameAllocBenchmark
{
    private const double FrameSeconds = 1.0 / 60.0;
    internal const int Frames = 240;

    // The first levels, and those where something is made or let go in play: panes (4, 10, 12) and crates (7, 10, 12, 21).
    [Params(1, 3, 4, 6, 7, 8, 10, 12, 21)]
    public int Level { get; set; }

    private HeadlessHost? _host;

    [IterationSetup]
    public void Push()
    {
        _host?.Dispose();
        // The game keeps a few flags in statics; a fresh level starts from them cleared.
        typeof(LevelControl).Assembly.GetType("Ragfall.Game.GameStatics", throwOnError: true)!
            .GetMethod("Reset", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!.Invoke(null, null);
        UIController.level_select = Level - 1;
        var store = new MemoryStore();
        store.SetInt("level_unlock", Level - 1);
        var host = new HeadlessHost(new GameSceneBuilder(GameServices.Recording()), store, seed: 7, log: new Log { MinimumLevel = LogLevel.Warning });
        host.Start();
        host.RunSeconds(0.5, FrameSeconds);
        var level = host.Runtime.FindObjectOfType<LevelControl>() ?? throw new InvalidOperationException("no level flow");
        var body = host.Runtime.FindObjectOfType<BodyControl>() ?? throw new InvalidOperationException("no doll");
        var torso = body.limbs.Find(l => l.limbType == limbType.body) ?? throw new InvalidOperationException("no torso");
        var screen = Camera.Main(host.Runtime)!.WorldToScreenPoint(torso.Transform.Position);
        host.Input.MoveTo(new Vector2(screen.X, screen.Y));
        host.Input.Press();
        host.RunFrame(FrameSeconds);
        host.Input.Release();
        host.RunSeconds(0.4, FrameSeconds);
        if (level.iforce_fill is { } gauge)
        {
            if (gauge.GetComponent<Animator>() is { } animator) animator.Enabled = false;
            gauge.FillAmount = 1f;
        }
        if (level.Tutorial is { } tutorial) tutorial.PushDoll(); else body.Push();
        if (!BodyControl.pushed) throw new InvalidOperationException("the push did not aim at the doll");
        host.RunFrames(30, FrameSeconds);
        _host = host;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FrameAfterPush() => _host!.RunFrames(Frames, FrameSeconds);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>
    /// The benchmark's frames counted one by one outside the diagnoser: bytes made on the frame's
    /// own thread (the frame, its largest one and how many made any) and by the whole process
    /// over them (worker threads included), after a fresh <see cref="Push"/>.
    /// </summary>
    internal (long ThreadBytes, int FramesAllocating, long Largest, long ProcessBytes) CountFrames()
    {
        Push();
        long thread = 0, largest = 0;
        int allocating = 0;
        long process0 = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host!.RunFrame(FrameSeconds);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            thread += made;
            largest = Math.Max(largest, made);
            if (made > 0) allocating++;
        }
        return (thread, allocating, largest, GC.GetTotalAllocatedBytes(precise: true) - process0);
    }
}
