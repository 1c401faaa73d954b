/*
 * Checks how explosive charges go off, by touch or by fuse. The chain state, anyBoomed and
 * boomedPos, is static and shared by the charges: a touch lights it, and each fuse then gains its
 * distance from boomedPos divided by 30, once, on top of a base of 0.2 to 0.5 s. Building a charge
 * clears that state, so the tests place their charges before bringing in a limb.
 */
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.Progress;

namespace Ragfall.Game.Tests.Hazards;

[Collection(UIRootCollection.Name)]
public sealed class TntTests
{
    private static TNT Charge(HazardScene scene, Vector3 at, float force = 3001f) =>
        (TNT)HazardKinds.Build(scene.Runtime, new LevelTnt(at, 1f, force), scene.Root);

    /// <summary>Runs until every charge has gone off, noting when each did.</summary>
    private static Dictionary<TNT, float> RunChain(HazardScene scene, IReadOnlyList<TNT> charges, double seconds)
    {
        // Times count from this call, not from the touch that lit the chain. The loop runs the
        // whole span given, and a charge that has not gone off by then is absent, so indexing it
        // in the result throws.
        var at = new Dictionary<TNT, float>();
        float start = scene.Runtime.Time.GameTime;
        for (int i = 0; i < seconds / HazardScene.Step; i++)
        {
            scene.Steps(1);
            // The key check keeps the first step at which a charge was seen boomed.
            foreach (var c in charges)
                if (c.boomed && !at.ContainsKey(c)) at[c] = scene.Runtime.Time.GameTime - start;
        }
        return at;
    }

    [Fact]
    public void The_torso_touching_a_charge_is_blasted_away_with_half_its_force_and_the_chain_follows()
    {
        using var scene = new HazardScene();
        var touched = Charge(scene, new Vector3(0, 0, 0));
        var near = Charge(scene, new Vector3(3, 0, 0));
        var far = Charge(scene, new Vector3(15, 0, 0));
        scene.Steps(1);
        // Read before the chain is lit, because lighting adds the distance to lifeTime.
        var far0 = far.lifeTime;
        Assert.False(TNT.anyBoomed);

        // The torso comes in from the upper left, at rest, so its velocity afterwards is the push alone.
        var torso = scene.Limb(new Vector3(-0.7f, 1.2f, 0), mass: 2f);
        scene.Steps(1);

        Assert.True(touched.boomed);
        Assert.False(touched.SceneObject.ActiveSelf);
        var blast = Assert.Single(scene.Impacts);
        // Half of 3001 is 1500.5, and the impact carries the whole number 1500.
        Assert.Equal((limbType.body, 1500), (blast.Limb, blast.Force));
        Assert.True(TNT.anyBoomed);
        Assert.Equal(touched.Transform.Position, TNT.boomedPos);
        Assert.Equal(1, scene.Played("tnt_break"));
        // The burst stays behind, moved up to the level, and plays.
        Assert.Equal(scene.Root, touched.par!.Transform.Parent);
        Assert.True(touched.par.IsPlaying);

        // The push shows in the torso's velocity only after a further step.
        scene.Steps(1);
        var away = Vector3.Normalize(new Vector3(-0.7f, 1.2f - 0.5f, 0));
        // The divisor 2 is the torso's mass, not a halving: the push uses the full force, and only
        // the reported impact is halved.
        var expected = away * (3001f * HazardScene.Step / 2f);
        Assert.True(Vector3.Distance(expected, torso.rig!.Velocity) < 0.05f, $"{torso.rig.Velocity} for {expected}");

        var times = RunChain(scene, [near, far], 1.2);
        // At 3 units the fuse gains 0.1 s, giving 0.3 to 0.6 s; at 15 units it gains 0.5 s, giving
        // 0.7 to 1.0 s.
        Assert.InRange(times[near], 0.2f + 3f / 30f - 0.05f, 0.5f + 3f / 30f + 0.05f);
        Assert.InRange(times[far], 0.7f - 0.05f, 1.0f + 0.05f);
        Assert.Equal(far0 + 15f / 30f, far.lifeTime, 1e-4f);
        Assert.Equal(3, scene.Played("tnt_break"));
        Assert.Single(scene.Impacts);
    }

    [Fact]
    public void A_hand_only_lights_the_chain_and_the_touched_charge_goes_off_on_its_own_fuse()
    {
        using var scene = new HazardScene();
        var touched = Charge(scene, Vector3.Zero);
        var other = Charge(scene, new Vector3(6, 0, 0));
        var hand = scene.Limb(new Vector3(-0.7f, 0.5f, 0), limbType.left_hand);
        scene.Steps(1);

        Assert.True(TNT.anyBoomed);
        Assert.False(touched.boomed);
        var times = RunChain(scene, [touched, other], 1.0);
        Assert.InRange(times[touched], 0.2f - 0.03f, 0.5f + 0.03f);
        // lifeTime holds the fuse's length and is not counted down, so it still matches after the
        // blast. At distance zero nothing was added to it.
        Assert.Equal(touched.lifeTime, times[touched], 0.05f);
        Assert.InRange(times[other], 0.2f + 0.2f - 0.03f, 0.5f + 0.2f + 0.03f);
        // The hand's own touch of the crate reports a zero-strength bump; the blast adds nothing.
        Assert.DoesNotContain(scene.Impacts, i => i.Force > 0);
        Assert.True(hand.rig!.Velocity.Length() < 1e-3f, "the hand was pushed");
    }

    [Fact]
    public void A_touch_on_a_burning_charge_moves_the_chain_centre_but_no_fuse_that_has_counted_its_distance()
    {
        using var scene = new HazardScene();
        var first = Charge(scene, Vector3.Zero);
        var second = Charge(scene, new Vector3(10, 0, 0));
        var late = Charge(scene, new Vector3(20, 0, 0));
        scene.Limb(new Vector3(-0.7f, 0.5f, 0), limbType.left_foot);
        scene.Steps(2);
        // By now the fuse includes 20 / 30 s for its distance from the first charge.
        float fuse = late.lifeTime;
        Assert.True(late.addBonus);

        scene.Limb(new Vector3(10.7f, 0.5f, 0), limbType.right_foot);
        scene.Steps(1);
        // The centre is now 10 units from the late charge instead of 20, yet addBonus stops the
        // distance being counted again.
        Assert.Equal(second.Transform.Position, TNT.boomedPos);
        Assert.Equal(fuse, late.lifeTime);
        Assert.False(second.boomed);
        Assert.True(first.addBonus);
    }

    [Fact]
    public void A_new_level_starts_with_the_chain_unlit()
    {
        using var scene = new HazardScene();
        // Leaves the static state as an earlier level might; building the charge must clear it
        // without a step being run.
        TNT.anyBoomed = true;
        TNT.boomedPos = Vector3.One;
        var charge = Charge(scene, Vector3.Zero);
        Assert.False(TNT.anyBoomed);
        Assert.Equal(Vector3.Zero, TNT.boomedPos);
        Assert.InRange(charge.lifeTime, 0.2f, 0.5f);
        // One second outlasts the longest base fuse, so an unlit charge does not burn down.
        scene.Seconds(1);
        Assert.False(charge.boomed);
    }
}
