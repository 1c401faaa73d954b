namespace Ragfall.Services;

/// <summary>What a house ad shows: the game's own outfits or its levels.</summary>
public enum HouseAdCreative
{
    Outfits,
    Levels,
}
