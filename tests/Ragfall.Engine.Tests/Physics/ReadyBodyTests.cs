using System.Numerics;

namespace Ragfall.Engine.Tests.Physics;

/// <summary>A body made ready while its object is off (a pane's shard) plays as one made when the object is switched on.</summary>
public class ReadyBodyTests
{
    private static (SceneObject Shard, Rigidbody Body) Shard(PhysicsScene s, Vector3 at, float radius = 0.2f)
    {
        var o = new SceneObject(s.Runtime, "shard");
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = 0.15f;
        o.AddComponent<SphereCollider>().Radius = radius;
        o.SetActive(false);
        return (o, rb);
    }

    // The shard is switched on after a ball made later than it has settled on the floor, and falls
    // onto it: the contact between the two is ordered by their shapes' ids.
    private static (Vector3, Quaternion, Vector3, Quaternion) Play(bool ready)
    {
        using var s = new PhysicsScene();
        s.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var (shard, rb) = Shard(s, new Vector3(0.05f, 2f, 0));
        if (ready) rb.MakeReady();
        var ball = s.Ball("ball", new Vector3(0, 0.25f, 0));
        s.Steps(5);

        shard.SetActive(true);
        rb.IsKinematic = false;
        rb.Velocity = new Vector3(0, -5, 0.5f);
        rb.AngularVelocity = new Vector3(30, 10, 0);
        s.Steps(80);
        return (rb.Position, rb.Rotation, ball.Position, ball.Rotation);
    }

    [Fact]
    public void A_body_made_ready_plays_exactly_as_one_made_when_its_object_is_switched_on()
    {
        var made = Play(ready: false);
        var readied = Play(ready: true);
        Assert.Equal(made, readied);
        // It did fall and meet the ball: the comparison covers a contact.
        Assert.True(made.Item1.Y < 1f, $"the shard is at {made.Item1}");
    }

    [Fact]
    public void A_ready_body_meets_nothing_until_switched_on_and_leaves_the_simulator_with_its_object()
    {
        using var s = new PhysicsScene();
        int empty = s.World.Simulator.RigidBodies.Count;
        // Parked where a ball falls through: a parked body has no shape to stop it.
        var (shard, rb) = Shard(s, new Vector3(0, 1, 0), radius: 0.5f);
        rb.MakeReady();
        var ball = s.Ball("ball", new Vector3(0, 3, 0));
        Assert.Equal(empty + 2, s.World.Simulator.RigidBodies.Count);
        s.Steps(50);
        Assert.True(ball.Position.Y < 0f, $"the ball stopped at {ball.Position}");

        s.Runtime.DestroyImmediate(ball.SceneObject);
        s.Runtime.DestroyImmediate(shard);
        s.Steps(1);
        Assert.Equal(empty, s.World.Simulator.RigidBodies.Count);
        Assert.True(s.World.RestartIfEmpty());
    }

    [Fact]
    public void A_collider_changed_after_its_body_was_made_ready_is_built_as_it_is_now()
    {
        using var s = new PhysicsScene();
        var (shard, rb) = Shard(s, new Vector3(0, 2, 0));
        rb.MakeReady();
        shard.GetComponent<SphereCollider>()!.Radius = 0.6f;
        shard.SetActive(true);
        s.Steps(1);
        var (min, max) = shard.GetComponent<SphereCollider>()!.Bounds;
        Assert.Equal(1.2f, max.X - min.X, 2);
    }
}
