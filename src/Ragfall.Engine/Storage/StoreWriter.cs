/*
 * Saves queued key changes to SQLite on a background thread, retrying until they succeed or
 * shutdown runs out of time. Add stores a change in a dictionary and starts the thread on first
 * use; Run copies the dictionary, commits the copy without holding the lock, then removes what it
 * saved. Callers, Flush and the thread share one monitor, and a pulse follows each change that a
 * waiter may be looking for. Dispose must come last, because Add throws after it.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Ragfall.Engine;

/// <summary>
/// The writes that could not be saved at once, and the background thread that saves them. The
/// thread has its own connection and may wait for a lock as long as it likes; the frame thread
/// only ever waits for this object's own short lock. A key's newest queued change is what reads
/// see, so the game reads what it wrote whether or not it is on disk yet.
/// </summary>
internal sealed class StoreWriter : IDisposable
{
    private readonly object _lock = new();
    private readonly Dictionary<string, PendingWrite> _pending = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Log _log;
    private readonly SqliteStoreOptions _options;
    private readonly Action<StoreWriteFailure> _failed;
    private Thread? _thread;
    /// <summary>
    /// Grows with each Add, so a change queued during a commit can be told from the one being
    /// committed.
    /// </summary>
    private long _version;
    /// <summary>
    /// Copy of _pending.Count, written under the lock and volatile so that it can be read without
    /// it.
    /// </summary>
    private volatile int _count;
    private bool _stopping;
    private long _stoppedAt;
    private string _lastError = "";
    private StoreWriteFailure? _failure;

    public StoreWriter(string path, Log log, SqliteStoreOptions options, Action<StoreWriteFailure> failed)
    {
        _path = path;
        _log = log;
        _options = options;
        _failed = failed;
    }

    /// <summary>How many keys have a change not on disk yet.</summary>
    public int Count => _count;

    /// <summary>The reported failure whose changes are still unsaved; null once they are saved.</summary>
    public StoreWriteFailure? Failure
    {
        get { lock (_lock) return _failure; }
    }

    public bool TryGet(string key, out PendingWrite write)
    {
        // Skips the lock when nothing is queued. The count falls only after a commit, so a change
        // missing here is already in the database.
        if (_count == 0)
        {
            write = default;
            return false;
        }
        lock (_lock) return _pending.TryGetValue(key, out write);
    }

    /// <param name="reason">why the change could not be saved at once; null when it queued behind others</param>
    public void Add(string key, PendingWrite write, string? reason)
    {
        lock (_lock)
        {
            // The thread may have ended by now, so a change accepted here might never be written.
            ObjectDisposedException.ThrowIf(_stopping, this);
            if (_pending.Count == 0 && reason is not null)
                _log.Debug($"store: saving {Log.Name(key)} has to wait ({Log.Escape(reason)}); it is queued and retried in the background");
            // Replaces any older queued change to the same key; only the newest is still to be
            // written.
            _pending[key] = write with { Version = ++_version };
            _count = _pending.Count;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "store writer" };
                _thread.Start();
            }
            // Wakes the thread from its idle wait or its retry wait, so a new change also brings
            // the next try forward.
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Waits until every queued change is saved; false when some are still waiting at the end.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long start = Stopwatch.GetTimestamp();
        lock (_lock)
        {
            while (_pending.Count > 0)
            {
                // Recomputed on each pass, because a pulse from Add wakes this loop too and must
                // not restart the timeout.
                var left = timeout - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_lock, left);
            }
            return true;
        }
    }

    /// <summary>Gives the queue <see cref="SqliteStoreOptions.ExitWait"/> to empty, then logs whatever is left.</summary>
    public void Dispose()
    {
        Thread? thread;
        lock (_lock)
        {
            if (_stopping) return;
            _stopping = true;
            _stoppedAt = Stopwatch.GetTimestamp();
            thread = _thread;
            Monitor.PulseAll(_lock);
        }
        // Joined outside the lock, which the thread needs in order to finish. The limit covers the
        // exit wait, one last wait for a database lock and a half-second margin.
        thread?.Join(_options.ExitWait + _options.RetryLockWait + TimeSpan.FromMilliseconds(500));

        lock (_lock)
        {
            if (_pending.Count == 0) return;
            _log.Error($"store: {Changes(_pending.Count)} could not be saved before closing ({KeyList(_pending.Keys)}): {Log.Escape(_lastError)}");
        }
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        StoreStatements? statements = null;
        long failingSince = 0;
        var delay = _options.RetryDelay;
        try
        {
            while (true)
            {
                KeyValuePair<string, PendingWrite>[] batch;
                lock (_lock)
                {
                    while (_pending.Count == 0 && !_stopping) Monitor.Wait(_lock);
                    // Empty here means stopping; with changes still queued, a stopping thread goes
                    // on to commit them.
                    if (_pending.Count == 0) return;
                    batch = [.. _pending];
                }

                string? error = Commit(ref connection, ref statements, batch);
                StoreWriteFailure? report = null;
                int recovered = 0;
                lock (_lock)
                {
                    if (error is null)
                    {
                        // If a key was copied at version 4 and Add stored version 5 during the
                        // commit, the versions differ and the entry stays for the next batch.
                        foreach (var (key, write) in batch)
                            if (_pending.TryGetValue(key, out var newest) && newest.Version == write.Version) _pending.Remove(key);
                        _count = _pending.Count;
                        if (_failure is not null) recovered = batch.Length;
                        _failure = null;
                        failingSince = 0;
                        delay = _options.RetryDelay;
                        Monitor.PulseAll(_lock);
                    }
                    else
                    {
                        _lastError = error;
                        if (failingSince == 0) failingSince = Stopwatch.GetTimestamp();
                        // Reported once per run of failures: _failure stays set until a commit
                        // succeeds. The keys come from the live queue, so they include changes
                        // added since the batch was copied.
                        if (_failure is null && Stopwatch.GetElapsedTime(failingSince) >= _options.ReportAfter)
                            report = _failure = new StoreWriteFailure(_pending.Keys.ToArray(), error);
                        if (_stopping && Stopwatch.GetElapsedTime(_stoppedAt) >= _options.ExitWait) return;
                        // Releases the lock while waiting. The delay doubles up to the maximum:
                        // 100 ms with a 1 s cap would give 100, 200, 400, 800, 1000.
                        Monitor.Wait(_lock, delay);
                        delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, _options.RetryMaxDelay.Ticks));
                    }
                }

                if (recovered > 0)
                    _log.Info($"store: saved {Changes(recovered)} that had been waiting; progress is saved again");
                if (report is not null)
                {
                    _log.Error($"store: {Changes(report.Keys.Count)} could not be saved for {_options.ReportAfter.TotalSeconds:0.#} s " +
                               $"({KeyList(report.Keys)}): {Log.Escape(error)}; the game keeps them and goes on trying");
                    // Runs on this thread with the lock released, so a slow handler doesn't block
                    // the game's reads. An exception escaping here would end the process.
                    try { _failed(report); }
                    catch (Exception e) { _log.Exception(e, "store: a write-failure handler failed"); }
                }
            }
        }
        finally
        {
            statements?.Dispose();
            connection?.Dispose();
        }
    }

    /// <summary>One transaction for the whole batch; null on success, else what went wrong.</summary>
    private string? Commit(ref SqliteConnection? connection, ref StoreStatements? statements, KeyValuePair<string, PendingWrite>[] batch)
    {
        try
        {
            if (connection is null)
            {
                connection = StoreFiles.Connect(_path, SqliteOpenMode.ReadWrite);
                connection.Open();
                StoreStatements.SetBusyTimeout(connection.Handle!, _options.RetryLockWait);
                StoreStatements.Execute(connection.Handle!, "PRAGMA synchronous = NORMAL");
                statements = new StoreStatements(connection);
            }
        }
        catch (SqliteException e)
        {
            // Setup can fail after opening, so both are dropped and the next try starts afresh.
            statements?.Dispose();
            connection?.Dispose();
            (statements, connection) = (null, null);
            return Log.Escape(e.Message, 300);
        }

        var db = connection.Handle!;
        // Takes the write lock up front, so a busy database shows here, with no transaction to
        // roll back.
        int rc = StoreStatements.Execute(db, "BEGIN IMMEDIATE");
        if (rc != SQLitePCL.raw.SQLITE_OK) return StoreStatements.Describe(db, rc);
        foreach (var (key, write) in batch)
        {
            rc = statements!.Apply(key, write);
            if (rc != SQLitePCL.raw.SQLITE_DONE) return RollBack(db, rc);
        }
        rc = StoreStatements.Execute(db, "COMMIT");
        // A busy COMMIT leaves the transaction open, and the next BEGIN would then fail without a
        // rollback.
        return rc == SQLitePCL.raw.SQLITE_OK ? null : RollBack(db, rc);
    }

    private static string RollBack(SQLitePCL.sqlite3 db, int rc)
    {
        // Read first, because ROLLBACK replaces the connection's error message.
        string error = StoreStatements.Describe(db, rc);
        StoreStatements.Execute(db, "ROLLBACK");
        return error;
    }

    private static string Changes(int count) => count == 1 ? "1 change" : $"{count} changes";

    private static string KeyList(IEnumerable<string> keys)
    {
        var list = keys.ToList();
        string shown = string.Join(", ", list.Take(5).Select(k => Log.Name(k, 40)));
        return list.Count > 5 ? $"{shown} and {list.Count - 5} more" : shown;
    }
}
