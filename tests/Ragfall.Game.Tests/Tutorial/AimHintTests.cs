/*
 * Checks when the tutorial's aim hint and push hint come and go as a new player aims, narrowly
 * misses or pushes too early. FirstLevel starts the real game scene with level_unlock at 0, and
 * the tests drive it with simulated clicks, drags and keys, then watch the hints over the
 * following frames. The last test uses TutorialScene instead, which measures time from the moment
 * a point is chosen. The tests read game statics such as BodyControl.pushed, which is why the
 * class belongs to the UIRootCollection.
 */
using System.Numerics;
using Ragfall.Engine;
using Ragfall.Game.Tests.LevelPlay;

namespace Ragfall.Game.Tests.Tutorial;

[Collection(UIRootCollection.Name)]
public sealed class AimHintTests
{
    /// <summary>A new player's first level on the real scene, before any touch.</summary>
    private sealed class FirstLevel : IDisposable
    {
        public FirstLevel()
        {
            // The store is prepared before the scene is built, so the scene finds level_unlock at
            // 0 from its first frame.
            Game = TestGame.Start(levels: LevelGame.Levels(5000), prepare: s => s.SetInt("level_unlock", 0));
            // The level must have loaded before the doll and tutorial are looked up, since the
            // lookups below happen only once.
            Game.RunSeconds(1);
            Body = Game.Runtime.FindObjectOfType<BodyControl>()!;
            Tutorial = Game.Runtime.FindObjectOfType<global::Ragfall.Game.Tutorial>()!;
        }

        public TestGame Game { get; }
        public HeadlessHost Host => Game.Host;
        public BodyControl Body { get; }
        public global::Ragfall.Game.Tutorial Tutorial { get; }
        public SceneObject Step1 => Tutorial.step1!;
        public SceneObject Step2 => Tutorial.step2!;
        /// <summary>
        /// Hints are found by child order: 0 is the aim hint, 1 the hint to try another spot.
        /// Reordering the children of step1 breaks both properties.
        /// </summary>
        public RectTransform AimHint => (RectTransform)Step1.Transform.GetChild(0);
        public SceneObject AnotherSpotHint => Step1.Transform.GetChild(1).SceneObject;
        public int PushSounds => ((NullAudioDevice)Game.Runtime.Audio).CountPlayed("push");
        public Camera Camera => Camera.Main(Game.Runtime)!;

        public Vector2 ScreenPointOf(limbType limb)
        {
            var p = Camera.WorldToScreenPoint(Limb(limb).Transform.Position);
            return new Vector2(p.X, p.Y);
        }

        public LimbCollision Limb(limbType limb) => Body.limbs.Find(l => l.limbType == limb)!;

        /// <summary>The head's radius on screen, in pixels.</summary>
        public float HeadPixels()
        {
            var head = Limb(limbType.head);
            // Without a sphere collider the head counts as 0.2 units in radius.
            float r = head.GetComponent<SphereCollider>()?.Radius ?? 0.2f;
            // Stepping along the camera's right keeps the edge at the same depth as the centre, so
            // the distance between the two projections is the radius in pixels.
            var edge = Camera.WorldToScreenPoint(head.Transform.Position + Camera.Transform.Right * r);
            return Vector2.Distance(new Vector2(edge.X, edge.Y), ScreenPointOf(limbType.head));
        }

        public void Tap(Key key)
        {
            // Held for one frame and released for another, so the game sees the press and the
            // release separately.
            Host.Input.HoldKey(key);
            Host.RunFrame();
            Host.Input.ReleaseKey(key);
            Host.RunFrame();
        }

        /// <summary>How far the aim hint swings from its place over the next half second.</summary>
        public float Swing()
        {
            // Takes the largest distance from X = 0 in either direction, so a shake that is back
            // in place by the last frame still counts.
            float most = 0f;
            for (int i = 0; i < 30; i++)
            {
                most = MathF.Max(most, MathF.Abs(AimHint.AnchoredPosition.X));
                Host.RunFrame();
            }
            return most;
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData("button")]
    [InlineData("space")]
    public void Pushing_before_aiming_shakes_the_aim_hint_back_up_and_launches_nothing(string how)
    {
        using var level = new FirstLevel();
        // Hidden as if the hints had moved on, to see them come back.
        level.Tutorial.deactiveStep(level.Step1);
        // Hiding takes time, so the hint is inactive only after this wait.
        level.Game.RunSeconds(0.5);
        Assert.False(level.Step1.ActiveSelf);

        if (how == "button") level.Game.Press("btn_push");
        else level.Tap(Key.Space);

        // Swing must come first: it runs the 30 frames in which the shake plays, and the check
        // further down that X is back at 0 relies on them.
        Assert.True(level.Swing() > 10f, "the hint shakes");
        Assert.True(level.Step1.ActiveSelf);
        Assert.True(level.AimHint.SceneObject.ActiveSelf);
        Assert.False(level.AnotherSpotHint.ActiveSelf);
        Assert.Equal(0f, level.AimHint.AnchoredPosition.X, 3);
        Assert.False(BodyControl.pushed);
        Assert.Equal(0, level.PushSounds);
        Assert.True(level.Game.Runtime.Find("btn_push")!.ActiveSelf, "PUSH stays to be pressed once aimed");
    }

