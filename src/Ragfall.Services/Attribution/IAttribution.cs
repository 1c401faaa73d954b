namespace Ragfall.Services;

/// <summary>The attribution service with its ad-revenue reporting.</summary>
public interface IAttribution
{
    /// <summary>While stopped, events and revenue reports are not sent.</summary>
    bool IsStopped { get; }

    void SetStopped(bool stopped);

    /// <summary>Sends one in-app event with its string values.</summary>
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>Starts the ad-revenue reporting; reports before this are refused.</summary>
    void StartAdRevenue();

    void ReportAdRevenue(AdRevenueReport report);
}
