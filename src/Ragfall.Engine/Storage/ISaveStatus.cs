namespace Ragfall.Engine;

/// <summary>
/// Whether a store's writes reach the disk: what the game asks to tell the player that progress
/// will not be saved. Read it from the store the runtime holds (<c>runtime.Store as ISaveStatus</c>);
/// a store without it (one in memory for tests) keeps nothing by design.
/// </summary>
public interface ISaveStatus
{
    /// <summary>Decided when the store opened; false means nothing this session will be saved.</summary>
    bool CanSave { get; }

    /// <summary>Why progress will not be saved, naming the file or folder; null when it will.</summary>
    string? NotSavingReason { get; }

    /// <summary>What stops saving, for a message chosen by cause; <see cref="SaveBlocker.None"/> when nothing does.</summary>
    SaveBlocker Blocker { get; }

    /// <summary>Changes that have waited too long to be saved, or that are kept back because the saved value could not be read; null when none have (or they have since been saved).</summary>
    StoreWriteFailure? WriteFailure { get; }

    /// <summary>Raised once when changes have waited too long to be saved; raised on a background thread.</summary>
    event Action<StoreWriteFailure>? WriteFailed;
}
