/*
 * Follows the tutorial's three panels over time, from loading through the choice of a point to the
 * push. `TutorialScene` sets up the game, raises the shared "point chosen" flag and collects the
 * panel log lines with game and real seconds since the choice; the tests compare that timeline
 * with the panels' state. The two clocks part while the game runs at 0.8 speed, so a test must
 * pick the one its timer runs on. Up to unlocked level 4 the player is coached with timed hints;
 * from level 5 the panels merely swap and hide.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Tutorial;

/// <summary>
/// The chosen flag is static and shared by the scenes. xUnit runs tests of one collection one after
/// another, so they cannot raise it for each other.
/// </summary>
[Collection(UIRootCollection.Name)]
public sealed class TutorialTimelineTests
{
    // Events land on the first frame at or after their time; a frame is 1/60 s.
    private const double Slack = 1.5 / 60;

    /// <summary>
    /// Levels 4 and 5 stand on either side of the coaching limit. The last row is a coaching level
    /// too, but without the camera controller the cheer is hidden all the same.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(4, true, true)]
    [InlineData(5, true, false)]
    // Without an orbit camera there is no close-up, and the load takes the other branch.
    [InlineData(0, false, false)]
    public void Load_finds_the_scene_and_keeps_the_cheer_only_with_the_close_up(int levelUnlock, bool withFollow, bool cheerShown)
    {
        using var scene = new TutorialScene(levelUnlock, withFollow);
        var t = scene.Tutorial;

        Assert.Same(Camera.Main(scene.Runtime), t.cam);
        Assert.Same(withFollow ? t.cam!.GetComponent<CameraFollow>() : null, t.cam_follow);
        Assert.Same(scene.Head.Transform, t.head_doll);
        Assert.Equal(cheerShown, scene.Step1.Transform.Find("try_your_best")!.SceneObject.ActiveSelf);

        Assert.True(scene.Step1.ActiveSelf);
        Assert.Equal(Vector3.One, scene.Step1.Transform.LocalScale);
        Assert.False(scene.Step2.ActiveSelf);
        Assert.False(scene.Step3.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_point_in_a_coaching_level_swaps_the_panels_and_slows_the_game_for_three_seconds()
    {
        using var scene = new TutorialScene(levelUnlock: 0);
        scene.ChoosePoint();

        Assert.True(scene.Tutorial.step2Active);
        // The last line marks the start of the timed hints, not panel 3 coming up; that panel
        // stays hidden for now.
        Assert.Equal(["deactive: step1", "active: step2", "IETutorialStep3"], scene.Timeline.Select(e => e.Line));
        Assert.Equal(0.8f, scene.TimeScale);

        // Both panel tweens run on game time: 0.2 s to shrink, 0.3 s to pop.
        scene.RunUntilGame(0.3 + Slack);
        Assert.False(scene.Step1.ActiveSelf);
        Assert.True(scene.Step2.ActiveSelf);
        Assert.Equal(Vector3.One, scene.Step2.Transform.LocalScale);

        // The three seconds are game time, which at 0.8 speed is 3.75 real seconds. Looking just
        // before and just after pins the end to within a few frames.
        scene.RunUntilGame(3 - Slack);
        Assert.Equal(0.8f, scene.TimeScale);
        scene.RunUntilGame(3 + Slack);
        Assert.Equal(1f, scene.TimeScale);

        // The flag stays up; panel 2 is not brought up a second time.
        scene.RunUntilGame(3.4);
        Assert.Equal(1, scene.Count("active: step2"));
    }

    /// <summary>
    /// The steps in game seconds after the choice: hint two at 3.5, hidden 4 s later at 7.5, panel
    /// 3 at 10.5, hidden 5 s later at 15.5.
    /// </summary>
    [Fact]
    public void A_hesitating_new_player_sees_the_second_hint_then_panel_three()
    {
        using var scene = new TutorialScene(levelUnlock: 0);
        scene.ChoosePoint();

        scene.RunUntilGame(4);
        Assert.Equal(3.5, scene.GameTimeOf("active: step1"), Slack);
        Assert.True(scene.Step1.ActiveSelf);
        Assert.False(scene.Step1.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(scene.Step1.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Equal("hand_tutorial_2", scene.Step1.GetComponentInChildren<Animator>()!.CurrentState);

        scene.RunUntilGame(12);
        // The second occurrence is meant, since the choice itself already hid panel 1 once.
        Assert.Equal(7.5, scene.GameTimeOf("deactive: step1", 2), Slack);
        Assert.Equal(10.5, scene.GameTimeOf("active: step3"), Slack);
        Assert.False(scene.Step1.ActiveSelf);
        Assert.True(scene.Step3.ActiveSelf);

        scene.RunUntilGame(16);
        Assert.Equal(15.5, scene.GameTimeOf("deactive: step3"), Slack);
        Assert.False(scene.Step3.ActiveSelf);
        // Panel 2 waits for the push.
        Assert.True(scene.Step2.ActiveSelf);
    }

    [Fact]
    public void A_push_in_a_coaching_level_stops_the_hints_and_flashes_panel_three_on_real_time()
    {
        using var scene = new TutorialScene(levelUnlock: 0);
        scene.ChoosePoint();
        scene.RunUntilGame(1);
        // One game second at 0.8 speed is about 1.25 real seconds, so both clocks are noted before
        // the push.
        double pushGame = scene.SinceChoice, pushReal = scene.RealSinceChoice;
        scene.Push();

        // Exact equality holds because `Push` collects the log at once, with no frame in between.
        Assert.Equal(pushGame, scene.GameTimeOf("deactive: step1", 2));
        Assert.Equal(pushGame, scene.GameTimeOf("deactive: step2"));
        // The push stops the hesitation hints, not the end of the slow motion.
        scene.RunUntilGame(3 - Slack);
        Assert.Equal(0.8f, scene.TimeScale);
        scene.RunUntilGame(3 + Slack);
        Assert.Equal(1f, scene.TimeScale);

        scene.RunUntilGame(16);
        // This falls inside the slow motion: one real second is 0.8 game seconds there, so a timer
        // on game time would come too late and fail.
        Assert.Equal(pushReal + 1, scene.RealTimeOf("active: step3"), Slack);
        Assert.Equal(pushReal + 4, scene.RealTimeOf("deactive: step3"), Slack);
        Assert.Equal(1, scene.Count("active: step3"));
        Assert.Equal(0, scene.Count("active: step1"));
        Assert.False(scene.Step1.ActiveSelf);
        Assert.False(scene.Step2.ActiveSelf);
        Assert.False(scene.Step3.ActiveSelf);

        var push = scene.Runtime.Audio is NullAudioDevice device ? device.LastPlayed(SoundControl.instance!.push.Name) : null;
        // With another audio device, or no such sound played, the value is null and the check
        // fails.
        Assert.Equal(0.5f, push?.Volume);
    }

    [Fact]
    public void After_the_coaching_levels_a_choice_only_swaps_the_panels_and_a_push_hides_everything()
    {
        using var scene = new TutorialScene(levelUnlock: 5);
        scene.ChoosePoint();
        Assert.Equal(["deactive: step1", "active: step2"], scene.Timeline.Select(e => e.Line));
        Assert.Equal(1f, scene.TimeScale);

        scene.RunUntilGame(1);
        scene.Push();
        // The push hides the three panels without asking which are up, so lines also appear for
        // panels 1 and 3, which are already hidden.
        Assert.Equal(["deactive: step1", "active: step2", "deactive: step1", "deactive: step2", "deactive: step3"],
            scene.Timeline.Select(e => e.Line));

        scene.RunUntilGame(16);
        // Sixteen seconds is past the last coaching hint at 15.5, so a timer started by mistake
        // would have added a line.
        Assert.Equal(5, scene.Timeline.Count);
        Assert.False(scene.Step1.ActiveSelf);
        Assert.False(scene.Step2.ActiveSelf);
        Assert.False(scene.Step3.ActiveSelf);
        Assert.Equal(1f, scene.TimeScale);
    }

    [Fact]
    public void Pressing_push_twice_hides_the_panels_again_and_whooshes_twice()
    {
        using var scene = new TutorialScene(levelUnlock: 5);
        scene.ChoosePoint();
        scene.Push();
        // Long enough for the first hide, which shrinks for 0.2 s, to finish before the second
        // push.
        scene.RunUntilGame(0.5);
        scene.Push();
        scene.RunUntilGame(1);

        Assert.Equal(2, scene.Count("deactive: step2"));
        Assert.False(scene.Step2.ActiveSelf);
        var device = Assert.IsType<NullAudioDevice>(scene.Runtime.Audio);
        Assert.Equal(2, device.CountPlayed(SoundControl.instance!.push.Name));
    }

    /// <summary>
    /// The second call comes one frame after the first, while the first tween is still running. An
    /// older tween that finished anyway would leave the wrong active state or scale.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_newest_show_or_hide_of_a_panel_wins(bool showLast)
    {
        using var scene = new TutorialScene(levelUnlock: 5);
        if (showLast) { scene.Tutorial.deactiveStep(scene.Step1); scene.RunFrame(); scene.Tutorial.activeStep(scene.Step1); }
        else { scene.Tutorial.activeStep(scene.Step1); scene.RunFrame(); scene.Tutorial.deactiveStep(scene.Step1); }
        scene.Game.RunSeconds(0.5);

        Assert.Equal(showLast, scene.Step1.ActiveSelf);
        Assert.Equal(showLast ? Vector3.One : Vector3.Zero, scene.Step1.Transform.LocalScale);
    }

    [Fact]
    public void A_choice_already_made_when_the_scene_starts_keeps_panel_two_up()
    {
        // Panel 2's first hide is still shrinking it when the first frame brings it up.
        using var scene = new TutorialScene(levelUnlock: 5, choseAtStart: true);
        // Longer than both the hide and the pop, so a hide that still ran to its end would leave
        // the panel inactive or at scale zero.
        scene.Game.RunSeconds(1);

        Assert.True(scene.Step2.ActiveSelf);
        Assert.Equal(Vector3.One, scene.Step2.Transform.LocalScale);
        Assert.False(scene.Step1.ActiveSelf);
    }

    [Fact]
    public void The_hand_stays_over_the_head_on_screen()
    {
        using var scene = new TutorialScene(levelUnlock: 5);
        var cam = scene.Tutorial.cam!;
        var hand = scene.Tutorial.hand_tutorial!;
        // The test screen is half the reference size, so canvas units are two pixels each.
        Assert.Equal(0.5f, hand.ScaleFactor);

        foreach (var head in new[] { new Vector3(0, 4, -4), new Vector3(2.5f, 6, -6), new Vector3(-1, 2, -2) })
        {
            scene.Head.Transform.Position = head;
            scene.Game.RunSeconds(0.4);
            // Projected after the frames have run, so any camera movement in that time is part of
            // the expected point.
            var expected = cam.WorldToScreenPoint(head);
            var pivot = hand.Position;
            Assert.Equal(expected.X, pivot.X * hand.ScaleFactor, 0.01f);
            Assert.Equal(expected.Y, pivot.Y * hand.ScaleFactor, 0.01f);
        }
    }
}
