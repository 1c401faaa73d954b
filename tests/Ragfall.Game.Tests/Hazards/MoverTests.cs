using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.Progress;

namespace Ragfall.Game.Tests.Hazards;

[Collection(UIRootCollection.Name)]
public sealed class MoverTests
{
    /// <summary>
    /// Path points share the start's space and are not offsets: (4, 2, 0) from the start (0, 2, 0)
    /// is 4 units along X.
    /// </summary>
    private static PlatformMotion Build(HazardScene scene, Vector3[] path, bool closed = false, float spin = 0f, float speed = 2f, float delay = 0f) =>
        (PlatformMotion)HazardKinds.Build(scene.Runtime,
            new LevelMover(new Vector3(0, 2, 0), new Vector2(3, 3), 0.5f, 0, path, speed, -1, closed, delay, spin), scene.Root);

    [Fact]
    public void An_open_route_rides_there_and_back_again_at_its_speed_with_its_top_on_the_path()
    {
        using var scene = new HazardScene();
        // 4 units at 2 a second: 2 s out, 2 s back, after a 0.5 s delay; it moves in the fixed steps, so counted in steps.
        var motion = Build(scene, [new(4, 2, 0)], delay: 0.5f);
        var t = motion.Transform;
        scene.Steps(1);
        Assert.Equal(new Vector3(0, 1.75f, 0), t.Position);

        scene.Steps(74);
        Assert.True(Vector3.Distance(new Vector3(2, 1.75f, 0), t.Position) < 0.01f, $"half way out: {t.Position}");
        scene.Steps(50);
        Assert.True(Vector3.Distance(new Vector3(4, 1.75f, 0), t.Position) < 0.01f, $"at the far end: {t.Position}");
        scene.Steps(100);
        Assert.True(Vector3.Distance(new Vector3(0, 1.75f, 0), t.Position) < 0.2f, $"back at the start: {t.Position}");
        Assert.True(motion.drive!.IsActive, "the route runs for ever");
        Assert.True(t.SceneObject.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void A_spinning_platform_turns_about_its_upright_axis_and_stays_where_it_is()
    {
        using var scene = new HazardScene();
        var motion = Build(scene, [], spin: 90f);
        var t = motion.Transform;
        scene.Seconds(1.0);

        var side = Vector3.Transform(Vector3.UnitX, t.Rotation);
        Assert.True(MathF.Abs(side.Y) < 1e-4f, $"the platform tilted: {side}");
        // A turn about Y carries +X towards -Z, hence the negated Z; either direction of turn
        // passes.
        float degrees = MathF.Atan2(-side.Z, side.X) * Mathx.Rad2Deg;
        Assert.True(MathF.Abs(MathF.Abs(degrees) - 90f) < 4f, $"turned {degrees} degrees in a second at 90 a second");
        Assert.Equal(new Vector3(0, 1.75f, 0), t.Position);
        // An empty path creates no drive, so spin alone moves the platform.
        Assert.Null(motion.drive);
    }

    [Fact]
    public void A_crate_resting_on_a_moving_platform_is_carried_along()
    {
        using var scene = new HazardScene();
        Build(scene, [new(6, 2, 0)], speed: 1.5f);
        // A crate, not a ball: a ball would roll rather than ride.
        var crate = new SceneObject(scene.Runtime, "crate");
        // The crate's underside starts at 2.01, just above the platform's top at 2.
        crate.Transform.Position = new Vector3(0, 2.26f, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = crate.AddComponent<Rigidbody>();
        // The 6 unit route takes 4 s, so at 2.5 s the platform is still outbound, near 3.75.
        scene.Seconds(2.5);

        Assert.True(body.Position.Y > 2f, $"the crate fell through or off: {body.Position}");
        Assert.True(body.Position.X > 2.5f, $"the crate was left behind: {body.Position}");
    }
}
