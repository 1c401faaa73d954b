/*
 * Checks the ways a tween can end before or at its natural finish: a direct kill, an early
 * completion, a kill by target, a destroyed target, a scene load and a callback that throws. Tests
 * start tweens through the host's TweenManager, advance it frame by frame at 60 per second, and
 * then read the tween's flags, callback counters and the value last written. Several act on tweens
 * from inside callbacks, while the manager is in the middle of a frame.
 */
using System.Numerics;

namespace Ragfall.Engine.Tests.Tweens;

public class TweenKillTests
{
    /// <summary>
    /// A class rather than a struct, so the getter, the setter and the test work on the same
    /// instance.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Linear easing keeps values proportional to time, so 30 frames of a one second tween from 0
    /// to 10 give 5.
    /// </summary>
    private static Tween Linear(TweenManager tweens, Box box, float end, float duration) =>
        tweens.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Theory]
    [InlineData(false, 5f, 0, 1)]
    [InlineData(true, 10f, 1, 1)]
    public void Kill_completes_only_when_asked(bool complete, float expectedValue, int expectedCompletions, int expectedKills)
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int completions = 0, kills = 0;
        var tween = Linear(host.Runtime.Tweens, box, 10f, 1f).OnComplete(() => completions++).OnKill(() => kills++);
        host.RunFrames(30);

        // Either way OnKill runs once. Only with complete set does the kill also write the end
        // value, 10 instead of 5, and run OnComplete.
        tween.Kill(complete);
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
        Assert.Equal(expectedValue, box.Value, 3);
        host.RunFrames(60);
        Assert.Equal(expectedValue, box.Value, 3);
        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(expectedKills, kills);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_its_start_and_jumps_to_the_end_of_its_last_cycle()
    {
        using var host = new HeadlessHost();
        var box = new Box { Value = 1f };
        bool started = false;
        var tween = host.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 3f, 1f).SetRelative()
            .SetDelay(5f).SetLoops(3, LoopType.Incremental).OnStart(() => started = true);
        host.RunFrames(10);

        // Only a sixth of a second of the 5 s delay has passed. Complete skips the rest, takes the
        // start value 1 and applies three relative steps of 3: 1 + 3 * 3 = 10.
        tween.Complete();
        Assert.True(started);
        Assert.Equal(10f, box.Value, 4);
        Assert.Equal(3, tween.CompletedLoops);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay_and_not_at_all_when_killed()
    {
        using var host = new HeadlessHost();
        var tweens = host.Runtime.Tweens;
        int calls = 0, cancelledCalls = 0;
        tweens.DelayedCall(0.5f, () => calls++);
        var cancelled = tweens.DelayedCall(0.5f, () => cancelledCalls++);
        // Half a second is 30 frames, so at 29 neither call is due and the second can still be
        // cancelled.
        host.RunFrames(29);
        Assert.Equal(0, calls);
        cancelled.Kill();
        host.RunFrames(100);
        Assert.Equal(1, calls);
        Assert.Equal(0, cancelledCalls);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Killing_by_target_ends_every_tween_of_that_target_and_no_other()
    {
        using var host = new HeadlessHost();
        var tweens = host.Runtime.Tweens;
        var a = new SceneObject(host.Runtime, "a").Transform;
        var b = new SceneObject(host.Runtime, "b").Transform;
        var box = new Box();
        a.DoMove(new Vector3(10, 0, 0), 1f);
        a.DoScale(2f, 1f);
        b.DoMove(new Vector3(0, 10, 0), 1f);
        Linear(tweens, box, 1f, 1f).SetTarget(a);
        host.RunFrames(10);

        Assert.True(tweens.IsTweening(a));
        // Counts the move, the scale and the box tween, which belongs to a only through SetTarget.
        // The move of b is left, hence the single tween that KillAll finds below.
        Assert.Equal(3, tweens.Kill(a, complete: true));
        Assert.False(tweens.IsTweening(a));
        Assert.True(tweens.IsTweening(b));
        Assert.Equal(new Vector3(10, 0, 0), a.Position);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.Equal(1f, box.Value);

        Assert.Equal(1, tweens.KillAll());
        Assert.False(tweens.IsTweening(b));
        var frozen = b.Position;
        host.RunFrames(10);
        Assert.Equal(frozen, b.Position);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_dies_without_completing()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.Runtime, "mover");
        var component = obj.AddComponent<Marker>();
        bool moveCompleted = false, componentTweenCompleted = false, killed = false;
        var move = obj.Transform.DoMove(new Vector3(5, 0, 0), 1f).OnComplete(() => moveCompleted = true).OnKill(() => killed = true);
        var box = new Box();
        var onComponent = Linear(host.Runtime.Tweens, box, 1f, 1f).SetTarget(component).OnComplete(() => componentTweenCompleted = true);
        host.RunFrames(10);

        host.Runtime.Destroy(obj);
        host.RunFrames(120);
        Assert.False(move.IsActive);
        Assert.False(onComponent.IsActive);
        Assert.False(move.IsComplete);
        // Losing the target is not reported as a kill: the move's OnKill stays silent along with
        // both OnComplete callbacks, so cleanup placed in OnKill does not run in this case.
        Assert.False(moveCompleted || componentTweenCompleted || killed);
        Assert.True(box.Value < 1f);
    }

    [Fact]
    public void A_scene_load_ends_the_tweens_of_what_it_destroyed_at_once()
    {
        using var host = new HeadlessHost();
        var gone = new SceneObject(host.Runtime, "gone");
        var kept = new SceneObject(host.Runtime, "kept");
        kept.KeepAcrossLoads();
        var goneTween = gone.Transform.DoMove(Vector3.One, 1f);
        var keptTween = kept.Transform.DoMove(Vector3.One, 1f);
        var call = host.Runtime.Tweens.DelayedCall(1f, () => { });
        host.RunFrames(5);

        host.Runtime.Scenes.LoadNow(0);
        // No frame runs between the load and these checks, so LoadNow itself must end the tween.
        // The delayed call was given no target here and goes on.
        Assert.False(goneTween.IsActive);
        Assert.True(keptTween.IsActive);
        Assert.True(call.IsActive);
    }

    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void Callbacks_can_start_and_kill_tweens_including_their_own_while_the_manager_runs()
    {
        using var host = new HeadlessHost();
        var tweens = host.Runtime.Tweens;
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var self = new Box();
        Tween? later = null;
        Tween? started = null;
        int laterCompletions = 0, selfUpdates = 0;

        // Declared before it is assigned because the callback refers to the variable; when a frame
        // first runs the callback, it already holds the tween.
        Tween? own = null;
        own = Linear(tweens, self, 1f, 1f).OnUpdate(() => { selfUpdates++; own!.Kill(); });
        Linear(tweens, a, 1f, 0.1f).OnComplete(() =>
        {
            // Runs on frame 6, when later is due as well. Its completion count of zero shows that
            // the kill takes effect within that same frame.
            later!.Kill();
            started = Linear(tweens, b, 1f, 0.1f);
            // Also ends the tween just started on b, so the one started after this call is the
            // only survivor and finishes in the next 6 frames.
            tweens.KillAll(complete: false);
            started = Linear(tweens, b, 1f, 0.1f);
        });
        later = Linear(tweens, c, 1f, 0.1f).OnComplete(() => laterCompletions++);

        host.RunFrames(6);
        Assert.Equal(1f, a.Value);
        Assert.Equal(0, laterCompletions);
        Assert.Equal(1, selfUpdates);
        Assert.False(own.IsActive);
        Assert.True(started!.IsActive);

        host.RunFrames(6);
        Assert.Equal(1f, b.Value);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_that_completes_itself_from_its_own_update_completes_once()
    {
        using var host = new HeadlessHost();
        var box = new Box();
        int completions = 0;
        Tween? tween = null;
        // Complete is called from inside the tween's own update, so the count shows that the
        // nested completion and the update already under way do not both report it.
        tween = Linear(host.Runtime.Tweens, box, 4f, 1f).OnUpdate(() => tween!.Complete()).OnComplete(() => completions++);
        host.RunFrames(3);
        Assert.Equal(4f, box.Value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_drops_only_its_own_tween()
    {
        using var host = new HeadlessHost(rethrowHookErrors: false);
        var tweens = host.Runtime.Tweens;
        var bad = new Box();
        var good = new Box();
        var badTween = Linear(tweens, bad, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var goodTween = Linear(tweens, good, 1f, 0.5f);

        // With rethrowing off, the exception ends up in the log and the frames carry on, so the
        // good tween still gets the 30 frames it needs.
        host.RunFrames(30);
        Assert.False(badTween.IsActive);
        Assert.False(goodTween.IsActive);
        Assert.Equal(1f, good.Value);
        Assert.True(host.LogSink.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void A_throwing_callback_is_rethrown_when_asked_and_the_manager_keeps_running()
    {
        using var host = new HeadlessHost(rethrowHookErrors: true);
        var tweens = host.Runtime.Tweens;
        var good = new Box();
        tweens.DelayedCall(0.05f, () => throw new InvalidOperationException("boom"));
        var goodTween = Linear(tweens, good, 1f, 0.5f);

        // The call is due after about 3 frames and its exception comes out of RunFrames as a
        // HookException, so the 10 frames may be cut short. The 40 below cover the 0.5 s tween by
        // themselves.
        Assert.Throws<HookException>(() => host.RunFrames(10));
        host.RunFrames(40);
        Assert.False(goodTween.IsActive);
        Assert.Equal(1f, good.Value);
        // The count includes the delayed call, which is dropped even though its callback threw.
        Assert.Equal(0, tweens.ActiveCount);
    }
}
