/*
 * Checks what the local attribution service writes to its event file and when it refuses to write.
 * Each test gets a service and its event file from one helper, sends through the service and reads
 * the file back. Two conditions hold entries back: a stopped service, and revenue reported before
 * the revenue reporting was started.
 */
using Ragfall.Engine;

namespace Ragfall.Services.Tests;

public class AttributionTests
{
    private static readonly FixedTime Time = new(new DateTimeOffset(2026, 3, 10, 7, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// The returned event file is the instance the service writes to, so reading it shows what was
    /// sent. The caller owns the folder and must keep it until the last read.
    /// </summary>
    private static (LocalAttribution Attribution, EventFile Events, MemoryLogSink Log) Make(TempFolder dir, bool stopped = false)
    {
        var sink = new MemoryLogSink();
        var events = EventFile.InDataFolder(dir.Path, Time);
        return (new LocalAttribution(new AttributionSettings { Stopped = stopped }, events, new Log().AddSink(sink)), events, sink);
    }

    /// <summary>
    /// With no pairs the extra parameters are an empty dictionary; a repeated key would make
    /// ToDictionary throw.
    /// </summary>
    private static AdRevenueReport Report(params (string Key, string Value)[] extra) =>
        new("ragfall_local", MediationNetworkType.LocalAdNetwork, 0.008, "USD", extra.ToDictionary(e => e.Key, e => e.Value));

    [Fact]
    public void Events_and_revenue_reports_land_in_the_event_file_under_their_own_sources()
    {
        using var dir = new TempFolder();
        var (attribution, events, _) = Make(dir);

        attribution.SendEvent("level 12 int at next_level", new Dictionary<string, string> { ["12"] = "12" });
        attribution.StartAdRevenue();
        attribution.ReportAdRevenue(Report(("ad_platform", "ragfall_local"), ("value", "0.008"), ("currency", "USD")));

        var read = events.Read();
        Assert.Equal(2, read.Events.Count);
        var e = read.Events[0];
        Assert.Equal(("attribution", "level 12 int at next_level", "12=12"), (e.Source, e.Name, string.Join(' ', e.Parameters)));
        var r = read.Events[1];
        Assert.Equal(("ad_revenue", "ragfall_local"), (r.Source, r.Name));
        // The report's own fields come first, then the extras in order. The extra "currency"
        // clashes with a field already written, so it gets the "param." prefix; "value" does not,
        // because the amount is written as "revenue".
        Assert.Equal(["mediation_network=LocalAdNetwork", "revenue=0.008", "currency=USD", "ad_platform=ragfall_local", "value=0.008", "param.currency=USD"],
            r.Parameters.Select(p => p.ToString()));
    }

    [Fact]
    public void A_stopped_service_sends_nothing_until_started_again()
    {
        using var dir = new TempFolder();
        var (attribution, events, log) = Make(dir, stopped: true);
        // Started here so that a missing start is not what keeps the revenue report below out of
        // the file.
        attribution.StartAdRevenue();

        Assert.True(attribution.IsStopped);
        attribution.SendEvent("unique_user", new Dictionary<string, string> { ["1"] = "1" });
        attribution.ReportAdRevenue(Report());
        Assert.Empty(events.Read().Events);

        attribution.SetStopped(false);
        attribution.SendEvent("unique_user", new Dictionary<string, string> { ["1"] = "1" });
        Assert.Single(events.Read().Events);
        // Being stopped by the settings is logged as information, while a missing start of the
        // revenue reporting is a warning.
        Assert.True(log.Contains("stopped by the settings", LogLevel.Info));
    }

    [Fact]
    public void Revenue_reported_before_the_reporting_was_started_is_refused_with_a_warning()
    {
        using var dir = new TempFolder();
        var (attribution, events, log) = Make(dir);

        attribution.ReportAdRevenue(Report());

        Assert.Empty(events.Read().Events);
        Assert.True(log.Contains("before the ad-revenue reporting was started", LogLevel.Warning));
    }
}
