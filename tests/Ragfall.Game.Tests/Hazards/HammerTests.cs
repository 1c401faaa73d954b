/*
 * Runs hammers through their strike, hold and retract cycle and checks the head, the arm, the
 * sound and the push on a limb. The level gives the point the head lands on, and the pusher stands
 * off from it by the signed distance. Mirroring swaps the side and silences the strike. Long holds
 * freeze one phase for inspection, while short ones let several phases pass within a test.
 */
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.Progress;

namespace Ragfall.Game.Tests.Hazards;

[Collection(UIRootCollection.Name)]
public sealed class HammerTests
{
    /// <summary>
    /// Places the target at (0, 1, 0) without yaw, so local and world X run the same way. The
    /// default 5 s holds leave the head standing at the end of its move while it is measured.
    /// </summary>
    private static HammerPush Pusher(HazardScene scene, float distance, bool mirrored, float duration1 = 5f, float duration2 = 5f) =>
        (HammerPush)HazardKinds.Build(scene.Runtime, new LevelHammer(new Vector3(0, 1, 0), 0, distance, mirrored, 10f, duration1, duration2), scene.Root);

    /// <summary>
    /// The head's local X is minus the distance, or the distance itself when mirrored, and the
    /// arm's scale is half its size: -3 unmirrored gives 3 and 1.5. Only the unmirrored rows expect
    /// a sound.
    /// </summary>
    [Theory]
    [InlineData(4f, false, -4f, 2f, 1)]
    [InlineData(4f, true, 4f, 2f, 0)]
    [InlineData(-3f, true, -3f, 1.5f, 0)]
    [InlineData(-3f, false, 3f, 1.5f, 1)]
    public void A_strike_drives_the_head_onto_its_target_and_stretches_the_arm(float distance, bool mirrored, float headX, float armScale, int sounds)
    {
        using var scene = new HazardScene();
        var push = Pusher(scene, distance, mirrored);
        var restArm = push.hand!.LocalScale.X;
        var restHead = push.hammer!.LocalPosition.X;

        // Long enough to finish the strike, yet well inside the 5 s hold before the retract.
        scene.Seconds(1.5);

        Assert.Equal(mirrored, push.isReverse);
        Assert.Equal(headX, push.hammer.LocalPosition.X, 0.001f);
        Assert.Equal(armScale, push.hand.LocalScale.X, 0.001f);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), push.hammer.Position) < 0.001f, "the head lands on the pusher's target");
        Assert.Equal(sounds, scene.Played("hammer"));

        // At 6.5 s the retract has finished and the next strike, due at 10 s, has not begun, so
        // both parts must be back at their rest values.
        scene.Seconds(5);
        Assert.Equal(restHead, push.hammer.LocalPosition.X, 0.001f);
        Assert.Equal(restArm, push.hand.LocalScale.X, 0.001f);
    }

    [Theory]
    [InlineData(19.9f, 1)]
    [InlineData(20f, 0)]
    [InlineData(30f, 0)]
    public void A_pusher_is_heard_only_from_within_20_units_of_its_target(float cameraDistance, int sounds)
    {
        using var scene = new HazardScene();
        // Level with the target and straight along Z, so the distance to it is exactly the given
        // number. The limit itself is silent: 19.9 is heard, 20 is not.
        scene.Camera.Transform.Position = new Vector3(0, 1, cameraDistance);
        Pusher(scene, 4f, false);
        scene.Seconds(1);
        Assert.Equal(sounds, scene.Played("hammer"));
    }

    [Fact]
    public void The_cycle_repeats_and_each_hold_counts_from_the_start_of_its_move()
    {
        using var scene = new HazardScene();
        Pusher(scene, 4f, false, duration1: 0.5f, duration2: 0.5f);
        // Strike at 0, retract at 0.5, strike again at 1.0: two strikes heard by 1.1 s.
        scene.Seconds(1.1);
        // If the holds began only once a move had ended, travel time would be added to each phase
        // and push the second strike later.
        Assert.Equal(2, scene.Played("hammer"));
    }

    [Fact]
    public void The_head_is_moved_by_its_transform_and_still_knocks_a_limb_away()
    {
        using var scene = new HazardScene();
        Pusher(scene, 4f, false);
        // Just short of the target on the pusher's side, which is +X here, so the head travelling
        // towards -X must run into it.
        var limb = scene.Limb(new Vector3(0.5f, 1, 0));
        scene.Seconds(1);
        Assert.True(limb.rig!.Velocity.X < -1f, $"the limb was not pushed: {limb.rig.Velocity}");
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(-3f, true)]
    public void The_arm_reaches_just_to_the_head_all_through_a_strike_and_back(float distance, bool mirrored)
    {
        using var scene = new HazardScene();
        var push = Pusher(scene, distance, mirrored, duration1: 0.6f, duration2: 0.6f);
        // 90 steps are 1.8 s: a strike, the retract at 0.6 s and a second strike from 1.2 s, with
        // the arm checked on every frame and not only at rest.
        for (int i = 0; i < 90; i++)
        {
            scene.Steps(1);
            // The arm is two units long about the hand's origin, scaled along the strike.
            var towardTarget = Vector3.Normalize(new Vector3(0, 1, 0) - push.Transform.Position);
            var tip = push.hand!.Position + towardTarget * push.hand.LocalScale.X;
            Assert.True(Vector3.Distance(tip, push.hammer!.Position) < 0.02f, $"frame {i}: arm tip {tip}, head {push.hammer.Position}");
        }
    }
}
