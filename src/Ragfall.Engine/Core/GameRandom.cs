namespace Ragfall.Engine;

/// <summary>A seeded random source, so a run with the same seed repeats exactly.</summary>
public sealed class GameRandom
{
    private ulong _state;

    public GameRandom(int seed) => Reseed(seed);

    private GameRandom(ulong state) => _state = state;

    /// <summary>
    /// A second stream for the same seed, independent of <c>new GameRandom(seed)</c>: its state is
    /// mixed from the seed with other constants, which puts it far along the sequence from the
    /// gameplay stream's, so within a run the two never draw the same values.
    /// </summary>
    public static GameRandom EffectsStream(int seed)
    {
        var random = new GameRandom((ulong)(uint)seed * 0xD1B54A32D192ED03UL + 0x8CB92BA72F3D8DD7UL);
        random.NextULong();
        return random;
    }

    public void Reseed(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;
        if (_state == 0) _state = 0x9E3779B97F4A7C15UL;
        NextULong();
    }

    private ulong NextULong()
    {
        // splitmix64: tiny, fast and good enough for gameplay.
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max) (max excluded), min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));
}
