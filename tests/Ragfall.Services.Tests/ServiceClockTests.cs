/*
 * Pins down the rules of ServiceClock, on which the delays of the local services rest. Schedule
 * takes a delay counted from the clock's current time, while Advance takes the absolute time to
 * move to and runs the calls that are then due.
 */
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class ServiceClockTests
{
    private static (ServiceClock Clock, MemoryLogSink Log) Make()
    {
        var sink = new MemoryLogSink();
        return (new ServiceClock(new Log().AddSink(sink)), sink);
    }

    [Fact]
    public void Calls_run_once_they_are_due_in_the_order_they_fall_due()
    {
        var (clock, _) = Make();
        var ran = new List<string>();
        clock.Schedule(2.0, () => ran.Add("late"));
        clock.Schedule(1.0, () => ran.Add("early"));
        // It has the same due time as the call before it, so the order of scheduling has to decide
        // between them.
        clock.Schedule(1.0, () => ran.Add("early, second"));

        clock.Advance(0.999);
        Assert.Empty(ran);
        clock.Advance(1.0);
        Assert.Equal(["early", "early, second"], ran);
        clock.Advance(5.0);
        Assert.Equal(["early", "early, second", "late"], ran);
        Assert.Equal(0, clock.PendingCount);
    }

    [Fact]
    public void A_call_scheduled_while_advancing_waits_for_the_next_advance_so_a_retry_at_once_cannot_spin()
    {
        var (clock, _) = Make();
        int attempts = 0;
        void Attempt()
        {
            attempts++;
            // The delay of zero makes the new call due at once. If Advance ran it in the same
            // pass, this method would reschedule itself forever.
            clock.Schedule(0, Attempt);
        }
        clock.Schedule(0, Attempt);

        clock.Advance(1);
        Assert.Equal(1, attempts);
        clock.Advance(1);
        Assert.Equal(2, attempts);
    }

    [Fact]
    public void A_cancelled_call_never_runs_and_a_throwing_one_is_logged_without_stopping_the_rest()
    {
        var (clock, log) = Make();
        bool cancelledRan = false, afterRan = false;
        var cancelled = clock.Schedule(1, () => cancelledRan = true);
        clock.Schedule(1, () => throw new InvalidOperationException("boom"));
        clock.Schedule(1, () => afterRan = true);

        Assert.True(cancelled.Cancel());
        // The result tells whether this call did the cancelling, so a second attempt returns
        // false.
        Assert.False(cancelled.Cancel());
        clock.Advance(1);

        Assert.False(cancelledRan);
        // This call was scheduled after the throwing one, so it shows that the exception did not
        // end the pass.
        Assert.True(afterRan);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Time_never_runs_backwards()
    {
        var (clock, _) = Make();
        clock.Advance(10);
        clock.Advance(3);
        // Moving to 3 after 10 is ignored and raises no error.
        Assert.Equal(10, clock.Now);
        bool ran = false;
        clock.Schedule(1, () => ran = true);
        // The call was scheduled at 10 with a delay of 1, so it is due at 11 and not yet at 10.5.
        // Had the clock gone back to 3, it would already have run.
        clock.Advance(10.5);
        Assert.False(ran);
        clock.Advance(11);
        Assert.True(ran);
    }
}
