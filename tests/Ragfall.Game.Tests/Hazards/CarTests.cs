using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.Progress;

namespace Ragfall.Game.Tests.Hazards;

[Collection(UIRootCollection.Name)]
public sealed class CarTests
{
    private static Car Drive(HazardScene scene, Vector3 start, Vector3[] path, int loop, bool closed, float speed = 10f, float delay = 0f) =>
        (Car)HazardKinds.Build(scene.Runtime, new LevelCar(start, path, loop, closed, speed, delay, 0), scene.Root);

    [Fact]
    public void An_open_route_driven_twice_drives_a_copy_shifted_by_its_end_minus_start_then_stops()
    {
        using var scene = new HazardScene();
        // 10 + 10 + 10 = 30 units: 3 s a cycle at 10 units a second.
        var car = Drive(scene, Vector3.Zero, [new(10, 0, 0), new(10, 0, -10), new(20, 0, -10)], loop: 2, closed: false);
        scene.Steps(1);

        Assert.Null(car.car!.Parent);
        Assert.All(Enumerable.Range(0, car.path!.ChildCount), i => Assert.False(car.path.GetChild(i).SceneObject.ActiveSelf));
        Assert.Equal([new(10, 0, 0), new(10, 0, -10), new(20, 0, -10)], car.wps);

        // It drives in the fixed steps: counted in steps, 150 to a cycle.
        scene.Steps(149);
        Assert.True(Vector3.Distance(new Vector3(20, 0, -10), car.car.Position) < 0.25f, $"{car.car.Position}");
        scene.Steps(75);
        // Half way through the shifted copy: its second leg runs from (30, 0, -10) to (30, 0, -20).
        Assert.True(Vector3.Distance(new Vector3(30, 0, -15), car.car.Position) < 0.5f, $"{car.car.Position}");
        scene.Steps(100);
        Assert.True(Vector3.Distance(new Vector3(40, 0, -20), car.car.Position) < 1e-3f, $"{car.car.Position}");
        Assert.False(car.drive!.IsActive);
    }

    [Fact]
    public void A_closed_route_repeats_in_place_at_constant_speed_facing_its_way()
    {
        using var scene = new HazardScene();
        // Uneven legs, 50 units round: 5 s a lap at 10.
        var car = Drive(scene, Vector3.Zero, [new(5, 0, 0), new(5, 0, -20), new(0, 0, -20)], loop: -1, closed: true, delay: 0.5f);
        scene.Steps(2);
        var last = car.car!.Position;
        // Only about 0.44 s have passed in all, still inside the 0.5 s delay, so the car must not
        // have moved.
        scene.Seconds(0.4);
        Assert.Equal(last, car.car.Position);

        var moves = new List<float>();
        var facing = car.car.Forward;
        var way = Vector3.Zero;
        float sinceBend = 0f;
        for (int i = 0; i < 600; i++)
        {
            scene.Steps(1);
            var now = car.car.Position;
            moves.Add(Vector3.Distance(last, now));
            var travel = now - last;
            // The first 30 steps hold the rest of the delay and the start of the drive, so they
            // are left out. A step without travel is skipped too, because it has no direction to
            // normalize.
            if (travel.LengthSquared() > 1e-6f && moves.Count > 30)
            {
                var dir = Vector3.Normalize(travel);
                // Counts the seconds driven in an unchanged direction and starts again from zero
                // at a bend. The facing check waits for half a second of this, because the limited
                // turn rate leaves the body lagging behind the route after a corner.
                sinceBend = Vector3.Dot(dir, way) > 0.9999f ? sinceBend + HazardScene.Step : 0f;
                way = dir;
                // It turns into a corner as it reaches it, at a car's pace, and drives the straights facing its way.
                if (sinceBend > 0.5f)
                    Assert.True(Vector3.Dot(dir, car.car.Forward) > 0.94f, $"the car faced {car.car.Forward} while it drove {dir} to {now}");
            }
            float turned = Mathx.Angle(facing, car.car.Forward);
            Assert.True(turned <= Car.MaxTurnDegreesPerSecond * HazardScene.Step + 0.01f, $"the car turned {turned} degrees in one step at {now}");
            facing = car.car.Forward;
            last = now;
        }
        // Corners cut a step's chord short; everywhere else every step covers speed x step.
        Assert.True(moves.Skip(30).Count(m => MathF.Abs(m - 10f * HazardScene.Step) > 1e-3f) <= 8, "speed changed along the route");
        // About 12 s of driving: two laps done, and the third runs over the same ground.
        var drive = car.drive!;
        // The 12.44 s run less the 0.5 s delay leaves about 11.9 s, or 119 units: two laps of 50
        // and some 19 units of the third.
        Assert.True(drive.IsActive);
        Assert.Equal(2, drive.CompletedLoops);
        Assert.Equal(50f, drive.Length, 1e-3f);
        var expected = drive.PointAtDistance(drive.Elapsed * 10f % 50f);
        Assert.True(Vector3.Distance(expected, car.car.Position) < 1e-2f, $"{car.car.Position} for {expected}");
    }

    [Fact]
    public void A_moving_car_knocks_a_limb_in_its_way()
    {
        using var scene = new HazardScene();
        Drive(scene, new Vector3(-6, 0, 0), [new(6, 0, 0)], loop: 1, closed: false);
        var limb = scene.Limb(new Vector3(0, 0.7f, 0));
        // The 12-unit route takes 1.2 s, so the car has passed the limb's place at x = 0 but is
        // still driving when the velocity is read.
        scene.Seconds(1);
        Assert.True(limb.rig!.Velocity.X > 5f, $"{limb.rig.Velocity}");
    }
}
