namespace Ragfall.Engine;

/// <summary>A clock that moves only when told to; tests and fixed-step runs use it.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time only moves forward");
        Seconds += seconds;
    }
}
