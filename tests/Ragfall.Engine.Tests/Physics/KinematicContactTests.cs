using System.Numerics;

namespace Ragfall.Engine.Tests.Physics;

/// <summary>
/// Kinematic hazards (a hammer, a car) are moved by tweens once per drawn frame while the physics
/// steps at 50 Hz. A limb meeting one must see the hazard's own speed, and no fling when it snaps round.
/// </summary>
public class KinematicContactTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>A kinematic slab moved by a linear tween along +X at <paramref name="speed"/> m/s.</summary>
    private static Rigidbody Slab(PhysicsScene s, Vector3 from, float distance, float speed, Vector3 size)
    {
        var slab = s.Box("slab", from, size);
        slab.IsKinematic = true;
        slab.Transform.DoMove(from + new Vector3(distance, 0, 0), distance / speed).SetEase(Ease.Linear);
        return slab;
    }

    [Fact]
    public void A_tweened_kinematic_body_moves_at_its_tweens_speed_on_every_step_though_frames_and_steps_differ()
    {
        using var s = new PhysicsScene();
        var slab = Slab(s, Vector3.Zero, 20f, 10f, Vector3.One);
        slab.UseGravity = false;
        var speeds = new List<float>();
        s.Host.RunFrames(20, Frame);
        for (int i = 0; i < 60; i++)
        {
            s.Host.RunFrame(Frame);
            speeds.Add(slab.Velocity.X);
        }
        // Driven to each frame's pose within a step it read 0, 8.3 or 16.7 m/s by turns.
        Assert.All(speeds, v => Assert.InRange(v, 8f, 12f));
        Assert.InRange(speeds.Average(), 9.5f, 10.5f);
        // And it stays on its transform: no drift over the run.
        Assert.True(Vector3.Distance(slab.Position, slab.Transform.Position) < 0.35f, $"body {slab.Position} transform {slab.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_bar_snapped_round_in_one_frame_turns_there_without_sweeping_what_it_touches_away()
    {
        using var s = new PhysicsScene();
        s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var bar = s.Box("bar", new Vector3(0, 0.25f, 0), new Vector3(6f, 0.5f, 0.5f));
        bar.IsKinematic = true;
        var ball = s.Ball("limb", new Vector3(2.8f, 0.25f, 0.55f), radius: 0.3f);
        s.Host.RunFrames(30, Frame);

        bar.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        float fastest = 0f;
        for (int i = 0; i < 30; i++)
        {
            s.Host.RunFrame(Frame);
            fastest = MathF.Max(fastest, ball.Velocity.Length());
            Assert.Equal(Vector3.Zero, bar.AngularVelocity);
        }
        // Spun through 90 degrees in a step, its end would have swept the ball at about 200 m/s.
        Assert.True(fastest < 15f, $"the ball left at {fastest} m/s");
    }

    [Fact]
    public void A_box_shoved_along_the_floor_by_a_moving_kinematic_wall_is_touched_once()
    {
        using var s = new PhysicsScene();
        s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 10));
        var wall = Slab(s, new Vector3(-2f, 0.6f, 0), 12f, 5f, new Vector3(0.5f, 1.2f, 3f));
        wall.UseGravity = false;
        // A limb-sized box lying on the floor in the wall's way: it is knocked ahead, slides,
        // slows on the floor and is caught again, over and over, as a car shoves a doll along.
        var box = s.Box("limb", new Vector3(0f, 0.15f, 0), new Vector3(0.4f, 0.3f, 0.4f));
        var seen = box.SceneObject.AddComponent<PhysicsRecorder>();
        s.Host.RunFrames(150, Frame);

        Assert.True(box.Position.X > 5f, $"the wall did not shove the box along: it is at {box.Position}");
        Assert.Equal(1, seen.Collisions.Count(c => c.Kind == "enter" && c.Other == "slab"));
    }
}
