using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Ragfall.Bench;

/// <summary>
/// The level frame while every core of the machine is kept busy by something else: one spinning
/// thread per core, started before the timed frames and stopped after, as a player's other programs
/// (a build, a video encoder) would. The frame must still fit a 60 Hz display: 16.7 ms. The tumbling
/// case is the 300 frames from half a second after a full push at the torso of level 6, the doll
/// falling and settling; the reference is the plain-library scene of <see cref="ReferenceScene"/>.
/// Run it under a virtual display, like the other window benchmarks.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class BusyCoresFrameBenchmark
{
    private const int FramesPerInvoke = 30;
    private ReferenceScene? _reference;
    private WindowedLevel? _level;
    private BusyCores? _busy;

    [GlobalSetup(Target = nameof(ReferenceFrame))]
    public void OpenReference()
    {
        _reference = ReferenceScene.InNewWindow(warmUpFrames: 60);
        _busy = new BusyCores(Environment.ProcessorCount);
    }

    [GlobalSetup(Target = nameof(LevelTumbling))]
    public void OpenLevelTumbling()
    {
        _level = new WindowedLevel(6);
        _level.Frames(30);
        _level.Push();
        _busy = new BusyCores(Environment.ProcessorCount);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerInvoke)]
    public void ReferenceFrame()
    {
        for (int i = 0; i < FramesPerInvoke; i++) _reference!.DrawFrame();
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void LevelTumbling() => _level!.Frames(FramesPerInvoke);

    [GlobalCleanup]
    public void Close()
    {
        _busy?.Dispose();
        _level?.Dispose();
        _reference?.Dispose();
    }

    /// <summary>Threads that spin until disposed, one per core asked for.</summary>
    private sealed class BusyCores : IDisposable
    {
        private readonly Thread[] _threads;
        private volatile bool _stop;

        public BusyCores(int count)
        {
            _threads = new Thread[count];
            for (int i = 0; i < count; i++)
            {
                _threads[i] = new Thread(Spin) { IsBackground = true, Name = $"busy {i}" };
                _threads[i].Start();
            }
        }

        private void Spin()
        {
            ulong x = 1;
            while (!_stop) x = x * 6364136223846793005UL + 1442695040888963407UL;
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var thread in _threads) thread.Join();
        }
    }
}
