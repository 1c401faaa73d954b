namespace Ragfall.Services;

/// <summary>Settings of the local store-update service.</summary>
public sealed record StoreUpdateSettings
{
    /// <summary>The update manifest, a small JSON file; none set means the store cannot be asked (as in a side-loaded build).</summary>
    public string? ManifestPath { get; init; }

    /// <summary>How long asking the store takes.</summary>
    public double CheckSeconds { get; init; } = 0.3;
}
