namespace Ragfall.Services;

/// <summary>
/// What a read of the event file found: the events asked for, oldest first, the damaged lines met
/// on the way (the first <see cref="EventFile.MaxDamagedReported"/>, with the total), and an error
/// when the file could not be read at all.
/// </summary>
public sealed record EventReadResult(IReadOnlyList<StoredEvent> Events, IReadOnlyList<DamagedEventLine> Damaged, long DamagedCount, string? Error)
{
    public bool Ok => Error is null;
}
