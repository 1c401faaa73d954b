namespace Ragfall.Services;

/// <summary>Where the player is, as far as consent rules go.</summary>
public enum ConsentRegion
{
    /// <summary>A region whose rules require the player's consent before ads: asked on the first run.</summary>
    Eea,

    /// <summary>A region that does not require it: no form is shown.</summary>
    Other,
}
