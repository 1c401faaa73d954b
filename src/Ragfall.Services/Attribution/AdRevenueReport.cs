namespace Ragfall.Services;

/// <summary>One ad impression's revenue as the attribution service's ad-revenue reporting takes it.</summary>
public sealed record AdRevenueReport(
    string NetworkName,
    MediationNetworkType MediationNetwork,
    double Revenue,
    string Currency,
    IReadOnlyDictionary<string, string> Parameters);
