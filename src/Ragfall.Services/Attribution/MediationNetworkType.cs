namespace Ragfall.Services;

/// <summary>Which mediation layer an ad-revenue report comes from.</summary>
public enum MediationNetworkType
{
    /// <summary>The game's own mediation over the local ad network.</summary>
    LocalAdNetwork,
    Custom,
}
