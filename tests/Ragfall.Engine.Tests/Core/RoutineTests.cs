/*
 * Checks when routines resume, and what ends them, by running frames on a headless host. Most
 * tests start the owner's Waits routine, which logs a label and the frame number on both sides of
 * one yield, so the log shows how long the wait held. The others use local iterators that count
 * ticks or record their order.
 */
using System.Collections;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Owner : Behaviour
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// The part before the yield runs inside StartRoutine, so the start entry carries the frame
        /// number current at that call.
        /// </summary>
        public IEnumerator Waits(object wait, string label)
        {
            Log.Add($"{label}:start@{Time.FrameCount}");
            yield return wait;
            Log.Add($"{label}:end@{Time.FrameCount}");
        }
    }

    private static (HeadlessHost, Owner) Setup()
    {
        var host = new HeadlessHost();
        var owner = new SceneObject(host.Runtime, "owner").AddComponent<Owner>();
        return (host, owner);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_real_waits_run()
    {
        var (host, o) = Setup();
        using var _ = host;
        host.RunFrame();
        host.Runtime.Time.TimeScale = 0;
        o.StartRoutine(o.Waits(new WaitForSeconds(0.5f), "scaled"));
        o.StartRoutine(o.Waits(new WaitForSecondsRealtime(0.5f), "real"));
        // Two seconds pass with the time scale at zero, which must add nothing to the scaled wait.
        // After the scale returns to 1, 0.45 s is still short of 0.5 s and the further 0.1 s
        // passes it.
        host.RunSeconds(2);
        Assert.Contains(o.Log, l => l.StartsWith("real:end"));
        Assert.DoesNotContain(o.Log, l => l.StartsWith("scaled:end"));

        host.Runtime.Time.TimeScale = 1;
        host.RunSeconds(0.45);
        Assert.DoesNotContain(o.Log, l => l.StartsWith("scaled:end"));
        host.RunSeconds(0.1);
        Assert.Contains(o.Log, l => l.StartsWith("scaled:end"));
    }

    [Fact]
    public void Wait_for_seconds_ends_on_the_first_frame_past_its_duration()
    {
        var (host, o) = Setup();
        using var _ = host;
        host.RunFrame(0.1);
        // Starts during frame 1, whose own 0.1 s does not count. Frames 2, 3 and 4 supply the 0.3
        // s, so the end is logged at frame 4.
        o.StartRoutine(o.Waits(new WaitForSeconds(0.3f), "w"));
        host.RunFrame(0.1);
        host.RunFrame(0.1);
        Assert.Single(o.Log);
        host.RunFrame(0.1);
        Assert.Equal("w:end@4", o.Log[1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Null_yield_resumes_next_frame_and_conditions_are_checked_once_per_frame(bool useWhile)
    {
        var (host, o) = Setup();
        using var _ = host;
        host.RunFrame();
        o.StartRoutine(o.Waits(null!, "n"));
        Assert.Equal("n:start@1", o.Log[0]);
        host.RunFrame();
        Assert.Equal("n:end@2", o.Log[1]);

        int checks = 0;
        bool flag = false;
        // Both forms wait for the flag to become true; the while form tests its negation.
        object wait = useWhile
            ? new WaitWhile(() => { checks++; return !flag; })
            : new WaitUntil(() => { checks++; return flag; });
        o.StartRoutine(o.Waits(wait, "c"));
        // The routine starts at frame 2 and is checked on frames 3 to 7, five times, so
        // StartRoutine itself makes no check. Frame 8 sees the flag set.
        host.RunFrames(5);
        Assert.Equal(5, checks);
        flag = true;
        host.RunFrame();
        Assert.Equal("c:end@8", o.Log[^1]);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_another_routine()
    {
        var (host, o) = Setup();
        using var _ = host;
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner1");
            yield return null;
            order.Add("inner2");
        }
        IEnumerator Outer()
        {
            // Yielding an iterator runs it as part of this routine, while yielding the handle from
            // StartRoutine waits for one that runs by itself.
            yield return Inner();
            order.Add("outer-after-inner");
            var other = o.StartRoutine(Inner());
            yield return other;
            order.Add("outer-after-other");
        }
        o.StartRoutine(Outer());
        host.RunFrames(4);
        Assert.Equal(new[] { "inner1", "inner2", "outer-after-inner", "inner1", "inner2", "outer-after-other" }, order);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_ends_its_routines_but_disabling_does_not()
    {
        var (host, o) = Setup();
        using var _ = host;
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
        o.StartRoutine(Tick());
        host.RunFrames(2);
        o.Enabled = false;
        host.RunFrames(2);
        // One tick comes from StartRoutine and one from each of four frames, two of them with the
        // component disabled.
        Assert.Equal(5, ticks);

        o.SceneObject.SetActive(false);
        // Activating the object again does not bring back a routine that deactivation ended.
        o.SceneObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(5, ticks);

        o.StartRoutine(Tick());
        host.Runtime.Destroy(o.SceneObject);
        host.RunFrames(3);
        // Starting gives tick 6. Destruction waits for the end of the frame, so the routine still
        // makes tick 7 in the next frame and then ends.
        Assert.Equal(7, ticks);
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        var (host, o) = Setup();
        using var _ = host;
        var a = o.StartRoutine(o.Waits(new WaitForSeconds(1), "a"));
        o.StartRoutine(o.Waits(new WaitForSeconds(1), "b"));
        o.StartRoutine(o.Waits(new WaitForSeconds(1), "c"));
        o.StopRoutine(a);
        host.RunSeconds(1.1);
        // The first five characters drop the frame number, leaving only the label and ":end".
        Assert.Equal(new[] { "b:end", "c:end" }, o.Log.Where(l => l.Contains(":end")).Select(l => l[..5]));
        o.StartRoutine(o.Waits(new WaitForSeconds(1), "d"));
        o.StopAllRoutines();
        host.RunSeconds(1.1);
        Assert.DoesNotContain(o.Log, l => l.StartsWith("d:end"));
    }
}
