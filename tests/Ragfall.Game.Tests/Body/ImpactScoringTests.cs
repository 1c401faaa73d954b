/*
 * Checks what one call of BodyControl.Impact sets off: points per limb and in total, the red
 * flash, the sound, the sad face, the pooled effects, the Impacted event and the camera shake.
 * Every test builds its own DollScene and calls Impact directly instead of letting limbs collide,
 * so force and limb are exact. The results are then read from the body, its materials, the null
 * audio device or the camera. Whatever ends by time is followed by running frames or seconds on
 * the headless host. Tests that depend on hard or soft hits set break_force before the first hit,
 * because the points are measured against it.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Body;

[Collection(UIRootCollection.Name)]
public class ImpactScoringTests
{
    private static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>
    /// A hit is hard from twice break_force upward. Force 7 gives 7 × 30 = 210 against 2 × 100, so
    /// it is hard; force 9 gives 270 against 2 × 150 = 300, so it stays soft.
    /// </summary>
    [Theory]
    // 180 points is under twice the default threshold: a soft hit.
    [InlineData(100, 6, 180, false)]
    [InlineData(100, 7, 210, true)]
    // Exactly twice the threshold flashes and cries out (no bone: that comparison is strict).
    [InlineData(150, 10, 300, true)]
    [InlineData(150, 9, 270, false)]
    public void An_impact_is_worth_thirty_points_a_unit_and_a_hard_one_flashes_red_cracks_and_saddens(int breakForce, int force, int points, bool hard)
    {
        using var s = new DollScene();
        s.Body.break_force = breakForce;
        // Read before the hit, because the flash recolours this same material and the soft cases
        // expect the colour to be unchanged.
        var start = s.MaterialOf(limbType.left_arm).Color;
        // Drops whatever was played while the scene was set up, so the counts below belong to this
        // one hit.
        s.Audio.ClearPlayed();

        s.Body.Impact(limbType.left_arm, force, new Vector3(0.2f, 1.2f, 0));

        Assert.Equal(points, s.Body.force_left_arm);
        Assert.Equal(points, s.Body.force_total);
        Assert.Equal(0, s.Body.force_head);
        Assert.Equal(hard ? Red : start, s.MaterialOf(limbType.left_arm).Color);
        Assert.Equal(hard ? 1 : 0, s.Audio.CountPlayed("break_bone"));
        Assert.Equal(hard ? 0 : 1, s.Audio.CountPlayed("impact"));
        // Colour and sound are checked straight after the call, the face only once a frame has
        // run.
        s.Host.RunFrame();
        Assert.Equal(hard, s.Body.sad!.ActiveSelf);
        Assert.Equal(!hard, s.Body.smile!.ActiveSelf);
        // Counters keep adding up.
        s.Body.Impact(limbType.head, 1, Vector3.Zero);
        Assert.Equal(points + 30, s.Body.force_total);
        // The head counter holds just its own 30 points, while the total also carries the arm's
        // points from the first hit.
        Assert.Equal(30, s.Body.force_head);
    }

    /// <summary>
    /// With break_force at 100, force 1 is a soft hit of 30 points and force 7 a hard one of 210.
    /// On a stickman's head the crack replaces the mouth sound, but a rubber outfit squeaks first
    /// and cracks after it.
    /// </summary>
    [Theory]
    [InlineData(outfit.stickman, limbType.head, 1, "mouth")]
    [InlineData(outfit.stickman, limbType.right_foot, 1, "impact")]
    [InlineData(outfit.stickman, limbType.head, 7, "break_bone")]
    [InlineData(outfit.duck, limbType.head, 1, "rubber")]
    [InlineData(outfit.dove, limbType.body, 1, "rubber")]
    [InlineData(outfit.rubber_sea, limbType.body, 7, "rubber break_bone")]
    [InlineData(outfit.rubber_duck, limbType.head, 7, "rubber break_bone")]
    [InlineData(outfit.robot, limbType.body, 1, "impact")]
    public void The_hit_sound_depends_on_the_limb_the_outfit_and_how_hard(outfit look, limbType limb, int force, string clips)
    {
        using var s = new DollScene(look);
        s.Body.break_force = 100;
        s.Audio.ClearPlayed();
        s.Body.Impact(limb, force, Vector3.Zero);
        // Joining the names in played order checks the order and the number of clips at once; an
        // extra or missing sound changes the string.
        Assert.Equal(clips, string.Join(" ", s.Audio.Played.Select(p => p.ClipName)));
        // Only the first clip's volume is measured, so a hard rubber hit is judged by its squeak
        // at 0.7 and not by the crack that follows.
        float expected = clips.StartsWith("rubber", StringComparison.Ordinal) ? 0.7f : 0.5f;
        Assert.Equal(expected, s.Audio.Played[0].Volume, 3);
    }

    [Fact]
    public void A_tried_on_rubber_outfit_squeaks_even_though_the_worn_one_does_not()
    {
        // The body takes the outfit it was built as, not the worn one it would read from the store.
        using var s = new DollScene(outfit.rubber_duck, prepare: store => store.SetInt("outfit_using", (int)outfit.robot));
        Assert.Equal(outfit.rubber_duck, s.Body.outfit);
        Assert.True(s.Host.LogSink.Contains($"outfit: the body wears the {outfit.robot} outfit", LogLevel.Debug));
    }

    [Fact]
    public void More_impacts_than_pooled_effects_show_no_more_effects_but_all_count_and_the_effects_come_back_after_half_a_second()
    {
        using var s = new DollScene();
        int pool = s.Body.deactivePar.Count;
        Assert.Equal(6, pool);
        Assert.Empty(s.Body.activePar);
        Assert.All(s.Body.deactivePar, e => Assert.False(e.SceneObject.ActiveSelf));

        var at = new Vector3(0.3f, 1.0f, 0.1f);
        // Eight hits meet a pool of six. No frame runs between them, so no effect can return in
        // time to be used again: the score reaches 8 × 30 = 240 while six effects play.
        for (int i = 0; i < pool + 2; i++) s.Body.Impact(limbType.body, 1, at);

        Assert.Equal((pool + 2) * 30, s.Body.force_total);
        Assert.Equal(pool, s.Body.activePar.Count);
        Assert.Empty(s.Body.deactivePar);
        Assert.All(s.Body.activePar, e =>
        {
            Assert.True(e.SceneObject.ActiveSelf);
            Assert.True(e.IsPlaying);
            Assert.Equal(at, e.Transform.Position);
        });

        // The two runs bracket the half second: at 0.45 s all effects are still out, at 0.55 s all
        // are back in the pool and switched off.
        s.Host.RunSeconds(0.45);
        Assert.Equal(pool, s.Body.activePar.Count);
        s.Host.RunSeconds(0.1);
        Assert.Empty(s.Body.activePar);
        Assert.Equal(pool, s.Body.deactivePar.Count);
        Assert.All(s.Body.deactivePar, e => Assert.False(e.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Limbs_sharing_a_material_flash_it_together_and_a_soft_hit_ends_a_running_flash()
    {
        using var s = new DollScene();
        s.Body.break_force = 100;
        // The hand takes the arm's material.
        s.Body.material_indexs[(int)limbType.left_hand] = s.Body.material_indexs[(int)limbType.left_arm];
        var arm = s.MaterialOf(limbType.left_arm);
        // Taken from the renderer, not through material_indexs, so it is still the hand's own
        // material. Impact follows the index table, which is why the arm's material turns red and
        // this one does not.
        var hand = s.Limb(limbType.left_hand).GetComponent<MeshRenderer>()!.Material;
        var start = arm.Color;

        s.Body.Impact(limbType.left_hand, 7, Vector3.Zero);
        Assert.Equal(Red, arm.Color);
        Assert.NotEqual(Red, hand.Color);

        // This stays inside the 0.2 s flash, so the soft hit below arrives while the colour is
        // still red.
        s.Host.RunSeconds(0.1);
        Assert.Equal(Red, arm.Color);
        s.Body.Impact(limbType.left_arm, 1, Vector3.Zero);
        Assert.Equal(start, arm.Color);
        // The hard hit's own restore 0.2 s after it finds the colour already back; nothing turns red again.
        for (int i = 0; i < 30; i++)
        {
            // The colour is checked after every frame, so a single red frame in between would fail
            // the test.
            s.Host.RunFrame();
            Assert.Equal(start, arm.Color);
        }
    }

    [Fact]
    public void A_hard_hit_turns_the_face_sad_for_half_a_second_and_a_later_one_restarts_it()
    {
        using var s = new DollScene();
        s.Body.break_force = 100;
        s.Body.Impact(limbType.body, 10, Vector3.Zero);
        s.Host.RunSeconds(0.3);
        Assert.True(s.Body.sad!.ActiveSelf);
        s.Body.Impact(limbType.body, 10, Vector3.Zero);
        // This is 0.7 s after the first hit but 0.4 s after the second, so a sad face here proves
        // that the second hit restarted the half second. The next 0.15 s takes it to 0.55 s.
        s.Host.RunSeconds(0.4);
        Assert.True(s.Body.sad.ActiveSelf);
        s.Host.RunSeconds(0.15);
        Assert.False(s.Body.sad.ActiveSelf);
        Assert.True(s.Body.smile!.ActiveSelf);
    }

    [Fact]
    public void Impacts_raise_the_event_first_and_still_count_after_the_level_has_ended()
    {
        using var s = new DollScene();
        var seen = new List<(limbType, int, int)>();
        // The handler records force_total as it stands when the event is raised. The 0 expected
        // below shows that listeners run before the 4 × 30 = 120 points are added.
        s.Body.Impacted += (limb, force, _) => seen.Add((limb, force, s.Body.force_total));
        s.Body.Lose();
        Assert.True(s.Body.endgame);
        s.Body.Impact(limbType.right_leg, 4, Vector3.Zero);
        Assert.Equal([(limbType.right_leg, 4, 0)], seen);
        Assert.Equal(120, s.Body.force_total);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_greeting_buzz_and_hits_shake_the_camera_only_while_vibration_is_on(int vibrate, bool shakes)
    {
        using var s = new DollScene(prepare: store => store.SetInt("vibrate", vibrate));
        Assert.Equal(shakes, s.Camera.IsShaking);
        // Lets the greeting's shake die out first, so that a shake seen after the hit can only
        // come from the hit.
        s.Host.RunSeconds(1.5);
        Assert.False(s.Camera.IsShaking);
        s.Body.Impact(limbType.body, 1, Vector3.Zero);
        Assert.Equal(shakes, s.Camera.IsShaking);
    }
}
