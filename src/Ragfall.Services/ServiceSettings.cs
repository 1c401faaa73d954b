namespace Ragfall.Services;

/// <summary>Settings of the desktop stand-ins for the mobile services.</summary>
public sealed class ServiceSettings
{
    public AnalyticsSettings Analytics { get; init; } = new();
}
