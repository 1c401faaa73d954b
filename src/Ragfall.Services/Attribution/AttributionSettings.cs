namespace Ragfall.Services;

/// <summary>Settings of the local attribution service.</summary>
public sealed record AttributionSettings
{
    /// <summary>Starts the service stopped: nothing is recorded until it is started again.</summary>
    public bool Stopped { get; init; }
}
