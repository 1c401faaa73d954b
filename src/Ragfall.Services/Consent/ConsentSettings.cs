namespace Ragfall.Services;

/// <summary>Settings of the local consent service. By default consent is required, so the form shows on the first run.</summary>
public sealed record ConsentSettings
{
    public ConsentRegion Region { get; init; } = ConsentRegion.Eea;

    /// <summary>How long the consent information update and the form load take.</summary>
    public double UpdateSeconds { get; init; } = 0.3;

    /// <summary>Makes every consent information update fail, as an offline device would.</summary>
    public bool UpdateFails { get; init; }

    /// <summary>Makes every form load fail.</summary>
    public bool FormFails { get; init; }
}
