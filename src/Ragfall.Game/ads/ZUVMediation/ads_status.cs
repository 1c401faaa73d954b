namespace Ragfall.Game.ZUVMediation;

/// <summary>The state the mediation adapter keeps for each ad format.</summary>
public enum ads_status
{
    loading = 0,
    loaded = 1,
    load_failed = 2,
    showing = 3,
    hide = 4,
    not_ready = 5,
}
