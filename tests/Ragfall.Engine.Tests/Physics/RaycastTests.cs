/*
 * Casts one ray down -Z through a fixed row of three colliders and checks which are reported, at
 * what distance and in what order. Row builds the scene and hands it to the caller to dispose; the
 * single cast then varies mask, range and trigger handling, and the list cast collects everything
 * on the line.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class RaycastTests
{
    /// <summary>
    /// A layer index, not a mask: the casts shift it, so 1 &lt;&lt; 8 picks this layer alone.
    /// </summary>
    private const int Limb = 8;

    /// <summary>
    /// Hits land on the near faces: zone 1 - 0.1 = 0.9, crate 2 - 0.5 = 1.5, limb 4 - 0.5 = 3.5. No
    /// step runs before the casts, so the queries have to see colliders that were just added.
    /// </summary>
    private static PhysicsScene Row()
    {
        // Along -Z from the origin: a plain box at 2 m, a limb ball at 4 m, a trigger at 1 m.
        var s = new PhysicsScene();
        s.StaticBox("crate", new Vector3(0, 0, -2), Vector3.One);
        var limb = s.Ball("limb", new Vector3(0, 0, -4), radius: 0.5f, layer: Limb);
        limb.IsKinematic = true;
        var zone = new SceneObject(s.Runtime, "zone");
        zone.Transform.Position = new Vector3(0, 0, -1);
        var t = zone.AddComponent<BoxCollider>();
        t.Size = new Vector3(1, 1, 0.2f);
        t.IsTrigger = true;
        return s;
    }

    [Theory]
    // mask, max distance, triggers, expected name (null: no hit), expected distance
    [InlineData(~0, 100f, false, "crate", 1.5f)]
    [InlineData(1 << Limb, 100f, false, "limb", 3.5f)]
    [InlineData(1 << Limb, 3.4f, false, null, 0f)]
    [InlineData(1 << Limb, 3.6f, false, "limb", 3.5f)]
    [InlineData(~0, 100f, true, "zone", 0.9f)]
    [InlineData(1 << 3, 100f, true, null, 0f)]
    public void Ray_casts_respect_layer_mask_max_distance_and_triggers(int mask, float max, bool triggers, string? expected, float distance)
    {
        using var s = Row();
        bool hit = s.World.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), max, mask, out var h, triggers);
        Assert.Equal(expected is not null, hit);
        // The hit details are checked only after a hit; the distance of 0 in the null rows is not
        // used.
        if (!hit) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(0, 0, -distance), h.Point);
        // The ray travels along -Z, so the surface it meets faces back along +Z.
        Assert.True(Vector3.Dot(h.Normal, Vector3.UnitZ) > 0.99f, $"normal {h.Normal}");
        Assert.Equal(expected == "limb", h.Rigidbody is not null);
    }

    [Fact]
    public void Raycast_all_lists_every_hit_nearest_first()
    {
        using var s = Row();
        var hits = new List<RaycastHit>();
        int n = s.World.RaycastAll(new Ray(Vector3.Zero, -Vector3.UnitZ), 10f, ~0, hits, hitTriggers: true);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "zone", "crate", "limb" }, hits.Select(h => h.Collider.Name));
    }
}
