namespace Ragfall.Engine;

/// <summary>Yield from a routine to wait this many unscaled seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
