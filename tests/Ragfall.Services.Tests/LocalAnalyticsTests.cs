/*
 * Tests the two halves of LocalAnalytics: logging events to a file and the log, and fetching
 * remote values from a JSON file. A fetch starts with FetchAsync, ends when the service clock
 * passes its delay, and its values become visible only after ActivateAsync. The Fetch helper does
 * the first two steps, and RemoteConfigFileTests uses it too. Log output goes to a memory sink so
 * that tests can count warnings and check their text.
 */
using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class LocalAnalyticsTests
{
    private static readonly FixedTime Time = new(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Without an event file the analytics still work, so the tests of remote values leave it out.
    /// </summary>
    private static (LocalAnalytics Analytics, MemoryLogSink Log) Make(AnalyticsSettings settings, EventFile? events = null)
    {
        var sink = new MemoryLogSink();
        var log = new Log().AddSink(sink);
        return (new LocalAnalytics(settings, new ServiceClock(log), events, log), sink);
    }

    /// <summary>Starts a fetch and moves the service clock past its delay, as the frames would.</summary>
    internal static Task Fetch(LocalAnalytics analytics)
    {
        var fetch = analytics.FetchAsync(TimeSpan.Zero);
        // Advance takes an absolute time, so the 60 seconds are added to Now. That lets a test
        // fetch repeatedly on the same clock.
        analytics.Clock.Advance(analytics.Clock.Now + 60);
        return fetch;
    }

    [Fact]
    public void An_event_goes_to_the_event_file_as_analytics_and_to_the_log()
    {
        using var dir = new TempFolder();
        var (analytics, log) = Make(new AnalyticsSettings(), EventFile.InDataFolder(dir.Path, Time));

        analytics.LogEvent("using_character", AnalyticsParameter.String("name", "rubber_sea"));

        using var doc = JsonDocument.Parse(Assert.Single(File.ReadAllLines(dir.File("events.jsonl"))));
        Assert.Equal("analytics", doc.RootElement.GetProperty("source").GetString());
        Assert.Equal("rubber_sea", doc.RootElement.GetProperty("params").GetProperty("name").GetString());
        Assert.True(log.Contains("analytics event using_character name=rubber_sea", LogLevel.Info));
    }

    [Fact]
    public void An_event_that_cannot_be_saved_is_reported_once_and_the_game_goes_on_until_saving_works_again()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");
        // A plain file where the folder belongs makes each save fail, since the folder can be
        // neither created nor entered.
        File.WriteAllText(data, "a file where the data folder should be");
        var events = EventFile.InDataFolder(data, Time);
        var (analytics, log) = Make(new AnalyticsSettings(), events);

        analytics.LogEvent("endlevel", AnalyticsParameter.Int("win", 0));
        analytics.LogEvent("endlevel", AnalyticsParameter.Int("win", 1));

        // Two events failed to save but only the first produced a warning, so a lasting fault does
        // not flood the log.
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Line;
        Assert.Contains($"cannot save events to \"{events.Path}\"", warning);
        // Both events still reach the log, which is the one place where they survive.
        Assert.Equal(2, log.Lines.Count(l => l.Line.Contains("analytics event endlevel", StringComparison.Ordinal)));

        File.Delete(data);
        Directory.CreateDirectory(data);
        // This event does two jobs: it retries the save and, when that works, causes the message
        // that saving has resumed.
        analytics.LogEvent("unlock_level", AnalyticsParameter.Int("unlock", 1));

        Assert.True(log.Contains("saving events to", LogLevel.Info));
        // The two events that failed are not queued for later; the file holds just the one written
        // after the repair.
        Assert.Equal("unlock_level", Assert.Single(events.Read().Events).Name);
    }

    [Theory]
    [InlineData(false, AnalyticsDependencyStatus.Available)]
    [InlineData(true, AnalyticsDependencyStatus.UnavailableOther)]
    public async Task Dependency_check_follows_its_setting(bool fails, AnalyticsDependencyStatus expected)
    {
        var (analytics, _) = Make(new AnalyticsSettings { DependencyCheckFails = fails });
        Assert.Equal(expected, await analytics.CheckAndFixDependenciesAsync());
    }

    [Theory]
    [InlineData("{\"on_off_CMP\": true}", true, true)]
    [InlineData("{\"on_off_CMP\": false}", false, true)]
    [InlineData("{\"on_off_CMP\": \"true\"}", true, true)]
    [InlineData("{\"on_off_CMP\": 1}", true, true)]
    [InlineData("{\"on_off_CMP\": 2}", false, true)]
    [InlineData("{\"other\": true}", false, false)] // not said: a caller can tell it from off
    public async Task Fetched_values_count_only_once_activated(string config, bool expected, bool present)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("remote.json"), config);
        var (analytics, _) = Make(new AnalyticsSettings { RemoteConfigPath = dir.File("remote.json") });

        await Fetch(analytics);
        Assert.Equal(RemoteFetchStatus.Success, analytics.LastFetchStatus);
        // The fetch has succeeded, yet its values are not in use until they are activated, so both
        // getters still act as if nothing had been fetched.
        Assert.False(analytics.GetBoolean("on_off_CMP"));

        Assert.False(analytics.TryGetBoolean("on_off_CMP", out _));

        await analytics.ActivateAsync();
        Assert.Equal(expected, analytics.GetBoolean("on_off_CMP"));
        // The tuple is evaluated left to right, so the call fills value before it is read. The
        // value 2 gives (true, false), present but not on, while a missing key gives (false,
        // false).
        Assert.Equal((present, expected), (analytics.TryGetBoolean("on_off_CMP", out bool value), value));
    }

    [Fact]
    public async Task A_fetch_ends_on_the_service_clock_after_its_delay_and_reads_the_file_then()
    {
        using var dir = new TempFolder();
        var path = dir.File("remote.json");
        File.WriteAllText(path, "{\"on_off_CMP\": false}");
        var (analytics, _) = Make(new AnalyticsSettings { RemoteConfigPath = path, FetchDelaySeconds = 2 });

        var fetch = analytics.FetchAsync(TimeSpan.Zero);
        // At 1.9 the two-second delay has not passed, so the change written next comes before the
        // file is read.
        analytics.Clock.Advance(1.9);
        File.WriteAllText(path, "{\"on_off_CMP\": true}");
        Assert.False(fetch.IsCompleted);
        Assert.Equal(RemoteFetchStatus.Pending, analytics.LastFetchStatus);

        // This is time 2.0, not 2.0 more seconds, so it lands exactly on the due time.
        analytics.Clock.Advance(2.0);
        // This limit is in real time and turns a fetch that never ends into a failed test instead
        // of a hang.
        await fetch.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(RemoteFetchStatus.Success, analytics.LastFetchStatus);
        await analytics.ActivateAsync();
        // True is the value written during the delay; a file read when the fetch began would have
        // given false.
        Assert.True(analytics.GetBoolean("on_off_CMP"));
    }

    [Fact]
    public async Task A_fetch_reads_the_file_again_each_time()
    {
        using var dir = new TempFolder();
        var path = dir.File("remote.json");
        File.WriteAllText(path, "{\"on_off_CMP\": true}");
        var (analytics, _) = Make(new AnalyticsSettings { RemoteConfigPath = path });
        await Fetch(analytics);
        Assert.True(await analytics.ActivateAsync());

        File.WriteAllText(path, "{\"on_off_CMP\": false}");
        await Fetch(analytics);
        Assert.True(await analytics.ActivateAsync());
        Assert.False(analytics.GetBoolean("on_off_CMP"));
        // Activation returns true only if a fetch has brought values since the last one. Nothing
        // was fetched in between, so this second call returns false.
        Assert.False(await analytics.ActivateAsync());
    }

    [Theory]
    [InlineData("missing file")]
    [InlineData("malformed")]
    [InlineData("not an object")]
    public async Task A_failed_fetch_reports_failure_and_keeps_the_values_already_fetched(string why)
    {
        using var dir = new TempFolder();
        var path = dir.File("remote.json");
        File.WriteAllText(path, "{\"on_off_CMP\": true}");
        var (analytics, log) = Make(new AnalyticsSettings { RemoteConfigPath = path });
        // A good fetch comes first, so there are active values that the failed one could wrongly
        // wipe out.
        await Fetch(analytics);
        await analytics.ActivateAsync();

        if (why == "missing file") File.Delete(path);
        if (why == "malformed") File.WriteAllText(path, "{\"on_off_CMP\": fa");
        if (why == "not an object") File.WriteAllText(path, "[false]");

        // The failure reaches the caller as an exception as well as through the status and the
        // warning, so a caller that awaits a fetch must handle it.
        await Assert.ThrowsAnyAsync<Exception>(() => Fetch(analytics));
        Assert.Equal(RemoteFetchStatus.Failure, analytics.LastFetchStatus);
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Line;
        Assert.Contains($"\"{path}\"", warning);
        // Activating after a failed fetch must not replace the active values with an empty set.
        await analytics.ActivateAsync();
        Assert.True(analytics.GetBoolean("on_off_CMP"));
    }

    [Fact]
    public async Task A_remote_config_path_from_the_settings_is_logged_quoted_and_escaped()
    {
        using var dir = new TempFolder();
        // The line break in the name would start what looks like a separate error entry if the
        // path were logged raw.
        string path = dir.File("remote\n12:00:00.000 [error] forged.json");
        var (analytics, log) = Make(new AnalyticsSettings { RemoteConfigPath = path });

        await Assert.ThrowsAnyAsync<Exception>(() => Fetch(analytics));

        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning).Line;
        Assert.DoesNotContain('\n', warning);
        // The break must appear as a backslash followed by n, within the quotes, which keeps the
        // warning on one line.
        Assert.Contains("\"" + path.Replace("\n", "\\n") + "\" does not exist", warning);
    }

    [Fact]
    public async Task A_fetch_set_to_fail_fails_even_with_a_good_file()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("remote.json"), "{\"on_off_CMP\": true}");
        // The file is valid, so the failure can come only from FetchFails. The value stays false
        // even after activation because nothing was taken from the file.
        var (analytics, _) = Make(new AnalyticsSettings { RemoteConfigPath = dir.File("remote.json"), FetchFails = true });

        await Assert.ThrowsAnyAsync<Exception>(() => Fetch(analytics));
        Assert.Equal(RemoteFetchStatus.Failure, analytics.LastFetchStatus);
        await analytics.ActivateAsync();
        Assert.False(analytics.GetBoolean("on_off_CMP"));
    }

    [Fact]
    public async Task Without_a_config_file_the_fetch_succeeds_with_no_values()
    {
        var (analytics, _) = Make(new AnalyticsSettings());
        await Fetch(analytics);
        await analytics.ActivateAsync();
        // Having no file configured counts as success with an empty set, unlike a configured path
        // that does not exist, which is a failure.
        Assert.Equal(RemoteFetchStatus.Success, analytics.LastFetchStatus);
        Assert.False(analytics.GetBoolean("on_off_CMP"));
    }

    [Fact]
    public void A_throwing_service_is_logged_with_its_stack_trace_and_the_caller_goes_on()
    {
        var sink = new MemoryLogSink();
        var log = new Log().AddSink(sink);
        var failing = new RecordingAnalytics { ThrowOnLog = new InvalidOperationException("service down") };

        // LogEventSafely catches what LogEvent throws; an exception escaping here would fail the
        // test.
        failing.LogEventSafely(log, "unlock_level", AnalyticsParameter.Int("unlock", 1));

        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("unlock_level", line.Line);
        Assert.Contains("service down", line.Line);
        // The throwing method's own frame must be in the entry, so logging just the exception's
        // message would not be enough.
        Assert.Contains("at Ragfall.Services.RecordingAnalytics.LogEvent", line.Line);
    }
}
