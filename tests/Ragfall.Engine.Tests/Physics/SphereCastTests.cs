using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class SphereCastTests
{
    private const int Limb = 8;

    // Along -Z from the origin: a trigger at 1 m, a thin post off to the side at 2 m (x = 0.5), a wall at 4 m, a limb ball at 6 m.
    private static PhysicsScene Row()
    {
        var s = new PhysicsScene();
        var zone = s.StaticBox("zone", new Vector3(0, 0, -1), new Vector3(1, 1, 0.2f));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        s.StaticBox("post", new Vector3(0.5f, 0, -2), new Vector3(0.2f, 3, 0.2f));
        s.StaticBox("wall", new Vector3(0, 0, -4.5f), new Vector3(6, 6, 1));
        s.Ball("limb", new Vector3(0, 0, -6), radius: 0.5f, layer: Limb).IsKinematic = true;
        return s;
    }

    [Theory]
    // radius, max distance, mask, triggers, skip the post, expected name (null: no hit), centre travel before the touch
    [InlineData(0.5f, 100f, ~0, false, false, "post", 1.6f)]        // a ray would pass the post; the ball brushes its edge
    [InlineData(0.3f, 100f, ~0, false, false, "wall", 3.7f)]        // thinner, it slips past the post
    [InlineData(0.5f, 100f, ~0, false, true, "wall", 3.5f)]         // the caller's test leaves the post out
    [InlineData(0.5f, 3.4f, ~0, false, true, null, 0f)]             // the wall is beyond reach
    [InlineData(0.5f, 100f, ~0, true, false, "zone", 0.4f)]
    [InlineData(0.5f, 100f, 1 << Limb, false, false, "limb", 5f)]   // the limb layer alone: through the wall
    public void A_ball_stops_at_the_first_collider_it_touches(float radius, float max, int mask, bool triggers, bool skipPost, string? expected, float travel)
    {
        using var s = Row();
        var caster = new SphereCaster(s.World);
        Predicate<Collider> notPost = c => c.Name != "post";
        bool hit = caster.Cast(Vector3.Zero, radius, -Vector3.UnitZ, max, mask, out var h, skipPost ? notPost : null, triggers);

        Assert.Equal(expected is not null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(travel, h.Distance, 2);
        Assert.True(h.Normal.Z > 0.3f, $"the normal {h.Normal} faces back along the path");
    }

    [Fact]
    public void A_wall_the_ball_starts_in_does_not_count_but_the_next_one_does()
    {
        using var s = new PhysicsScene();
        // The ball starts half inside a wall along its path, the way a head leans on a wall.
        s.StaticBox("leaned on", new Vector3(0.6f, 0, -2), new Vector3(0.4f, 3, 6));
        s.StaticBox("ahead", new Vector3(0, 0, -8), new Vector3(4, 4, 1));
        var caster = new SphereCaster(s.World);

        Assert.True(caster.Cast(Vector3.Zero, 0.5f, -Vector3.UnitZ, 20f, ~0, out var h));
        Assert.Equal("ahead", h.Collider.Name);
        Assert.Equal(7f, h.Distance, 2);
    }

    [Fact]
    public void Bad_arguments_are_refused_or_meet_nothing()
    {
        using var s = Row();
        var caster = new SphereCaster(s.World);
        Assert.Throws<ArgumentOutOfRangeException>(() => caster.Cast(Vector3.Zero, 0f, -Vector3.UnitZ, 10f, ~0, out _));
        Assert.False(caster.Cast(Vector3.Zero, 0.5f, Vector3.Zero, 10f, ~0, out _));
        Assert.False(caster.Cast(Vector3.Zero, 0.5f, -Vector3.UnitZ, 0f, ~0, out _));
        Assert.True(caster.Cast(Vector3.Zero, 0.5f, -Vector3.UnitZ * 3, float.PositiveInfinity, ~0, out var h));
        Assert.Equal("post", h.Collider.Name);
    }
}
