using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class LifecycleAndOrderTests
{
    private sealed class DestroyOnEnter : Behaviour
    {
        public int Hooks;
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Hooks++;
            Runtime.DestroyImmediate(collision.Collider!.SceneObject);
        }
    }

    [Fact]
    public void A_hook_that_destroys_the_other_object_stops_that_objects_reports_and_the_world_steps_on()
    {
        using var s = new PhysicsScene();
        var floor = s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var killer = floor.AddComponent<DestroyOnEnter>();
        // Two balls landing in the same step: the floor destroys each as it reports.
        var a = s.Ball("a", new Vector3(-1, 0.5f, 0));
        var b = s.Ball("b", new Vector3(1, 0.5f, 0));
        var onA = a.SceneObject.AddComponent<PhysicsRecorder>();
        var onB = b.SceneObject.AddComponent<PhysicsRecorder>();
        s.Steps(30);
        Assert.Equal(2, killer.Hooks);
        Assert.True(a.SceneObject.IsDestroyed && b.SceneObject.IsDestroyed);
        // The floor side is reported first (it was made first), so the balls never hear of it.
        Assert.Empty(onA.Events);
        Assert.Empty(onB.Events);
        Assert.Equal(0, s.World.BodyCount);
        s.Steps(5);
    }

    [Fact]
    public void A_collider_added_before_its_body_joins_it_and_falls_back_to_static_when_the_body_goes()
    {
        using var s = new PhysicsScene();
        var o = new SceneObject(s.Runtime, "crate");
        o.Transform.Position = new Vector3(0, 5, 0);
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        s.Steps(10);
        Assert.True(o.Transform.Position.Y < 4.9f);
        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var hit));
        Assert.Same(rb, hit.Rigidbody);

        s.Runtime.DestroyImmediate(o);
        var still = new SceneObject(s.Runtime, "still");
        still.AddComponent<BoxCollider>();
        var gone = still.AddComponent<Rigidbody>();
        s.Steps(1);
        gone.Enabled = false;
        Assert.True(s.World.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out var after));
        Assert.Null(after.Rigidbody);
        float y = still.Transform.Position.Y;
        s.Steps(10);
        Assert.Equal(y, still.Transform.Position.Y);
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_and_its_transform_there_by_the_next_step()
    {
        using var s = new PhysicsScene();
        var rb = s.Box("lift", Vector3.Zero, Vector3.One);
        rb.IsKinematic = true;
        s.Steps(1);
        rb.MovePosition(new Vector3(0, 0.1f, 0));
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f));
        s.Steps(1);
        Assert.InRange(rb.Transform.Position.Y, 0.099f, 0.101f);
        Assert.InRange(Vector3.Dot(rb.Transform.Forward, Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f))), 0.9999f, 1.0001f);
        // With no further move it stays where it was sent.
        s.Steps(1);
        Assert.InRange(rb.Transform.Position.Y, 0.099f, 0.101f);
    }
}
