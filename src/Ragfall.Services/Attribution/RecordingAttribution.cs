namespace Ragfall.Services;

/// <summary>An attribution service that keeps every event and revenue report in memory, for tests and headless runs.</summary>
public sealed class RecordingAttribution : IAttribution
{
    private readonly List<(string Name, IReadOnlyDictionary<string, string> Values)> _events = new();
    private readonly List<AdRevenueReport> _revenue = new();

    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, string> Values)> Events => _events;
    public IReadOnlyList<AdRevenueReport> RevenueReports => _revenue;

    public bool IsStopped { get; private set; }
    public bool AdRevenueStarted { get; private set; }

    /// <summary>Thrown from every send when set, to play a failing service.</summary>
    public Exception? ThrowOnSend { get; set; }

    public void SetStopped(bool stopped) => IsStopped = stopped;

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        if (ThrowOnSend is not null) throw ThrowOnSend;
        if (!IsStopped) _events.Add((name, new Dictionary<string, string>(values)));
    }

    public void StartAdRevenue() => AdRevenueStarted = true;

    public void ReportAdRevenue(AdRevenueReport report)
    {
        if (ThrowOnSend is not null) throw ThrowOnSend;
        // As the real service: a report before the reporting was started is not sent.
        if (!IsStopped && AdRevenueStarted) _revenue.Add(report);
    }
}
