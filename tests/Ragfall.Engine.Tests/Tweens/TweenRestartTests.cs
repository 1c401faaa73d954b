/*
 * Checks tweens that outlive their completion because auto-kill is off, and so can be played
 * again. Restart goes back to the first start value, while Replay starts from the value as it is
 * now; neither brings back a killed tween. The tests advance a HeadlessHost at 60 frames per
 * second, or by an explicit frame length in seconds where a value must be read partway.
 */
namespace Ragfall.Engine.Tests.Tweens;

public class TweenRestartTests
{
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Turning auto-kill off keeps the tween active after it completes, which the tests need
    /// because a killed tween ignores Restart and Replay.
    /// </summary>
    private static Tween Kept(TweenManager tweens, Box box, float end, float duration) =>
        tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear).SetAutoKill(false);

    [Fact]
    public void A_kept_tween_completes_holds_its_end_and_plays_again_from_its_first_start_on_restart()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 2f };
        int completions = 0;
        var tween = Kept(host.Runtime.Tweens, box, 8f, 0.5f).OnComplete(() => completions++);
        host.RunFrames(60);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        Assert.Equal(8f, box.Value);
        Assert.Equal(1, completions);

        box.Value = 100f; // moved by something else: the restart still runs from the first start
        tween.Restart();
        // Restart writes the start value at once, before a frame runs. The 0.25 s frame then
        // covers half the duration: 2 + 6 * 0.5 = 5.
        Assert.Equal(2f, box.Value);
        host.RunFrame(0.25);
        Assert.Equal(5f, box.Value, 3);
        host.RunFrames(60);
        Assert.Equal(8f, box.Value);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Replay_plays_from_where_the_value_is_now_and_a_speed_based_one_times_the_new_distance()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 0f };
        // 4 units a second: the first run of 8 units takes 2 s.
        var tween = Kept(host.Runtime.Tweens, box, 8f, 4f).SetSpeedBased();
        host.RunFrames(3, 0.25);
        Assert.InRange(box.Value, 1f, 3f);
        Assert.Equal(2f, tween.Duration, 3);

        // Cut short and replayed from 6: 2 units left take half a second, from 6, not from 0.
        box.Value = 6f;
        tween.Replay();
        // Unlike Restart, Replay leaves the value alone and takes it as the new start.
        Assert.Equal(6f, box.Value);
        host.RunFrame(0.25);
        Assert.Equal(7f, box.Value, 3);
        Assert.Equal(0.5f, tween.Duration, 3);
        host.RunFrame(0.25);
        Assert.True(tween.IsComplete);
        Assert.Equal(8f, box.Value);

        tween.Kill();
        box.Value = 0f;
        tween.Replay();
        // These frames add up to 2.5 s, longer than the 2 s a run of 8 units takes, so a revived
        // tween would have moved the box off 0.
        host.RunFrames(10, 0.25);
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void Restart_in_mid_flight_starts_over_and_a_killed_tween_stays_dead()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int kills = 0;
        var tween = Kept(host.Runtime.Tweens, box, 10f, 1f).OnKill(() => kills++);
        host.RunFrames(30);
        Assert.InRange(box.Value, 4f, 6f);
        tween.Restart();
        Assert.Equal(0f, box.Value);
        host.RunFrames(30);
        Assert.InRange(box.Value, 4f, 6f);

        tween.Kill();
        Assert.False(tween.IsActive);
        tween.Restart();
        host.RunFrames(90);
        // Still near 5, where the kill left it; had the second restart taken hold, 90 frames would
        // have brought it to 10.
        Assert.InRange(box.Value, 4f, 6f);
        Assert.Equal(1, kills);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_a_kept_tween_with_completion_completes_it_once_and_ends_it()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int completions = 0, kills = 0;
        var tween = Kept(host.Runtime.Tweens, box, 4f, 1f).OnComplete(() => completions++).OnKill(() => kills++);
        // Runs past the 60 frames of the duration, so the tween is complete but still active when
        // the kill arrives, and OnKill has yet to run.
        host.RunFrames(70);
        tween.Kill(complete: true); // already complete: no second completion
        Assert.False(tween.IsActive);
        Assert.Equal((1, 1), (completions, kills));
    }

    [Fact]
    public void A_restarted_delayed_call_waits_its_whole_time_again_and_repeats()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        Action call = () => calls++;
        var timer = host.Runtime.Tweens.DelayedCall(0.5f, call).SetAutoKill(false).Pause();
        host.RunFrames(60);
        Assert.Equal(0, calls); // made paused: nothing until the first restart

        timer.Restart();
        host.RunFrames(20);
        timer.Restart(); // pushed back: runs 0.5 s after this restart, once
        host.RunFrames(20);
        Assert.Equal(0, calls);
        // Makes 32 frames since the second restart, past the 30 that 0.5 s takes. At the check
        // above only 20 had passed since it, though 40 since the first.
        host.RunFrames(12);
        Assert.Equal(1, calls);

        // Garbage per restart is measured in bench/ (EngineGarbageBenchmark).
        for (int i = 0; i < 20; i++)
        {
            timer.Restart();
            // Forty frames outlast the 30 frame wait, so each pass adds one call: 1 + 20 = 21.
            host.RunFrames(40);
        }
        Assert.Equal(21, calls);
    }
}
