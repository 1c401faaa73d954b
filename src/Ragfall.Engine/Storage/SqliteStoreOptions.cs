namespace Ragfall.Engine;

/// <summary>
/// How long the progress store waits for another process that holds the database. Writes happen
/// on the frame thread, so a write waits only <see cref="FrameLockWait"/>; past that it is queued
/// and a background writer retries it with longer waits.
/// </summary>
public sealed record SqliteStoreOptions
{
    /// <summary>The longest a read or write on the calling thread waits for a lock.</summary>
    public TimeSpan FrameLockWait { get; init; } = TimeSpan.FromMilliseconds(2);

    /// <summary>How long opening waits for the write lock before deciding the store cannot save.</summary>
    public TimeSpan StartupLockWait { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long one background retry waits for the lock.</summary>
    public TimeSpan RetryLockWait { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The pause after the first failed retry; it doubles up to <see cref="RetryMaxDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(50);

    public TimeSpan RetryMaxDelay { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How long queued writes may stay unsaved before the store reports them.</summary>
    public TimeSpan ReportAfter { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How long closing the store waits for queued writes to be saved.</summary>
    public TimeSpan ExitWait { get; init; } = TimeSpan.FromSeconds(3);
}
