namespace Ragfall.Engine;

public enum NoiseColor
{
    /// <summary>Equal energy at every frequency: hiss, shatter, sparks.</summary>
    White,

    /// <summary>Energy falling with frequency: rumble, wind, a softer rush.</summary>
    Pink,
}
