namespace Ragfall.Services;

/// <summary>Settings of the localisation stand-in.</summary>
public sealed record LocalisationSettings
{
    /// <summary>The display language's name, as the localisation saves it ("Spanish"); empty leaves the saved one, which is English until set.</summary>
    public string Language { get; init; } = "";
}
