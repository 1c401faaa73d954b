using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ragfall.Bench;

/// <summary>
/// Whole frames in a 540x960 window (run under a virtual display on the software renderer): a
/// level at rest as it opens (what a player sees before pushing), a level with the doll tumbling
/// after a full push, and the plain-library reference scene of the same kind as the baseline; the
/// Ratio column is the game's frame against it. Each case runs in its own process, one window each.
/// The Allocated column is bytes per frame, drawing included; the goal is none.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class WindowFrameBenchmark
{
    private const int FramesPerInvoke = 30;
    private ReferenceScene? _reference;
    private WindowedLevel? _level;

    [GlobalSetup(Target = nameof(ReferenceFrame))]
    public void OpenReference()
    {
        _reference = ReferenceScene.InNewWindow(warmUpFrames: 60);
    }

    [GlobalSetup(Target = nameof(LevelAtRest))]
    public void OpenLevelAtRest()
    {
        _level = new WindowedLevel(1);
        _level.Frames(120);
    }

    [GlobalSetup(Target = nameof(LevelTumbling))]
    public void OpenLevelTumbling()
    {
        _level = new WindowedLevel(6);
        _level.Frames(30);
        _level.Push();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke)]
    public void ReferenceFrame()
    {
        for (int i = 0; i < FramesPerInvoke; i++) _reference!.DrawFrame();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void LevelAtRest() => _level!.Frames(FramesPerInvoke);

    /// <summary>The doll keeps tumbling and settling over the iterations; the mean covers both.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void LevelTumbling() => _level!.Frames(FramesPerInvoke);

    [GlobalCleanup]
    public void Close()
    {
        _level?.Dispose();
        _reference?.Dispose();
    }
}
