/*
 * Puts limbs into a laser beam and follows what one touch sets off: a sound, two impacts on the
 * body, a kick and a second of fast flicker. The beam's duration field shows which flicker is
 * running, and the scene's recorded impacts and sounds show how many touches were counted. The
 * tests depend on elapsed time, so each wait is chosen to fall clearly before or after a change.
 * The last test looks only at the shape of the line.
 */
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.Progress;

namespace Ragfall.Game.Tests.Hazards;

[Collection(UIRootCollection.Name)]
public sealed class LaserTests
{
    /// <summary>
    /// By default a level beam along X at height 1, so a limb placed at y = 1 between -3 and 3
    /// touches it.
    /// </summary>
    private static Lazer Beam(HazardScene scene, Vector3? to = null, int points = 12) =>
        (Lazer)HazardKinds.Build(scene.Runtime, new LevelLaser(new Vector3(-3, 1, 0), to ?? new Vector3(3, 1, 0), points), scene.Root);

    [Fact]
    public void A_limb_is_zapped_twice_and_kicked_while_the_beam_flickers_fast_for_a_second()
    {
        using var scene = new HazardScene();
        var laser = Beam(scene);
        scene.Steps(2);
        var limb = scene.Limb(new Vector3(0, 1, 0), limbType.left_hand);

        // The limb was placed inside the beam, so a single step is enough for the touch, the
        // sound, the first impact and the fast flicker.
        scene.Steps(1);
        Assert.Equal(Lazer.ZapDuration, laser.duration);
        Assert.Equal(1, scene.Played("lazer"));
        var zap = Assert.Single(scene.Impacts);
        Assert.Equal((limbType.left_hand, 100), (zap.Limb, zap.Force));
        Assert.True(Vector3.Distance(limb.Transform.Position, zap.At) < 0.01f);

        scene.Steps(1);
        // Continuous force: the kick changes the velocity by up to 2000 x step / mass.
        float kick = limb.rig!.Velocity.Length();
        Assert.InRange(kick, 0.01f, 2000f * HazardScene.Step);

        // The second impact of the same touch comes without another sound.
        scene.Seconds(0.15);
        Assert.Equal(2, scene.Impacts.Count);
        Assert.All(scene.Impacts, i => Assert.Equal(100, i.Force));
        Assert.Equal(1, scene.Played("lazer"));

        // About 0.87 s after the zap the flicker must still be fast; the next wait brings it to
        // 1.07 s, just past the second.
        scene.Seconds(0.7);
        Assert.Equal(Lazer.ZapDuration, laser.duration);
        scene.Seconds(0.2);
        Assert.Equal(Lazer.RestDuration, laser.duration);
        Assert.Equal(2, scene.Impacts.Count);
    }

    [Fact]
    public void A_second_zap_keeps_the_fast_flicker_until_a_second_after_it()
    {
        using var scene = new HazardScene();
        var laser = Beam(scene);
        scene.Steps(2);
        scene.Limb(new Vector3(-1, 1, 0));
        scene.Steps(1);
        scene.Seconds(0.5);
        scene.Limb(new Vector3(1, 1, 0), limbType.head);
        // The second zap comes about 0.52 s after the first, while the first one's return to the
        // slow flicker is still pending.
        scene.Steps(1);
        Assert.Equal(2, scene.Played("lazer"));

        // 1.2 s after the first zap: the first restore was cancelled.
        scene.Seconds(0.7);
        Assert.Equal(Lazer.ZapDuration, laser.duration);
        // Now about 1.1 s after the second zap, so its own restore has run. Two touches with two
        // impacts each make four.
        scene.Seconds(0.4);
        Assert.Equal(Lazer.RestDuration, laser.duration);
        Assert.Equal(4, scene.Impacts.Count);
    }

