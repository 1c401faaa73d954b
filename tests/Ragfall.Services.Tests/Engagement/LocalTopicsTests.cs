/*
 * Exercises LocalTopics through a ServiceClock that the tests advance by hand, so no test waits
 * for real time. Make builds the topics, the clock and the event file so that they share one log
 * and one temporary folder. A call on the topics only queues work; advancing the clock delivers
 * the result, updates the subscribed set and records the event.
 */
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class LocalTopicsTests
{
    /// <summary>
    /// The topics get the very clock that is returned, so advancing it here is what completes their
    /// calls, 0.2 seconds after they are made.
    /// </summary>
    private static (LocalTopics Topics, ServiceClock Clock, EventFile Events) Make(TempFolder dir, bool fail = false)
    {
        var log = new Log();
        var clock = new ServiceClock(log);
        var events = EventFile.InDataFolder(dir.Path, new FixedTime(DateTimeOffset.UnixEpoch));
        return (new LocalTopics(new TopicsSettings { Fail = fail, CallSeconds = 0.2 }, clock, events, log), clock, events);
    }

    [Fact]
    public void Calls_report_after_their_delay_and_are_recorded_as_topics_events()
    {
        using var dir = new TempFolder();
        var (topics, clock, events) = Make(dir);
        var results = new List<TopicResult>();

        topics.Subscribe("all-en", results.Add);
        topics.Subscribe("all-en-2147483648", results.Add);
        topics.Unsubscribe("all-en", results.Add);
        clock.Advance(0.1);
        Assert.Empty(results);
        // Advance takes an absolute time, not a step: this moves from 0.1 to 0.2, exactly when the
        // three calls made at 0 fall due.
        clock.Advance(0.2);

        Assert.Equal([TopicResult.Ok, TopicResult.Ok, TopicResult.Ok], results);
        Assert.Equal(["all-en-2147483648"], topics.Subscribed);
        Assert.Equal(["subscribe topic=all-en result=ok", "subscribe topic=all-en-2147483648 result=ok", "unsubscribe topic=all-en result=ok"],
            events.Read().Events.Select(e => $"{e.Name} {string.Join(' ', e.Parameters)}"));
        Assert.All(events.Read().Events, e => Assert.Equal("topics", e.Source));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("all en", false)]
    [InlineData("all/en", false)]
    [InlineData("all-vi7", true)]
    public void A_call_fails_for_a_name_that_is_not_a_topic_or_when_the_service_is_set_to_fail(string topic, bool valid)
    {
        using var dir = new TempFolder();
        foreach (bool fail in new[] { false, true })
        {
            var (topics, clock, _) = Make(dir, fail);
            TopicResult? result = null;
            topics.Subscribe(topic, r => result = r);
            clock.Advance(1);
            Assert.Equal(valid && !fail, result!.Complete);
            Assert.Equal(result.Complete, result.Error is null);
            // For "all-vi7" with fail off this expects one topic; any other combination must leave
            // the set empty.
            Assert.Equal(result.Complete ? 1 : 0, topics.Subscribed.Count);
        }
    }
}
