using System.Diagnostics;

namespace Ragfall.Engine;

/// <summary>Wall-clock seconds since the clock was made.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}
