namespace Ragfall.Engine;

/// <summary>A source of monotonic seconds; the runtime reads it once per frame.</summary>
public interface IClock
{
    double Seconds { get; }
}
