namespace Ragfall.Game;

/// <summary>The readers of every hazard and pickup kind a level file may hold.</summary>
public static class HazardReaders
{
    public static IReadOnlyList<LevelHazardReader> All { get; } =
    [
        new GlassReader(),
        new LaserReader(),
        new HammerReader(),
        new TntReader(),
        new CarReader(),
        new FanReader(),
        new BouncePadReader(),
        new StarReader(),
    ];
}
