/*
 * Checks jointed bodies in motion: a whole ragdoll falling onto steps, a repeat run that must
 * match bit for bit, contact filtering between joined bodies, and a joint that gives way under
 * load. Each test builds its own scene, sets up bodies and joints, and only then steps the world,
 * reading transforms, velocities and joint state between steps. A step is 0.02 s, so step counts
 * translate directly into seconds of simulated time.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public class RagdollTests
{
    [Theory]
    // Drop poses: the root turned about (1, 0, axisZ) by angle radians, so it lands and tumbles differently.
    [InlineData(0f, 0.4f)]
    [InlineData(0.7f, 1.1f)]
    [InlineData(-0.4f, 0f)]
    [InlineData(1.5f, 1.9f)]
    public void Ragdoll_dropped_from_three_metres_onto_steps_settles_without_exploding_or_stretching(float axisZ, float angle)
    {
        using var s = new PhysicsScene();
        RagdollFixture.BuildSteps(s.Runtime);
        // As the game sets it up: limbs on their own layer, which does not collide with itself.
        const int limb = 8;
        s.World.IgnoreLayerCollision(limb, limb);
        // Feet 3 m above the top step.
        var doll = RagdollFixture.Build(s.Runtime, new Vector3(0, 1.2f + 3f, 0.1f), layer: limb);
        doll.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, axisZ)), angle);
        // One step runs before the joints are asked whether they are built, so the world has had a
        // chance to build them.
        s.Steps(1);
        Assert.All(doll.Joints, j => Assert.True(j.IsBuilt));

        // Keeps the largest gap of any joint over all 500 steps. It has the loose 0.15 m limit,
        // while the 0.01 m limit further down applies to the final pose.
        float worstGap = 0;
        for (int i = 0; i < 500; i++)
        {
            s.Steps(1);
            foreach (var rb in doll.Bodies)
            {
                var p = rb.Transform.Position;
                // NaN carries through addition, so one check of the sum covers all three
                // coordinates.
                Assert.False(float.IsNaN(p.X + p.Y + p.Z), $"{rb.Name} went NaN at step {i}");
                // A plain fall of about 4.2 m ends near 9 m/s, so 30 leaves room for tumbling
                // limbs and still catches a solver that pumps energy in.
                Assert.InRange(rb.Velocity.Length(), 0f, 30f);
            }
            foreach (var j in doll.Joints) worstGap = MathF.Max(worstGap, j.AnchorGap);
        }
        // Ten seconds in: joints hold, everything is at rest on the steps or the ground.
        // A hard landing may pull a joint open briefly, never apart.
        Assert.True(worstGap < 0.15f, $"a joint stretched by {worstGap} m during the fall");
        foreach (var j in doll.Joints) Assert.True(j.AnchorGap < 0.01f, $"{j.Name} gap {j.AnchorGap}");
        foreach (var rb in doll.Bodies)
        {
            Assert.True(rb.Velocity.Length() < 0.1f, $"{rb.Name} still moving at {rb.Velocity}");
            Assert.True(rb.AngularVelocity.Length() < 0.5f, $"{rb.Name} still spinning at {rb.AngularVelocity}");
            Assert.InRange(rb.Transform.Position.Y, -0.01f, 1.5f);
        }
    }

    [Fact]
    public void Same_scene_built_twice_ends_in_the_same_poses()
    {
        // Builds, runs and disposes a complete scene per call, so the two runs share no bodies.
        // HashCode is seeded per process: its result can be compared between two calls here, but
        // not with a stored value.
        static string Run()
        {
            using var s = new PhysicsScene();
            RagdollFixture.BuildSteps(s.Runtime);
            var doll = RagdollFixture.Build(s.Runtime, new Vector3(0.05f, 3.5f, 0.2f));
            doll.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 0, 0.3f)), 0.5f);
            var ball = s.Ball("ball", new Vector3(0.1f, 6f, 0.3f), 0.2f, 5f);
            ball.Velocity = new Vector3(0, -3, 0);
            s.Steps(150);
            var h = new HashCode();
            foreach (var rb in doll.Bodies.Append(ball))
            {
                var p = rb.Transform.Position;
                var q = rb.Transform.Rotation;
                // Hashes the raw bits, not rounded values, so a difference in the last bit of a
                // coordinate already changes the result.
                h.Add(BitConverter.SingleToInt32Bits(p.X)); h.Add(BitConverter.SingleToInt32Bits(p.Y)); h.Add(BitConverter.SingleToInt32Bits(p.Z));
                h.Add(BitConverter.SingleToInt32Bits(q.X)); h.Add(BitConverter.SingleToInt32Bits(q.W));
            }
            // The first body's position is added as text so that a mismatch shows something
            // readable beside the hash.
            return $"{h.ToHashCode()} {doll.Bodies[0].Transform.Position}";
        }

        var first = Run();
        Assert.Equal(first, Run());
    }

    [Fact]
    public void Joined_limbs_do_not_collide_with_each_other_but_a_joint_with_collision_on_does()
    {
        using var s = new PhysicsScene();
        // Without gravity nothing pulls the balls apart or together, so any event comes from their
        // starting overlap.
        s.World.Gravity = Vector3.Zero;
        var a = s.Ball("a", new Vector3(0, 0, 0), radius: 0.3f);
        var b = s.Ball("b", new Vector3(0.5f, 0, 0), radius: 0.3f); // overlapping by 0.1 m
        var joint = b.SceneObject.AddComponent<BallSocketJoint>();
        joint.ConnectedBody = a;
        // Swing and twist are opened to the full turn, so the limits do not add a push of their
        // own.
        joint.SwingLimit = 180f;
        joint.MinTwist = -180f;
        joint.MaxTwist = 180f;
        // The recorder sits on a, the body both joints connect to, so it can hear about b first
        // and about c later.
        var rec = a.SceneObject.AddComponent<PhysicsRecorder>();
        s.Steps(10);
        Assert.Empty(rec.Events);

        // Overlaps a by the same 0.1 m as b does, but lies 1 m from b, so the collision switch on
        // the joint is what sets the two cases apart.
        var c = s.Ball("c", new Vector3(-0.5f, 0, 0), radius: 0.3f);
        var touching = c.SceneObject.AddComponent<FixedJoint>();
        touching.ConnectedBody = a;
        touching.EnableCollision = true;
        s.Steps(2);
        Assert.Contains("enter:c", rec.Events);
    }

    [Fact]
    public void A_joint_breaks_above_its_break_force_and_stays_broken()
    {
        using var s = new PhysicsScene();
        var anchor = s.Box("anchor", new Vector3(0, 5, 0), new Vector3(0.2f, 0.2f, 0.2f));
        // A kinematic anchor does not give way, so the joint has to carry the whole load.
        anchor.IsKinematic = true;
        var weight = s.Box("weight", new Vector3(0, 4, 0), new Vector3(0.2f, 0.2f, 0.2f), mass: 10f);
        var joint = weight.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = anchor;
        // One metre above the weight's centre: 4 + 1 = 5, the height of the anchor's centre.
        joint.Anchor = new Vector3(0, 1, 0);
        joint.BreakForce = 500f; // holds 10 kg (98 N)
        s.Steps(20);
        Assert.False(joint.IsBroken);
        Assert.InRange(weight.Transform.Position.Y, 3.95f, 4.05f);

        // A downward push of 2000 is far past the limit of 500, even before the weight's own 98 N
        // is added.
        weight.AddForce(new Vector3(0, -2000, 0));
        s.Steps(2);
        Assert.True(joint.IsBroken);
        s.Steps(20);
        // Twenty steps are 0.4 s, in which a body falls about 0.8 m from rest. A weight still held
        // would stay near 4, so a height below 3.5 shows that the joint did not take hold again.
        Assert.True(weight.Transform.Position.Y < 3.5f);
    }
}
