namespace Ragfall.Services;

/// <summary>Settings of the local analytics service.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>Makes the dependency check report the service as unavailable.</summary>
    public bool DependencyCheckFails { get; init; }

    /// <summary>A JSON object of remote values; none set means the remote side holds no values.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>How long a fetch takes, as a slow network would.</summary>
    public double FetchDelaySeconds { get; init; }

    /// <summary>Makes every fetch fail, as an offline device would.</summary>
    public bool FetchFails { get; init; }
}