    [Fact]
    public void A_limb_that_slips_out_and_back_in_is_one_touch_until_it_has_stayed_out_a_while()
    {
        using var scene = new HazardScene();
        Beam(scene);
        scene.Steps(2);
        var limb = scene.Limb(new Vector3(0, 1, 0), limbType.left_leg);
        // Long enough for both impacts of the first touch, so any further one would have to come
        // from a new touch.
        scene.Seconds(0.3);
        Assert.Equal(2, scene.Impacts.Count);

        // In and out every few steps, as a limb lying across the beam is when the kicks move it.
        for (int i = 0; i < 6; i++)
        {
            // At y = 2 a limb of radius 0.25 is well clear of the beam. Each absence lasts three
            // steps, 0.06 s, and must not count as leaving.
            Hold(limb, new Vector3(0, 2, 0));
            scene.Steps(3);
            Hold(limb, new Vector3(0, 1, 0));
            scene.Steps(3);
        }
        Assert.Equal(2, scene.Impacts.Count);
        Assert.Equal(1, scene.Played("lazer"));

        // Out for longer than the re-arm time, then back: a new touch.
        Hold(limb, new Vector3(0, 2, 0));
        scene.Seconds(Lazer.RearmSeconds + 0.1);
        Hold(limb, new Vector3(0, 1, 0));
        scene.Seconds(0.3);
        Assert.Equal(4, scene.Impacts.Count);
        Assert.Equal(2, scene.Played("lazer"));
    }

    /// <summary>
    /// Stops the limb as well as moving it; otherwise the speed left from a kick would carry it
    /// away from the spot under test.
    /// </summary>
    private static void Hold(LimbCollision limb, Vector3 at)
    {
        limb.Transform.Position = at;
        limb.rig!.Velocity = Vector3.Zero;
    }

    [Fact]
    public void Something_that_is_not_a_limb_passes_through_unnoticed()
    {
        using var scene = new HazardScene();
        var laser = Beam(scene);
        // Falling from y = 3 at 10 units a second, the ball crosses the beam after about 0.2 s and
        // is far below it when the checks run.
        scene.Ball(new Vector3(0, 3, 0), new Vector3(0, -10, 0));
        scene.Seconds(0.6);
        Assert.Equal(Lazer.RestDuration, laser.duration);
        Assert.Equal(0, scene.Played("lazer"));
        Assert.Empty(scene.Impacts);
    }

    [Fact]
    public void The_beam_crackles_around_its_shape_and_its_stepped_shape_without_drifting()
    {
        using var scene = new HazardScene();
        // A rising beam, so the stepped shape (each point at its predecessor's height) differs from the straight one.
        var laser = Beam(scene, new Vector3(3, 4, 0), points: 8);
        // Copied before the first step, because the line's points change as the beam crackles.
        // Every frame is measured against this copy, so jitter that built up from frame to frame
        // would soon break the 0.05 limit.
        var authored = laser.line!.Points.ToArray();
        bool sawStepped = false, sawStraight = false;
        for (int frame = 0; frame < 120; frame++)
        {
            scene.Steps(1);
            var now = laser.line.Points;
            Assert.True(Vector3.Distance(authored[0], now[0]) <= 0.05f + 1e-4f, "the first point only jitters");
            // Both shapes are tried on every frame, and all points must agree on one. The first
            // point is left out because it has no predecessor to take a height from.
            bool straight = true, stepped = true;
            for (int i = 1; i < authored.Length; i++)
            {
                straight &= Vector3.Distance(authored[i], now[i]) <= 0.05f + 1e-4f;
                // A frame cannot match both: that would need every height gap to be about 0.1 or
                // less, and seven such gaps cannot make up the rise of 3.
                stepped &= Vector3.Distance(authored[i] with { Y = authored[i - 1].Y }, now[i]) <= 0.05f + 1e-4f;
            }
            Assert.True(straight || stepped, $"frame {frame}: the beam left both shapes");
            sawStraight |= straight;
            sawStepped |= stepped;
        }
        // Within the 2.4 s each shape must have appeared, so a beam stuck in one of them fails.
        Assert.True(sawStraight && sawStepped);
    }
}
