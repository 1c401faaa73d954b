/*
 * Checks how a single body answers to forces, to its kinematic switch, to having its transform
 * written by code, and to leaving and rejoining the scene. The tests follow one pattern: place
 * bodies, let the world step, change something, step again and compare with hand-computed motion.
 * The ranges rest on the 0.02 s step and on gravity of about 9.8 m/s², so changing either moves
 * most of the expected numbers.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class RigidbodyTests
{
    /// <summary>
    /// Gravity and angular drag are off, so the velocities measured afterwards come from the
    /// applied force.
    /// </summary>
    private static Rigidbody FloatingBox(PhysicsScene s, float mass)
    {
        var rb = s.Box("box", Vector3.Zero, Vector3.One, mass);
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        return rb;
    }

    [Theory]
    // mode, force X, mass, velocity X right after the call, velocity X after one 0.02 s step
    [InlineData(ForceMode.Force, 100f, 2f, 0f, 1f)]          // 100 × 0.02 / 2
    [InlineData(ForceMode.Acceleration, 100f, 2f, 0f, 2f)]   // 100 × 0.02
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f, 5f)]         // 10 / 2, at once
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f, 10f)]
    public void Force_modes_change_velocity_by_their_own_arithmetic(ForceMode mode, float force, float mass, float rightAway, float afterStep)
    {
        using var s = new PhysicsScene();
        var rb = FloatingBox(s, mass);
        s.Steps(1);
        rb.AddForce(new Vector3(force, 0, 0), mode);
        // Read before any further step: the continuous modes must still show 0 here, while the
        // instant ones have already acted.
        Assert.Equal(rightAway, rb.Velocity.X, 4);
        s.Steps(1);
        Assert.Equal(afterStep, rb.Velocity.X, 4);
        // A continuous force lasts one step only.
        s.Steps(1);
        Assert.Equal(afterStep, rb.Velocity.X, 4);
    }

    [Fact]
    public void Force_at_an_off_centre_point_also_spins_the_body()
    {
        using var s = new PhysicsScene();
        var rb = FloatingBox(s, 1f);
        s.Steps(1);
        // The push lands half a metre off centre but moves the body as if it hit the centre: -50 ×
        // 0.02 / 1 = -1 m/s along Z. The offset adds spin on top.
        rb.AddForceAtPosition(new Vector3(0, 0, -50), new Vector3(0.5f, 0, 0));
        s.Steps(1);
        Assert.Equal(-1f, rb.Velocity.Z, 3);
        // r × F = (0.5,0,0) × (0,0,-50) = (0, 25, 0): turns about +Y.
        Assert.True(rb.AngularVelocity.Y > 0.5f, $"angular velocity {rb.AngularVelocity}");
        // The torque has no X or Z part, so those spins must stay at zero within rounding; the two
        // sizes are added so that opposite signs cannot cancel.
        Assert.InRange(MathF.Abs(rb.AngularVelocity.X) + MathF.Abs(rb.AngularVelocity.Z), 0f, 1e-3f);
    }

    [Fact]
    public void Kinematic_body_stays_put_until_made_dynamic_then_falls_from_rest_without_a_jump()
    {
        using var s = new PhysicsScene();
        var rb = s.Box("limb", new Vector3(0, 5, 0), Vector3.One);
        rb.IsKinematic = true;
        // Fifty steps are one second, in which a falling body would have dropped about 4.9 m.
        s.Steps(50);
        Assert.Equal(new Vector3(0, 5, 0), rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.IsKinematic = false;
        s.Steps(1);
        // One step of gravity from rest: v = -g dt, and the position moves by at most that much.
        Assert.InRange(rb.Velocity.Y, -0.2f, -0.19f);
        Assert.InRange(rb.Transform.Position.Y, 4.99f, 5f);
        // With the step above this makes 50, or 1 s. The exact formula leaves 5 - 4.905 = 0.095,
        // while adding up steps that update speed before position leaves about -0.003; the range
        // below admits both.
        s.Steps(49);
        // 1 s of free fall: about 4.9 m.
        Assert.InRange(rb.Transform.Position.Y, -0.05f, 0.3f);
    }

    [Fact]
    public void Kinematic_pusher_moved_by_its_transform_pushes_a_dynamic_box_along()
    {
        using var s = new PhysicsScene();
        s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The crate's near face is at 0.5 and the pusher's at -0.5, so the pusher crosses a 1 m
        // gap in its first 25 steps before it can touch.
        var crate = s.Box("crate", new Vector3(1, 0.5f, 0), Vector3.One);
        var pusher = s.Box("pusher", new Vector3(-0.6f, 0.5f, 0), new Vector3(0.2f, 1, 2));
        pusher.IsKinematic = true;
        s.Steps(10);
        // Taken after ten steps of settling, so small shifts on landing do not count as being
        // pushed.
        float start = crate.Transform.Position.X;

        // As a tween would: move the transform 0.04 m per step (2 m/s) for 2 s.
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            s.Steps(1);
        }
        // 100 moves of 0.04 m take the pusher from -0.6 to 3.4: the crate's weight must not hold a
        // kinematic body back.
        Assert.InRange(pusher.Transform.Position.X, 3.39f, 3.41f);
        // The crate is ahead of the pusher's face, not inside it, and was carried about 2.4 m.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.5f, $"crate {crate.Transform.Position.X} pusher {pusher.Transform.Position.X}");
        Assert.True(crate.Transform.Position.X - start > 2f);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void Fast_small_sphere_stops_at_a_thin_wall_only_with_continuous_detection(CollisionDetectionMode mode, bool stopped)
    {
        using var s = new PhysicsScene();
        s.StaticBox("pane", new Vector3(0, 0, 0), new Vector3(4, 4, 0.02f));
        // From z = 2 at 1.2 m a step the ball is near 0.8, then near -0.4. Touching the pane needs
        // a distance within 0.01 + 0.05 = 0.06, so a check at the step ends alone finds no
        // contact.
        var ball = s.Ball("hand", new Vector3(0, 0, 2), radius: 0.05f);
        ball.UseGravity = false;
        ball.CollisionDetection = mode;
        ball.Velocity = new Vector3(0, 0, -60); // 1.2 m per step, far more than the pane and the ball
        s.Steps(10);
        // The ball starts on the positive side, so the sign of Z tells whether it got through.
        Assert.Equal(stopped, ball.Transform.Position.Z > 0);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it_and_it_keeps_simulating_from_there()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball("ball", new Vector3(0, 10, 0));
        s.Steps(5);
        rb.Transform.Position = new Vector3(3, 20, 0);
        s.Steps(1);
        // The written position must win: the step may not pull the body back to where it was
        // simulated before.
        Assert.InRange(rb.Transform.Position.X, 2.999f, 3.001f);
        // After six steps of falling the speed is at most about 1.2 m/s, which is 0.024 m in this
        // step, well within the 0.1 m allowed.
        Assert.InRange(rb.Transform.Position.Y, 19.9f, 20f);
    }

    [Fact]
    public void Removing_and_restoring_a_subtree_removes_and_rebuilds_its_bodies()
    {
        using var s = new PhysicsScene();
        s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var parent = new SceneObject(s.Runtime, "group");
        var ball = s.Ball("ball", new Vector3(0, 0.25f, 0));
        ball.Transform.SetParent(parent.Transform);
        s.Steps(5);
        // The floor has no Rigidbody and is not counted, so the count stands for the ball alone.
        Assert.Equal(1, s.World.BodyCount);
        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var before));
        Assert.Equal("ball", before.Collider.Name);

        parent.SetActive(false);
        // Checked without a step in between: deactivating the parent has to take the child's body
        // out at once.
        Assert.Equal(0, s.World.BodyCount);
        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hidden));
        Assert.Equal("floor", hidden.Collider.Name);

        parent.SetActive(true);
        s.Steps(1);
        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var back));
        Assert.Equal("ball", back.Collider.Name);
        // The component outlives its simulated body, so references held to the ball stay good
        // after the subtree returns.
        Assert.Same(ball, back.Rigidbody);

        s.Runtime.DestroyImmediate(ball.SceneObject);
        s.Steps(2);
        Assert.Equal(0, s.World.BodyCount);
    }
}
