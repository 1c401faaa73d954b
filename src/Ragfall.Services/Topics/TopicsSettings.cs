namespace Ragfall.Services;

/// <summary>Settings of the local push-topic service.</summary>
public sealed record TopicsSettings
{
    /// <summary>How long a subscribe or unsubscribe takes to report.</summary>
    public double CallSeconds { get; init; } = 0.2;

    /// <summary>Makes every call fail, as an offline device would.</summary>
    public bool Fail { get; init; }
}
