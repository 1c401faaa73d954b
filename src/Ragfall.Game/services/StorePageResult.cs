namespace Ragfall.Game;

/// <summary>What became of a request to open the store page.</summary>
public enum StorePageResult
{
    /// <summary>The page was handed to the browser.</summary>
    Opened,

    /// <summary>No store address is set, so there was nothing to open (logged).</summary>
    NotConfigured,

    /// <summary>The address set is not one the game opens (logged).</summary>
    Refused,

    /// <summary>The browser could not be started (logged).</summary>
    Failed,
}
