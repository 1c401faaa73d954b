namespace Ragfall.Game;

/// <summary>How a shop card reads at a glance.</summary>
public enum OutfitCardState
{
    /// <summary>Owned and worn: the in-use mark shows.</summary>
    Worn,
    Owned,
    /// <summary>A coin outfit the balance pays for.</summary>
    Affordable,
    /// <summary>Free for rewarded videos.</summary>
    Video,
    /// <summary>A coin outfit the balance does not reach yet.</summary>
    Locked,
}
