/*
 * Plays keyframed and callback clips on an animator in a headless host and checks the resulting
 * pose frame by frame. Rig builds a root with one child and registers the same clip twice, once to
 * play through and once to loop. Play applies the state's first pose at once, and each frame after
 * that moves it on by scaled time until the clip ends or wraps. The remaining tests cover input
 * that must be refused.
 */
using System.Numerics;

namespace Ragfall.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// The caller has to dispose the returned host. With the linear keys below, arm X is twice the
    /// clip time and arm Z rotation is 90 degrees times it, which gives the numbers the tests
    /// expect.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Transform Arm) Rig()
    {
        var host = new HeadlessHost();
        var root = new SceneObject(host.Runtime, "hammer");
        var arm = new SceneObject(host.Runtime, "arm", root.Transform);
        var animator = root.AddComponent<Animator>();
        var swing = new AnimationClip()
            .Add(new AnimationTrack("arm", AnimatedProperty.LocalPosition,
                new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(2f, 0f, 0f))))
            .Add(new AnimationTrack("arm", AnimatedProperty.LocalRotation,
                new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 0f, 90f))))
            .Add(new AnimationTrack("", AnimatedProperty.LocalScale,
                new Keyframe(0.5f, Vector3.One), new Keyframe(1f, new Vector3(2f))));
        animator.AddState("swing", swing);
        // Looping belongs to the state, not to the clip, so one clip can serve both.
        animator.AddState("spin", swing, loop: true);
        return (host, animator, arm.Transform);
    }

    [Fact]
    public void A_state_plays_its_tracks_over_time_then_holds_the_last_pose()
    {
        var (host, animator, arm) = Rig();
        // A deconstruction cannot itself be a using declaration, so the host gets a second
        // variable that disposes it.
        using var _ = host;
        var finished = new List<string>();
        animator.StateFinished += finished.Add;

        animator.Play("swing");
        Assert.Equal("swing", animator.CurrentState);
        Assert.True(animator.IsPlaying);
        Assert.Equal(Vector3.Zero, arm.LocalPosition);

        host.RunFrame(0.25);
        // A quarter of the way through: 2 × 0.25 = 0.5 and 90 × 0.25 = 22.5.
        Assert.Equal(0.5f, arm.LocalPosition.X, 3);
        Assert.Equal(22.5f, arm.LocalEulerAngles.Z, 1);
        // Before a track's first key its first value holds.
        Assert.Equal(Vector3.One, animator.Transform.LocalScale);
        Assert.Equal(0.25f, animator.NormalizedTime, 3);

        // Now at 0.75 s, halfway between the scale keys at 0.5 and 1, so the scale is 1.5.
        host.RunFrames(2, 0.25);
        Assert.Equal(1.5f, arm.LocalPosition.X, 3);
        Assert.Equal(1.5f, animator.Transform.LocalScale.X, 3);

        // This runs to 1.25 s, past the 1 s end, so the pose must stop at the last keys and not
        // run on beyond them.
        host.RunFrames(2, 0.25);
        Assert.False(animator.IsPlaying);
        Assert.Equal(new[] { "swing" }, finished);
        Assert.Equal(2f, arm.LocalPosition.X, 3);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 1);
        Assert.Equal("swing", animator.CurrentState);

        // One more frame after the end shows that the pose stays and the finished event is not
        // raised again.
        host.RunFrame(0.25);
        Assert.Equal(2f, arm.LocalPosition.X, 3);
        Assert.Single(finished);
    }

    [Fact]
    public void A_looping_state_wraps_and_replaying_restarts_from_the_beginning()
    {
        var (host, animator, arm) = Rig();
        using var _ = host;
        animator.Play("spin");
        host.RunFrames(5, 0.26); // 1.3 s into a 1 s loop
        Assert.True(animator.IsPlaying);
        // 5 × 0.26 = 1.3 s wraps to 0.3 s, and 2 × 0.3 = 0.6.
        Assert.Equal(0.6f, arm.LocalPosition.X, 3);

        animator.Play("swing");
        // No frame runs after Play, so the arm has to jump from 0.6 back to the first pose within
        // the call itself.
        Assert.Equal(0f, arm.LocalPosition.X, 3);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void States_run_on_scaled_time()
    {
        var (host, animator, arm) = Rig();
        using var _ = host;
        animator.Play("swing");
        host.Runtime.Time.TimeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(0f, arm.LocalPosition.X, 3);
        host.Runtime.Time.TimeScale = 2f;
        // 0.25 s at double speed is 0.5 s of clip time, which puts the arm at 2 × 0.5 = 1. The 30
        // frozen frames must have added nothing.
        host.RunFrame(0.25);
        Assert.Equal(1f, arm.LocalPosition.X, 3);
    }

    [Fact]
    public void A_callback_state_gets_normalised_time_and_ends_at_one()
    {
        using var host = new HeadlessHost();
        var animator = new SceneObject(host.Runtime, "t").AddComponent<Animator>();
        var seen = new List<float>();
        animator.AddState("hammer_tutorial", new AnimationClip(1f, seen.Add));
        animator.Play("hammer_tutorial");
        // Play reports 0 and the first four frames report the rest up to 1; the fifth frame must
        // add no further call.
        host.RunFrames(5, 0.25);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, seen);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Playing_an_unknown_state_names_it()
    {
        var (host, animator, _) = Rig();
        using var _h = host;
        var e = Assert.Throws<ArgumentException>(() => animator.Play("jump"));
        Assert.Contains("jump", e.Message);
        // A refused name leaves the animator with no current state, as before the call.
        Assert.Null(animator.CurrentState);
    }

    [Fact]
    public void Keyframes_out_of_order_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new AnimationTrack("", AnimatedProperty.LocalPosition,
            new Keyframe(1f, Vector3.Zero), new Keyframe(0.5f, Vector3.One)));
        // A track without any keys is refused as well.
        Assert.Throws<ArgumentException>(() => new AnimationTrack("", AnimatedProperty.LocalPosition));
    }
}
