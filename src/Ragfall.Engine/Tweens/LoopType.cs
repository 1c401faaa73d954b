namespace Ragfall.Engine;

/// <summary>What a looping tween does when one cycle ends.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,

    /// <summary>Play backwards, then forwards, and so on; each backward cycle is the forward one reversed in time.</summary>
    Yoyo,

    /// <summary>Each cycle starts where the last one ended and moves on by the same change.</summary>
    Incremental,
}
