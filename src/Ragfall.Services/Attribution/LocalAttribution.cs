/*
 * Turns in-app events and ad-revenue reports into parameter lists, logs them, and appends them to
 * the event file when one was given. Two flags gate the path: IsStopped holds back both kinds,
 * AdRevenueStarted only revenue, so StartAdRevenue has to run before the first ReportAdRevenue.
 * Whatever a flag holds back is dropped with a log line, not queued, so starting later does not
 * bring it back. Stopping leaves AdRevenueStarted as it was.
 */
using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The desktop attribution service: in-app events go to the local event file under the source
/// "attribution", ad-revenue reports under "ad_revenue", each also to the log.
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    public const string EventSource = "attribution";
    public const string RevenueSource = "ad_revenue";

    /// <summary>
    /// The field names ReportAdRevenue writes itself. Keep them in step with its list initialiser:
    /// a name missing here would not be caught when a report's own parameter repeats it.
    /// </summary>
    private static readonly string[] ReportFields = ["mediation_network", "revenue", "currency"];

    private readonly EventFile? _events;
    private readonly Log _log;

    /// <param name="events">where events are kept; null keeps them in the log only</param>
    public LocalAttribution(AttributionSettings settings, EventFile? events, Log log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _events = events;
        _log = log ?? throw new ArgumentNullException(nameof(log));
        IsStopped = settings.Stopped;
        if (IsStopped) _log.Info("attribution: stopped by the settings; nothing is sent");
    }

    public bool IsStopped { get; private set; }

    public bool AdRevenueStarted { get; private set; }

    public void SetStopped(bool stopped)
    {
        if (stopped == IsStopped) return;
        IsStopped = stopped;
        _log.Info($"attribution: {(stopped ? "stopped" : "started again")}");
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        // The arguments are checked before the stop flag, so a bad call throws even while stopped.
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(values);
        if (IsStopped)
        {
            _log.Debug($"attribution: stopped; event '{name}' not sent");
            return;
        }
        var parameters = new List<AnalyticsParameter>(values.Count);
        foreach (var (key, value) in values) parameters.Add(AnalyticsParameter.String(key, value));
        _log.Info($"attribution event {name} {string.Join(' ', parameters)}");
        // The span looks straight into the list's storage, so nothing may be added to the list
        // once it is taken.
        _events?.TryAppend(EventSource, name, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parameters), _log);
    }

    public void StartAdRevenue()
    {
        if (AdRevenueStarted) return;
        AdRevenueStarted = true;
        _log.Info("attribution: ad-revenue reporting started");
    }

    public void ReportAdRevenue(AdRevenueReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentException.ThrowIfNullOrEmpty(report.NetworkName, nameof(report));
        // Tested before IsStopped, so a report that fails both tests gets the warning, not the
        // debug line.
        if (!AdRevenueStarted)
        {
            _log.Warning($"attribution: ad revenue from {report.NetworkName} reported before the ad-revenue reporting was started; not sent");
            return;
        }
        if (IsStopped)
        {
            _log.Debug($"attribution: stopped; ad revenue from {report.NetworkName} not sent");
            return;
        }
        var parameters = new List<AnalyticsParameter>(ReportFields.Length + report.Parameters.Count)
        {
            AnalyticsParameter.String("mediation_network", report.MediationNetwork.ToString()),
            AnalyticsParameter.Double("revenue", report.Revenue),
            AnalyticsParameter.String("currency", report.Currency),
        };
        // A key "revenue" is written as "param.revenue"; "Revenue" stays as it is, because the
        // match is case-sensitive.
        foreach (var (key, value) in report.Parameters)
        {
            // One line must not name a field twice, or a JSON reader keeps only one of them.
            string name = Array.IndexOf(ReportFields, key) >= 0 ? "param." + key : key;
            parameters.Add(AnalyticsParameter.String(name, value));
        }
        // The invariant culture keeps the decimal point, so 0.5 is not logged as 0,5 on some
        // systems.
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"attribution ad revenue {report.NetworkName} {report.Revenue} {report.Currency}"));
        // The network name is stored as the event's name, which is why it is not among the
        // parameters.
        _events?.TryAppend(RevenueSource, report.NetworkName, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parameters), _log);
    }
}
