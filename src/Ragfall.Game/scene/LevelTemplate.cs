namespace Ragfall.Game;

/// <summary>
/// A level as read from its file: the doll's spawn point, the starting camera, the static
/// geometry and the hazards. The level flow turns it into scene objects.
/// </summary>
public sealed class LevelTemplate
{
    /// <summary>Anything that falls below this height has left the level.</summary>
    public const float VoidHeight = -10f;

    public required LevelSpawn Spawn { get; init; }
    public LevelCamera? Camera { get; init; }
    public IReadOnlyList<LevelBox> Boxes { get; init; } = [];
    public IReadOnlyList<LevelRamp> Ramps { get; init; } = [];
    public IReadOnlyList<LevelStairs> Stairs { get; init; } = [];
    public IReadOnlyList<LevelPlatform> Platforms { get; init; } = [];
    public IReadOnlyList<LevelWall> Walls { get; init; } = [];

    /// <summary>Round solids; not boxes, so they are not among <see cref="Solids"/>.</summary>
    public IReadOnlyList<LevelPillar> Pillars { get; init; } = [];
    public IReadOnlyList<LevelHazard> Hazards { get; init; } = [];

    /// <summary>Every piece of static geometry as a box, ready for a mesh and a collider.</summary>
    public List<LevelBox> Solids()
    {
        var all = new List<LevelBox>(Boxes);
        foreach (var p in Platforms) all.Add(p.ToBox());
        foreach (var r in Ramps) all.Add(r.ToBox());
        foreach (var s in Stairs) s.AddBoxes(all);
        foreach (var w in Walls) w.AddBoxes(all);
        return all;
    }
}
