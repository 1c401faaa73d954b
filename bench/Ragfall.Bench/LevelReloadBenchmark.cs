using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ragfall.Bench;

/// <summary>
/// A level reload in the window, as the retry button does it: the frame that tears the level down
/// and builds it again, and the first frame of the new level drawn (its meshes, label textures and
/// sprites reach the GPU there), against the same two frames without a reload as the baseline. The
/// reload's own cost is the difference of the two means; the goal is half a 60 Hz frame, 8.3 ms.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class LevelReloadBenchmark
{
    [Params(1, 6)]
    public int Level { get; set; }

    private WindowedLevel? _level;

    [GlobalSetup]
    public void Open()
    {
        _level = new WindowedLevel(Level);
        _level.Frames(60);
    }

    [IterationSetup]
    public void Settle() => _level!.Frames(5);

    [Benchmark(Baseline = true)]
    public void TwoFrames()
    {
        _level!.Frame();
        _level.Frame();
    }

    [Benchmark]
    public void ReloadAndFirstFrame()
    {
        _level!.Runtime.Scenes.Load(0);
        _level.Frame();
        _level.Frame();
    }

    [GlobalCleanup]
    public void Close() => _level?.Dispose();
}
