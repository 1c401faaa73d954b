namespace Ragfall.Engine;

/// <summary>
/// A loudness shape: rise over <see cref="Attack"/> seconds, fall over <see cref="Decay"/> to the
/// <see cref="Sustain"/> level (0..1), hold, then fade out over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Instant start, then a fall to silence over the whole sound: a pluck or a hit.</summary>
    public static Adsr Pluck(float decay) => new(0.002f, decay, 0f, 0f);
}
