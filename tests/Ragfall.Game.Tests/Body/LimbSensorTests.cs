using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Body;

[Collection(UIRootCollection.Name)]
public class LimbSensorTests
{
    /// <summary>A lone limb on the limb layer in a weightless world, reporting to a doll's body.</summary>
    private static (LimbCollision Limb, Rigidbody Rig) LoneLimb(DollScene s, Vector3 at, Vector3 velocity, float factor)
    {
        var obj = new SceneObject(s.Runtime, "limb") { Layer = GameSceneBuilder.LimbLayer };
        obj.Transform.Position = at;
        var rig = obj.AddComponent<Rigidbody>();
        rig.Friction = 0f;
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        var limb = obj.AddComponent<LimbCollision>();
        limb.limbType = limbType.left_hand;
        limb.bodyControl = s.Body;
        limb.force_factor = factor;
        Assert.True(rig.IsKinematic);
        rig.IsKinematic = false;
        rig.Velocity = velocity;
        return (limb, rig);
    }

    [Theory]
    // Touching static ground while sliding along it.
    [InlineData(3f, null, 1f, 9)]
    [InlineData(3f, null, 0.5f, 4)]
    // Touching a body sliding the other way, and one sliding along with it: the sum counts, not the difference.
    [InlineData(2f, -2f, 1f, 0)]
    [InlineData(2f, 2f, 1f, 16)]
    public void A_limb_reports_the_squared_sum_of_both_velocities_in_the_report_times_its_factor(float self, float? other, float factor, int strength)
    {
        using var s = new DollScene();
        s.Runtime.Physics.Gravity = Vector3.Zero;
        s.Host.RunFrame();
        var reports = new List<(limbType Limb, int Force, Vector3 Pos)>();
        s.Body.Impacted += (l, f, p) => reports.Add((l, f, p));

        // Resting exactly on the other's top face, so the contact only slides.
        var (limb, _) = LoneLimb(s, new Vector3(0, 3.25f, 0), new Vector3(self, 0, 0), factor);
        if (other is float v)
        {
            var obj = new SceneObject(s.Runtime, "slab");
            obj.Transform.Position = new Vector3(0, 2.9f, 0);
            var rb = obj.AddComponent<Rigidbody>();
            rb.Friction = 0f;
            rb.Velocity = new Vector3(v, 0, 0);
            obj.AddComponent<BoxCollider>().Size = new Vector3(3, 0.2f, 3);
        }
        else
        {
            var obj = new SceneObject(s.Runtime, "ledge");
            obj.Transform.Position = new Vector3(0, 2.9f, 0);
            obj.AddComponent<BoxCollider>().Size = new Vector3(3, 0.2f, 3);
        }
        s.Host.RunFrames(3);

        var report = Assert.Single(reports);
        Assert.Equal(limbType.left_hand, report.Limb);
        Assert.Equal(strength, report.Force);
        // At the contact (or the limb itself when the touch has no point yet).
        Assert.InRange(report.Pos.Y, 2.95f, 3.26f);
        _ = limb;
    }

    [Fact]
    public void The_doll_touching_itself_or_anything_on_the_limb_layer_reports_nothing()
    {
        using var s = new DollScene();
        s.Runtime.Physics.Gravity = Vector3.Zero;
        var reports = new List<limbType>();
        s.Body.Impacted += (l, _, _) => reports.Add(l);

        // A stray object on the limb layer, not part of any doll.
        var stray = new SceneObject(s.Runtime, "stray") { Layer = GameSceneBuilder.LimbLayer };
        stray.Transform.Position = new Vector3(0.6f, 1.2f, 0);
        stray.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2.4f, 0.4f);
        // The doll's own hand pressed into its thigh.
        var hand = s.Limb(limbType.left_hand);
        hand.rig!.IsKinematic = false;
        hand.rig.Velocity = new Vector3(3, 0, 0);
        s.Limb(limbType.left_leg).rig!.IsKinematic = false;
        s.Limb(limbType.left_leg).rig!.Velocity = new Vector3(-2, 0, 0);
        s.Host.RunFrames(20);
        Assert.Empty(reports);

        // The same touch from a plain object does count.
        stray.Layer = 0;
        stray.GetComponent<BoxCollider>()!.Enabled = false;
        stray.GetComponent<BoxCollider>()!.Enabled = true;
        hand.rig.Velocity = new Vector3(3, 0, 0);
        s.Host.RunFrames(20);
        Assert.Contains(limbType.left_hand, reports);
    }

    [Fact]
    public void Every_limb_starts_frozen_on_the_limb_layer_and_a_destroyed_doll_leaves_the_registry()
    {
        using var s = new DollScene();
        Assert.Equal(10, s.Body.limbs.Count);
        Assert.All(s.Body.limbs, l =>
        {
            Assert.True(l.rig!.IsKinematic);
            Assert.Equal(GameSceneBuilder.LimbLayer, l.SceneObject.Layer);
            Assert.Same(s.Body, l.bodyControl);
            Assert.Contains(l.GetComponent<Collider>()!, LimbCollision.colliders);
        });
        Assert.Equal(10, LimbCollision.colliders.Count);
        Assert.Same(s.Limb(limbType.body), s.Body.body);

        s.Runtime.Destroy(s.Doll);
        s.Host.RunFrame();
        Assert.Empty(LimbCollision.colliders);
    }
}
