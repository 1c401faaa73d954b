using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Every kind of hazard and pickup a level file may hold, each registered once with its reader and
/// its builder. A new kind is a folder beside the others and one line here.
/// </summary>
public static class HazardKinds
{
    public static IReadOnlyList<HazardKind> All { get; } =
    [
        HazardKind.Of(new GlassReader(), GlassBuilder.Build),
        HazardKind.Of(new LaserReader(), LaserBuilder.Build),
        HazardKind.Of(new HammerReader(), HammerBuilder.Build),
        HazardKind.Of(new TntReader(), TntBuilder.Build),
        HazardKind.Of(new CarReader(), CarBuilder.Build),
        HazardKind.Of(new FanReader(), FanBuilder.Build),
        HazardKind.Of(new BouncePadReader(), BouncePadBuilder.Build),
        HazardKind.Of(new StarReader(), StarBuilder.Build),
        HazardKind.Of(new MoverReader(), MoverBuilder.Build),
    ];

    private static readonly Dictionary<string, HazardKind> ByType = Index(All);

    /// <summary>The readers of every kind, in registration order.</summary>
    public static IEnumerable<LevelHazardReader> Readers => All.Select(k => k.Reader);

    /// <summary>Puts one hazard of a level file into the scene; its object is a new child of <paramref name="levelRoot"/>.</summary>
    public static Component Build(Runtime runtime, LevelHazard hazard, Transform levelRoot)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(hazard);
        ArgumentNullException.ThrowIfNull(levelRoot);
        if (!ByType.TryGetValue(hazard.Type, out var kind))
            throw new ArgumentException($"no builder for hazard type '{hazard.Type}'", nameof(hazard));
        return kind.Build(runtime, hazard, levelRoot);
    }

    private static Dictionary<string, HazardKind> Index(IReadOnlyList<HazardKind> kinds)
    {
        var map = new Dictionary<string, HazardKind>(StringComparer.Ordinal);
        foreach (var kind in kinds)
            if (!map.TryAdd(kind.Type, kind)) throw new InvalidOperationException($"hazard type '{kind.Type}' is registered twice");
        return map;
    }
}
