using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class CollisionReportTests
{
    [Fact]
    public void Ball_dropped_on_a_box_reports_where_and_how_hard_it_landed_to_both_sides()
    {
        using var s = new PhysicsScene();
        var floor = s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var ball = s.Ball("ball", new Vector3(0, 2f, 0), radius: 0.25f);
        var onBall = ball.SceneObject.AddComponent<PhysicsRecorder>();
        var onFloor = floor.AddComponent<PhysicsRecorder>();

        Assert.True(s.Host.RunUntil(() => onBall.Count("enter") > 0, 2.0, 0.02));
        var hit = onBall.Collisions.First(c => c.Kind == "enter");
        Assert.Equal("floor", hit.Other);
        Assert.Null(hit.OtherBody);
        // Fell 1.75 m: about sqrt(2 g h) = 5.86 m/s downward, measured before the impact was resolved.
        Assert.InRange(hit.RelativeVelocity.Y, -6.3f, -5.4f);
        Assert.InRange(MathF.Abs(hit.RelativeVelocity.X) + MathF.Abs(hit.RelativeVelocity.Z), 0f, 0.01f);
        Assert.NotEmpty(hit.Contacts);
        var p = hit.Contacts[0];
        Assert.InRange(p.Point.Y, -0.1f, 0.1f);
        Assert.InRange(MathF.Abs(p.Point.X) + MathF.Abs(p.Point.Z), 0f, 0.05f);
        Assert.True(Vector3.Dot(p.Normal, Vector3.UnitY) > 0.99f, $"normal {p.Normal} should push the ball up");

        var floorHit = onFloor.Collisions.First(c => c.Kind == "enter");
        Assert.Equal("ball", floorHit.Other);
        Assert.Same(ball, floorHit.OtherBody);
        Assert.InRange(floorHit.RelativeVelocity.Y, 5.4f, 6.3f);
        Assert.True(Vector3.Dot(floorHit.Contacts[0].Normal, -Vector3.UnitY) > 0.99f);

        // Resting on the floor it stays in contact, once per step, with a small separation.
        onBall.Events.Clear();
        s.Steps(10);
        Assert.Equal(10, onBall.Count("stay"));
        Assert.Equal(0, onBall.Count("enter"));
        var rest = onBall.Collisions[^1].Contacts[0];
        Assert.InRange(rest.Separation, -0.05f, 0.01f);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Lifting_a_resting_ball_away_reports_exit_once_and_the_rigidbody_object_gets_child_collider_reports()
    {
        using var s = new PhysicsScene();
        s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        // The body sits on the parent; the collider is on a child, as on a compound prop.
        var parent = new SceneObject(s.Runtime, "prop");
        parent.Transform.Position = new Vector3(0, 1, 0);
        var rb = parent.AddComponent<Rigidbody>();
        var child = new SceneObject(s.Runtime, "shell", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<SphereCollider>().Radius = 0.25f;
        var onParent = parent.AddComponent<PhysicsRecorder>();
        var onChild = child.AddComponent<PhysicsRecorder>();

        s.Steps(60);
        Assert.Equal(1, onParent.Count("enter"));
        Assert.Equal(1, onChild.Count("enter"));
        // The child sphere rests on the floor: the parent hangs 0.5 m above its centre.
        Assert.InRange(parent.Transform.Position.Y, 0.7f, 0.8f);

        rb.IsKinematic = true;
        parent.Transform.Position = new Vector3(0, 3, 0);
        s.Steps(3);
        Assert.Equal(1, onParent.Count("exit"));
        Assert.Equal(1, onChild.Count("exit"));
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other_and_report_nothing_while_other_pairs_still_collide()
    {
        using var s = new PhysicsScene();
        const int limbs = 8, props = 9;
        s.World.IgnoreLayerCollision(limbs, props);
        Assert.True(s.World.GetIgnoreLayerCollision(props, limbs));
        Assert.False(s.World.GetIgnoreLayerCollision(limbs, limbs));

        var ghostFloor = s.StaticBox("ghost", new Vector3(0, 0, 0), new Vector3(4, 0.2f, 4), layer: props);
        var realFloor = s.StaticBox("real", new Vector3(0, -2, 0), new Vector3(4, 0.2f, 4), layer: 0);
        var ball = s.Ball("ball", new Vector3(0, 1, 0), layer: limbs);
        var rec = ball.SceneObject.AddComponent<PhysicsRecorder>();
        s.Steps(100);
        Assert.DoesNotContain("enter:ghost", rec.Events);
        Assert.Contains("enter:real", rec.Events);
        Assert.InRange(ball.Transform.Position.Y, -1.9f, -1.6f);

        // Turning the matrix entry back on makes the layers meet again.
        s.World.IgnoreLayerCollision(limbs, props, false);
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.Velocity = Vector3.Zero;
        s.Steps(100);
        Assert.Contains("enter:ghost", rec.Events);
        Assert.InRange(ball.Transform.Position.Y, 0.3f, 0.4f);
        _ = realFloor;
        _ = ghostFloor;
    }

    [Fact]
    public void Triggers_report_enter_once_stay_every_step_and_exit_once_to_both_sides_without_pushing()
    {
        using var s = new PhysicsScene();
        var zone = new SceneObject(s.Runtime, "zone");
        zone.Transform.Position = new Vector3(0, 0, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var onZone = zone.AddComponent<PhysicsRecorder>();

        var ball = s.Ball("ball", new Vector3(-3, 0, 0), radius: 0.25f);
        ball.UseGravity = false;
        ball.Drag = 0;
        ball.Velocity = new Vector3(5, 0, 0); // 0.1 m per step
        var onBall = ball.SceneObject.AddComponent<PhysicsRecorder>();
        s.Steps(120);

        Assert.Equal(1, onZone.Count("tenter"));
        Assert.Equal(1, onZone.Count("texit"));
        Assert.Equal(1, onBall.Count("tenter"));
        Assert.Equal(1, onBall.Count("texit"));
        // Inside for 2.5 m of travel (box plus the ball's diameter) at 0.1 m per step: about 25 steps.
        Assert.InRange(onZone.Count("tstay"), 22, 26);
        Assert.Equal(onZone.Count("tstay"), onBall.Count("tstay"));
        Assert.Equal("tenter:ball", onZone.Events[0]);
        Assert.Equal("texit:ball", onZone.Events[^1]);
        Assert.Empty(onBall.Collisions);
        Assert.InRange(ball.Velocity.X, 4.99f, 5.01f);
    }

    [Fact]
    public void A_trigger_sees_kinematic_bodies_and_a_static_trigger_ignores_static_colliders()
    {
        using var s = new PhysicsScene();
        var zone = new SceneObject(s.Runtime, "zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var onZone = zone.AddComponent<PhysicsRecorder>();
        s.StaticBox("wall", new Vector3(0.2f, 0, 0), Vector3.One);
        var frozen = s.Ball("frozen", new Vector3(0, 0.2f, 0));
        frozen.IsKinematic = true;
        s.Steps(3);
        Assert.Equal(new[] { "tenter:frozen", "tstay:frozen", "tstay:frozen" }, onZone.Events);

        // Deactivating the body's object removes it: no more stays (and no exit for a removed body).
        frozen.SceneObject.SetActive(false);
        s.Steps(2);
        Assert.Equal(3, onZone.Events.Count);
        frozen.SceneObject.SetActive(true);
        s.Steps(1);
        Assert.Equal("tenter:frozen", onZone.Events[^1]);
    }
}
