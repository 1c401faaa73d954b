namespace Ragfall.Engine;

/// <summary>Why a progress store does not save; decided once, when it opens.</summary>
public enum SaveBlocker
{
    /// <summary>The store saves every write.</summary>
    None,

    /// <summary>Another copy of the game holds the data folder's store; this one plays on a copy in memory.</summary>
    OtherCopyRunning,

    /// <summary>The store's file cannot be written.</summary>
    ReadOnlyFile,

    /// <summary>The data folder does not let the game create the files the store needs.</summary>
    ReadOnlyFolder,

    /// <summary>Another program held the store's write lock for as long as start-up waits.</summary>
    Locked,

    /// <summary>The store could not be opened or made at all.</summary>
    Unavailable,
}