    [Theory]
    // pixels beyond the head's edge the press lands, pixels it drags before release, whether the hint shakes
    [InlineData(8f, 0f, true)]
    [InlineData(200f, 0f, false)]   // a press in the open: the start of a look around, not a near miss
    [InlineData(8f, 60f, false)]    // a drag that starts by the doll turns the camera
    public void A_click_just_off_the_doll_shows_the_aim_hint_but_other_presses_do_not(float offEdge, float drag, bool shakes)
    {
        using var level = new FirstLevel();
        // Offset sideways from the head's centre: with a radius of 40 pixels and offEdge 8, the
        // press lands 48 pixels to the right.
        var at = level.ScreenPointOf(limbType.head) + new Vector2(level.HeadPixels() + offEdge, 0);
        level.Host.Input.MoveTo(at);
        level.Host.Input.Press();
        level.Host.RunFrame();
        // The drag is vertical, so the pointer stays as far to the side of the head as before and
        // cannot slip onto it.
        level.Host.Input.MoveTo(at + new Vector2(0, drag));
        level.Host.RunFrame();
        level.Host.Input.Release();
        level.Host.RunFrame();

        // No case takes an aim, so the hint depends on the distance and the drag alone, not on a
        // hit.
        Assert.Null(level.Body.limbForce);
        Assert.Equal(shakes, level.Swing() > 10f);
    }

    [Fact]
    public void Aiming_again_after_a_near_miss_brings_the_push_hint_back()
    {
        using var level = new FirstLevel();
        level.Host.ClickScreen(level.ScreenPointOf(limbType.body));
        level.Game.RunSeconds(0.6);
        Assert.True(level.Step2.ActiveSelf);

        // Eight pixels off the edge is the near miss that the theory above expects to shake the
        // hint.
        var off = level.ScreenPointOf(limbType.head) + new Vector2(level.HeadPixels() + 8f, 0);
        level.Host.ClickScreen(off);
        level.Game.RunSeconds(0.5);
        Assert.False(level.Step2.ActiveSelf);
        Assert.True(level.Step1.ActiveSelf);
        // The aim taken before is kept: PUSH would still strike there.
        Assert.Same(level.Limb(limbType.body).SceneObject, level.Body.limbForce);

        level.Host.ClickScreen(level.ScreenPointOf(limbType.body));
        level.Game.RunSeconds(0.6);
        Assert.True(level.Step2.ActiveSelf);
        Assert.False(level.Step1.ActiveSelf);
    }

    [Fact]
    public void A_push_within_the_choice_wait_brings_up_no_push_hint_no_slow_motion_and_leaves_the_camera_free()
    {
        using var level = new FirstLevel();
        level.Host.ClickScreen(level.ScreenPointOf(limbType.body));
        // The key goes down in the frames right after the click, well before the 0.6 seconds the
        // test above allows for the push hint.
        level.Tap(Key.Space);
        Assert.True(BodyControl.pushed);

        bool pushHintShown = false;
        float slowest = 1f;
        // Both results are kept across frames: a hint shown for a single frame, or one slow frame,
        // is enough to fail the test.
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                level.Host.RunFrame();
                pushHintShown |= level.Step2.ActiveSelf;
                slowest = MathF.Min(slowest, level.Game.Runtime.Time.TimeScale);
            }
        }
        Watch(30);
        Assert.False(BodyControl.isChoseTarget);

        // The camera is not locked: a drag still orbits it.
        var follow = level.Camera.GetComponent<CameraFollow>()!;
        level.Host.Input.MoveTo(new Vector2(270, 600));
        level.Host.RunFrame();
        // Read after the pointer has been placed and a frame has run, so moving it to the start
        // does not count as part of the drag.
        float yaw = follow.rotY;
        level.Host.Input.Press();
        for (int i = 0; i < 5; i++)
        {
            level.Host.Input.MoveTo(level.Host.Input.MousePosition + new Vector2(20, 0));
            Watch(1);
        }
        level.Host.Input.Release();
        // More than three further seconds at 60 frames a second, to catch a hint or slow motion
        // that arrives late.
        Watch(200);

        Assert.NotEqual(yaw, follow.rotY);
        Assert.False(pushHintShown, "PRESS PUSH! came up after the launch");
        Assert.Equal(1f, slowest);
    }

    [Fact]
    public void The_hints_to_try_another_spot_and_to_press_push_are_never_up_together()
    {
        using var scene = new TutorialScene(levelUnlock: 0);
        scene.ChoosePoint();
        var anotherSpot = scene.Step1.Transform.GetChild(1).SceneObject;
        int together = 0, anotherSpotFrames = 0, pushFrames = 0;
        while (scene.SinceChoice < 16.5)
        {
            scene.RunFrame();
            // An active panel may still be scaled to zero, so it counts as shown only with a
            // positive scale. This hint is a child of step1 and depends on its parent's state and
            // scale.
            bool spot = anotherSpot.ActiveInHierarchy && scene.Step1.Transform.LocalScale.X > 0f;
            bool push = scene.Step2.ActiveSelf && scene.Step2.Transform.LocalScale.X > 0f;
            if (spot && push) together++;
            if (spot) anotherSpotFrames++;
            if (push) pushFrames++;
        }
        Assert.Equal(0, together);
        // Without this, the check above would also pass if neither hint had ever appeared.
        Assert.True(anotherSpotFrames > 100 && pushFrames > 100, $"{anotherSpotFrames} and {pushFrames} frames shown");
        // The player still has not pushed: the push hint is back at the end.
        Assert.True(scene.Step2.ActiveSelf);
    }
}
