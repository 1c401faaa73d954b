namespace Ragfall.Engine;

/// <summary>Yield from a routine to wait this many scaled seconds (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
