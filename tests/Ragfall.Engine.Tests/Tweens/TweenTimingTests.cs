/*
 * Checks how tweens made through a headless runtime spend time: duration, delay, speed, looping,
 * easing and time scale. Tests that check values frame by frame build a host, start tweens through
 * getter and setter lambdas, step frames by hand and compare the value with hand-worked numbers.
 * The counts rest on a fixed step of 1/60 s, so 0.5 s is 30 frames; change the host's step and
 * they shift. Tweens advance only while the host runs frames, so an assertion between two runs
 * sees the state left by the last frame.
 */
using System.Numerics;

namespace Ragfall.Engine.Tests.Tweens;

public class TweenTimingTests
{
    /// <summary>
    /// Being a class, it is captured by reference, so the tween's lambdas and the test read and
    /// write the same field.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>Starts a tween from inside its first update, as game code does.</summary>
    private sealed class StartsTweenInUpdate : Behaviour
    {
        public readonly Box Box = new();
        public float Duration;
        /// <summary>
        /// Negative means "not yet", which lets Update use it as a once-only guard, as game time
        /// does not go below zero.
        /// </summary>
        public float StartedAt = -1f;
        public float CompletedAt = -1f;

        /// <summary>
        /// Duration must be set before the first frame, since the only tween is made here and takes
        /// it then. Later updates return early, so StartedAt keeps the time of that first call.
        /// </summary>
        protected internal override void Update()
        {
            if (StartedAt >= 0f) return;
            StartedAt = Time.GameTime;
            Runtime.Tweens.To(() => Box.Value, v => Box.Value = v, 1f, Duration).OnComplete(() => CompletedAt = Time.GameTime);
        }
    }

    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    [InlineData(2.5f, 150)]
    public void A_tween_lands_exactly_on_its_end_on_the_frame_its_duration_runs_out(float duration, int frames)
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 2f };
        int completions = 0;
        var tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 12f, duration).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.RunFrames(frames - 1);
        Assert.True(tween.IsActive);
        // With one frame left, a linear run from 2 to 12 lacks 10 / frames: about 11.67 for 30
        // frames, 11.83 for 60 and 11.93 for 150. The upper bound of 11.999 fails a tween that
        // lands a frame early.
        Assert.InRange(box.Value, 11.5f, 11.999f);
        Assert.Equal(0, completions);

        host.RunFrame();
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.Equal(12f, box.Value);
        Assert.Equal(1, completions);
        Assert.Equal(duration, tween.Elapsed, 4);

        // Extra frames show that a finished tween is not updated again and does not call back
        // twice.
        host.RunFrames(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_started_during_an_update_ends_its_duration_of_game_time_later()
    {
        using var host = new HeadlessHost();
        var starter = new SceneObject(host.Runtime, "starter").AddComponent<StartsTweenInUpdate>();
        starter.Duration = 0.5f;

        host.RunFrames(3);
        Assert.True(starter.StartedAt > 0f);
        // Forty frames exceed the 30 that the tween needs, so the measured gap comes from
        // CompletedAt and not from when the test stops.
        host.RunFrames(40);

        Assert.Equal(1f, starter.Box.Value);
        Assert.Equal(0.5f, starter.CompletedAt - starter.StartedAt, 4);
    }

    /// <summary>
    /// With SetSpeedBased the last argument of To is a speed, and the duration stays 0 until the
    /// start value is known. Here the distance is 12 - 2 = 10 at 5 per second, so 2 s; the value of
    /// 100 held at creation would have given 88 / 5 = 17.6 s.
    /// </summary>
    [Fact]
    public void A_speed_based_tween_takes_its_distance_over_its_speed_measured_from_where_it_starts()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 100f };
        var tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 12f, 5f).SetSpeedBased().SetEase(Ease.Linear);
        Assert.Equal(0f, tween.Duration);

        // The start value is read when the tween starts, not when it is made.
        box.Value = 2f;
        host.RunFrame();
        Assert.Equal(2f, tween.Duration, 5);
        Assert.Equal(2f + 5f / 60f, box.Value, 4);

        // One frame has run already, so 118 more make 119 of the 120 frames in 2 s, and the next
        // one ends it.
        host.RunFrames(118);
        Assert.True(tween.IsActive);
        host.RunFrame();
        Assert.False(tween.IsActive);
        Assert.Equal(12f, box.Value);
    }

    [Fact]
    public void Rotations_are_speed_based_in_degrees_per_second()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject(host.Runtime).Transform;
        var tween = t.DoRotate(new Vector3(0, 90, 0), 45f).SetSpeedBased();
        host.RunFrame();
        // 90 degrees at 45 per second gives 2 s. The duration can be read only after a frame has
        // started the tween.
        Assert.Equal(2f, tween.Duration, 3);
        host.RunSeconds(2.1);
        var expected = Mathx.Euler(0, 90, 0);
        // A quaternion and its negative stand for the same rotation, so the sign of the dot
        // product is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// Real-time timeline: the delay covers frames 1 to 15, the delayed call fires by frame 30 and
    /// the tween ends at frame 45 (0.25 s + 0.5 s). The scaled pair gathers no time in those 165
    /// frames, so after the scale returns to 1 it still needs its full 30 frames.
    /// </summary>
    [Fact]
    public void With_time_scale_zero_real_time_tweens_and_calls_run_while_scaled_ones_stand_still()
    {
        using var host = new HeadlessHost();
        var tweens = host.Runtime.Tweens;
        host.Runtime.Time.TimeScale = 0f;
        var scaled = new Box();
        var real = new Box();
        bool scaledCall = false, realCall = false;
        tweens.To(() => scaled.Value, v => scaled.Value = v, 1f, 0.5f);
        var realTween = tweens.To(() => real.Value, v => real.Value = v, 1f, 0.5f).SetRealTime().SetDelay(0.25f);
        tweens.DelayedCall(0.5f, () => scaledCall = true);
        tweens.DelayedCall(0.5f, () => realCall = true, realTime: true);

        host.RunFrames(15);
        Assert.Equal(0f, real.Value);
        Assert.False(realCall);
        host.RunFrames(15);
        Assert.True(realCall);
        Assert.InRange(real.Value, 0.1f, 0.99f);
        host.RunFrames(15);
        Assert.False(realTween.IsActive);
        Assert.Equal(1f, real.Value);

        host.RunFrames(120);
        Assert.Equal(0f, scaled.Value);
        Assert.False(scaledCall);

        host.Runtime.Time.TimeScale = 1f;
        host.RunFrames(30);
        Assert.True(scaledCall);
        Assert.Equal(1f, scaled.Value);
    }

    /// <summary>
    /// The delay of 0.5 s ends on frame 30, which starts the tween with no progress, so the box
    /// still shows the 4 written just before. Half a second later it is 4 + (10 - 4) / 2 = 7, which
    /// shows that the start value was 4 and not the 0 held at creation.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_when_the_delay_ends()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        bool started = false;
        var tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started = true);

        host.RunFrames(29);
        Assert.False(started);
        Assert.False(tween.IsStarted);
        box.Value = 4f;
        host.RunFrame();
        Assert.True(started);
        Assert.Equal(4f, box.Value, 4);

        host.RunFrames(30);
        Assert.Equal(7f, box.Value, 3);
        host.RunFrames(30);
        Assert.False(tween.IsActive);
        Assert.Equal(10f, box.Value);
    }

    /// <summary>
    /// At frame 75 a quarter of the second cycle is done: Restart gives 2.5, Yoyo runs back to 10 -
    /// 2.5 = 7.5 and Incremental adds to the first cycle's end, 10 + 2.5 = 12.5. Yoyo with an even
    /// loop count finishes at its start value, hence 0 for two loops.
    /// </summary>
    [Theory]
    // Linear 0 -> 10 over 1 s per cycle.
    [InlineData(LoopType.Restart, 3, 75, 2.5f)]
    [InlineData(LoopType.Restart, 3, 90, 5f)]
    [InlineData(LoopType.Restart, 3, 180, 10f)]
    [InlineData(LoopType.Yoyo, 3, 75, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 150, 5f)]
    [InlineData(LoopType.Yoyo, 2, 120, 0f)]
    [InlineData(LoopType.Yoyo, 3, 180, 10f)]
    [InlineData(LoopType.Incremental, 3, 75, 12.5f)]
    [InlineData(LoopType.Incremental, 3, 150, 25f)]
    [InlineData(LoopType.Incremental, 3, 180, 30f)]
    public void Loops_play_their_cycles_and_stop_after_the_last(LoopType type, int loops, int frames, float expected)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int completions = 0;
        var tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f)
            .SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);

        host.RunFrames(frames);
        Assert.Equal(expected, box.Value, 3);
        bool last = frames == loops * 60;
        Assert.Equal(!last, tween.IsActive);
        Assert.Equal(last ? 1 : 0, completions);
        // Whole division counts finished cycles: 75 / 60 is 1 and 150 / 60 is 2.
        Assert.Equal(last ? loops : frames / 60, tween.CompletedLoops);

        // Runs to one frame past the end, so rows that had already finished get an extra frame
        // that must not complete them again.
        host.RunFrames(loops * 60 - frames + 1);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_looping_for_ever_never_completes()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        bool completed = false;
        var tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 1f, 0.2f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        host.RunSeconds(10);
        Assert.True(tween.IsActive);
        Assert.False(completed);
        // Ten seconds hold 50 cycles of 0.2 s; one is allowed for rounding of the summed time.
        Assert.True(tween.CompletedLoops >= 49);
    }

    [Fact]
    public void A_tween_with_no_ease_of_its_own_uses_the_managers_default_ease()
    {
        using var host = new HeadlessHost();
        var tweens = host.Runtime.Tweens;
        Assert.Equal(Ease.OutQuad, tweens.DefaultEase);
        var a = new Box();
        var b = new Box();
        tweens.To(() => a.Value, v => a.Value = v, 1f, 1f);
        tweens.To(() => b.Value, v => b.Value = v, 1f, 1f).SetEase(Ease.InQuad);

        host.RunFrames(30);
        Assert.Equal(0.75f, a.Value, 3);
        // The running tween follows the new default at once. At 45 of 60 frames linear gives 0.75,
        // where OutQuad would give 1 - 0.25² = 0.9375. The tween with its own InQuad is unaffected
        // and reads 0.75² = 0.5625.
        tweens.DefaultEase = Ease.Linear;
        host.RunFrames(15);
        Assert.Equal(0.75f, a.Value, 3);
        Assert.Equal(0.5625, b.Value, 1e-4);
    }

    [Fact]
    public void Colour_and_vector_tweens_reach_their_ends_and_from_plays_back_to_the_current_value()
    {
        using var host = new HeadlessHost();
        var tweens = host.Runtime.Tweens;
        var colour = Color.Red;
        tweens.To(() => colour, c => colour = c, Color.White, 0.3f);
        var t = new SceneObject(host.Runtime).Transform;
        t.LocalScale = new Vector3(0.4f);
        t.DoScale(0.3f, 0.5f).From();
        // From swaps the ends and applies the given value straight away, before a frame runs, so
        // the object does not show its old scale first.
        Assert.Equal(new Vector3(0.3f), t.LocalScale);

        host.RunFrames(30);
        Assert.Equal(Color.White, colour);
        Assert.Equal(new Vector3(0.4f), t.LocalScale);
    }
}
