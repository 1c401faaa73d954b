using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ragfall.Engine;

/// <summary>
/// The player's progress in one SQLite file. Every call is a query or a single-statement
/// transaction, so a crash between two writes leaves both the old and the new value intact. The
/// journal is WAL with synchronous=NORMAL: in WAL mode that can never corrupt the file and never
/// loses a committed write when the game crashes; only a power cut can roll back the last few
/// writes. FULL would add an fsync to every write, and writes happen on the frame thread, where
/// a slow disk would show as a stutter.
/// <para>
/// Writes never hold the frame thread for more than <see cref="SqliteStoreOptions.FrameLockWait"/>:
/// a write that meets another process's lock is queued and saved by a background writer, and
/// reads see the queued value at once. Opening decides whether the store can save at all (see
/// <see cref="CanSave"/>); when it cannot, the game plays on a copy in memory and the reason is
/// logged once.
/// </para>
/// </summary>
public sealed class SqliteStore : IKeyValueStore, ISaveStatus, IDisposable
{
    public const string FileName = "progress.db";

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly SqliteConnection? _connection;
    private readonly StoreStatements? _statements;
    private readonly StoreWriter? _writer;
    private readonly WriterLock? _writerLock;
    // When the store cannot save, everything lives here, starting from what the file held.
    private readonly MemoryStore? _unsaved;
    // Keys whose saved value could not be read this session. A change to one of them was most
    // likely worked out from the default the failed read gave, so it is kept here instead of
    // overwriting what the file holds.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PendingWrite> _heldBack = new(StringComparer.Ordinal);
    private StoreWriteFailure? _heldBackFailure;
    private string? _lastReadError;
    private bool _disposed;

    private SqliteStore(string path, string? damagedPath, SqliteConnection connection, WriterLock? writerLock, Log log, SqliteStoreOptions options)
    {
        Path = path;
        DamagedPath = damagedPath;
        _log = log;
        _connection = connection;
        _writerLock = writerLock;
        StoreStatements.SetBusyTimeout(connection.Handle!, options.FrameLockWait);
        _statements = new StoreStatements(connection);
        _writer = new StoreWriter(path, log, options, failure => WriteFailed?.Invoke(failure));
    }

    private SqliteStore(string? path, string? damagedPath, SaveBlocker blocker, string reason, MemoryStore copy, Log log)
    {
        Path = path;
        DamagedPath = damagedPath;
        Blocker = blocker;
        NotSavingReason = reason;
        _log = log;
        _unsaved = copy;
    }

    /// <summary>The file the store lives in (or, when it does not save, the file its progress was copied from); null when there is none.</summary>
    public string? Path { get; }

    /// <summary>Where a damaged file found at start-up was moved; null when there was none.</summary>
    public string? DamagedPath { get; }

    /// <summary>Why this store does not save; <see cref="SaveBlocker.None"/> when it does.</summary>
    public SaveBlocker Blocker { get; }

    /// <summary>
    /// Whether writes reach the disk. When false, progress made this session is kept in memory
    /// only and the game should tell the player, with <see cref="NotSavingReason"/>.
    /// </summary>
    public bool CanSave => Blocker == SaveBlocker.None;

    /// <summary>Why progress will not be saved, in a few words naming the file or folder; null when it will.</summary>
    public string? NotSavingReason { get; }

    public bool IsPersistent => CanSave;

    /// <summary>How many keys have a change waiting in the queue to be saved; 0 when all is on disk (and always when the store does not save).</summary>
    public int UnsavedChanges => _writer?.Count ?? 0;

    /// <summary>
    /// The queued changes that have waited longer than <see cref="SqliteStoreOptions.ReportAfter"/>, or the
    /// keys held back for the session because their saved values could not be read; null when there are none.
    /// </summary>
    public StoreWriteFailure? WriteFailure
    {
        get
        {
            lock (_gate) if (_heldBackFailure is not null) return _heldBackFailure;
            return _writer?.Failure;
        }
    }

    /// <summary>
    /// Raised once when queued changes have waited longer than <see cref="SqliteStoreOptions.ReportAfter"/>
    /// (another program holding the file, a full disk). The store keeps trying; <see cref="WriteFailure"/>
    /// turns null when they are saved. Raised on the store's writer thread: hand it to the main thread.
    /// </summary>
    public event Action<StoreWriteFailure>? WriteFailed;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A file that is not a progress store
    /// is moved aside under a dated name and an empty store starts in its place. A store that
    /// cannot save (another copy of the game holds it, the file or folder is read-only, another
    /// program holds its lock, it cannot be opened) is still returned: it plays on a copy in
    /// memory of what the file held, and says why in <see cref="NotSavingReason"/>.
    /// </summary>
    /// <param name="now">Clock for the damaged file's name; the local wall clock when null.</param>
    public static SqliteStore Open(string path, Log log, Func<DateTimeOffset>? now = null, SqliteStoreOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        path = System.IO.Path.GetFullPath(path);
        options ??= new SqliteStoreOptions();
        now ??= () => DateTimeOffset.Now;
        string folder = System.IO.Path.GetDirectoryName(path)!;

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return NotSaving(log, null, null, SaveBlocker.Unavailable, $"the data folder {Log.Quote(folder)} cannot be made ({Log.Escape(e.Message, 300)})", null, null);
        }

        string lockPath = path + WriterLock.Suffix;
        var writerLock = WriterLock.Take(lockPath, out var outcome, out string? lockProblem);
        string? copyError;
        switch (outcome)
        {
            case WriterLock.Outcome.HeldElsewhere:
                return NotSaving(log, path, null, SaveBlocker.OtherCopyRunning,
                    $"another copy of the game is already using {Log.Quote(path)}", Copy(path, mayBeWritten: true, out copyError), copyError);
            case WriterLock.Outcome.NotWritable:
                return NotSaving(log, path, null, SaveBlocker.ReadOnlyFolder,
                    $"the data folder {Log.Quote(folder)} is read-only ({lockProblem})", Copy(path, mayBeWritten: false, out copyError), copyError);
            case WriterLock.Outcome.Failed:
                log.Warning($"store: cannot take the lock {Log.Quote(lockPath)} ({lockProblem}); a second copy of the game on this folder would not be noticed");
                break;
        }

        string? damagedPath = null;
        try
        {
            damagedPath = SetAsideDamage(path, now, log);
            SqliteConnection? connection;
            SaveBlocker blocker;
            string? reason;
            try
            {
                connection = OpenWritable(path, options, out blocker, out reason);
            }
            catch (SqliteException e) when (StoreFiles.IsDamage(e) && damagedPath is null)
            {
                // Damage the read-only look could not see (it may not open a log without its index).
                damagedPath = KeepAside(path, now, log, $"is damaged ({Log.Escape(e.Message, 300)})");
                connection = OpenWritable(path, options, out blocker, out reason);
            }
            if (connection is not null)
            {
                try
                {
                    return new SqliteStore(path, damagedPath, connection, writerLock, log, options);
                }
                catch
                {
                    connection.Dispose();
                    throw;
                }
            }

            writerLock?.Dispose();
            return NotSaving(log, path, damagedPath, blocker, reason!, Copy(path, mayBeWritten: blocker == SaveBlocker.Locked, out copyError), copyError);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException)
        {
            writerLock?.Dispose();
            return NotSaving(log, path, damagedPath, SaveBlocker.Unavailable, $"{Log.Quote(path)} cannot be opened ({Log.Escape(e.Message, 300)})", null, null);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_unsaved is not null) return _unsaved.GetInt(key, defaultValue);
            if (_heldBack.Count > 0 && _heldBack.TryGetValue(key, out var held))
                return held.Kind == PendingWrite.KindInt ? (int)held.Number : defaultValue;
            if (_writer!.TryGet(key, out var queued))
                return queued.Kind == PendingWrite.KindInt ? (int)queued.Number : defaultValue;
            try
            {
                if (!Seek(key) || _statements!.SeekKind != PendingWrite.KindInt) return defaultValue;
                long value = _statements.SeekNumber;
                return value is >= int.MinValue and <= int.MaxValue ? (int)value : defaultValue;
            }
            catch (SqliteException e)
            {
                ReadFailed(key, e);
                return defaultValue;
            }
            finally
            {
                _statements!.EndSeek();
            }
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_unsaved is not null) return _unsaved.GetString(key, defaultValue);
            if (_heldBack.Count > 0 && _heldBack.TryGetValue(key, out var held))
                return held.Kind == PendingWrite.KindString ? held.Text! : defaultValue;
            if (_writer!.TryGet(key, out var queued))
                return queued.Kind == PendingWrite.KindString ? queued.Text! : defaultValue;
            try
            {
                if (!Seek(key) || _statements!.SeekKind != PendingWrite.KindString) return defaultValue;
                return _statements.SeekText;
            }
            catch (SqliteException e)
            {
                ReadFailed(key, e);
                return defaultValue;
            }
            finally
            {
                _statements!.EndSeek();
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_unsaved is not null) return _unsaved.HasKey(key);
            if (_heldBack.Count > 0 && _heldBack.TryGetValue(key, out var held)) return held.Kind != PendingWrite.KindDelete;
            if (_writer!.TryGet(key, out var queued)) return queued.Kind != PendingWrite.KindDelete;
            try
            {
                return Seek(key);
            }
            catch (SqliteException e)
            {
                ReadFailed(key, e);
                return false;
            }
            finally
            {
                _statements!.EndSeek();
            }
        }
    }

    public void SetInt(string key, int value) => Write(key, PendingWrite.Int(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PendingWrite.String(value));
    }

    public void DeleteKey(string key) => Write(key, PendingWrite.Delete());

    /// <summary>Waits, up to <paramref name="timeout"/>, for queued changes to be saved; true when none are left.</summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (_gate) ThrowIfDisposed();
        return _writer?.Flush(timeout) ?? true;
    }

    /// <summary>Closes the store, first giving queued changes <see cref="SqliteStoreOptions.ExitWait"/> to be saved; what is still unsaved then is logged.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _writer?.Dispose();
            _statements?.Dispose();
            _connection?.Dispose();
            _writerLock?.Dispose();
        }
    }

    private void Write(string key, PendingWrite write)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_unsaved is not null)
            {
                switch (write.Kind)
                {
                    case PendingWrite.KindInt: _unsaved.SetInt(key, (int)write.Number); break;
                    case PendingWrite.KindString: _unsaved.SetString(key, write.Text!); break;
                    default: _unsaved.DeleteKey(key); break;
                }
                return;
            }

            if (_unreadable.Contains(key))
            {
                HoldBack(key, write);
                return;
            }

            // Behind queued changes a write queues too: the database is most likely still held,
            // and trying again here would spend the frame's few milliseconds for nothing.
            string? reason = null;
            if (_writer!.Count == 0)
            {
                int rc = _statements!.Apply(key, write);
                if (rc == raw.SQLITE_DONE) return;
                reason = _statements.Describe(rc);
            }
            _writer.Add(key, write, reason);
        }
    }

    /// <summary>Runs the lookup; true when the key has a row, whose columns are then readable until the reset.</summary>
    private bool Seek(string key)
    {
        int rc = _statements!.Seek(key);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        SqliteException.ThrowExceptionForRC(rc, _connection!.Handle);
        return false;
    }

    /// <summary>Keeps a change to a key whose saved value could not be read in memory, and says so once.</summary>
    private void HoldBack(string key, PendingWrite write)
    {
        _heldBack[key] = write;
        var earlier = _heldBackFailure;
        if (earlier is not null && earlier.Keys.Contains(key)) return;
        _heldBackFailure = new StoreWriteFailure([.. earlier?.Keys ?? [], key],
            "their saved values could not be read, so changes to them are kept in memory rather than written over what the file holds");
        _log.Error($"store: {Log.Name(key)} is not being saved this session: its saved value could not be read, and a change made from the default would overwrite it; the saved value is kept");
        // One report for the session: the notice says progress is not being saved, and that stays true.
        if (earlier is null) WriteFailed?.Invoke(_heldBackFailure);
    }

    private void ReadFailed(string key, SqliteException e)
    {
        _unreadable.Add(key);
        // Screens read the store every step; one line per distinct failure keeps the log readable.
        string message = Log.Escape(e.Message, 300);
        if (message == _lastReadError) return;
        _lastReadError = message;
        _log.Error($"store: could not read {Log.Name(key)} ({message}); using the default");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <param name="copy">what the file held, or null when there was nothing to copy</param>
    /// <param name="copyError">why the file's progress could not be copied</param>
    private static SqliteStore NotSaving(Log log, string? path, string? damagedPath, SaveBlocker blocker, string reason, MemoryStore? copy, string? copyError)
    {
        string after = copyError is not null
            ? $"its progress could not be read either ({copyError}), so the game starts from nothing, kept in memory only until it closes"
            : copy is not null
                ? "the game plays on a copy of the saved progress, kept in memory only until it closes"
                : "progress is kept in memory only until the game closes";
        string line = $"store: progress will not be saved this session: {reason}; {after}";
        // A second copy is the player's doing and harmless; the others are faults to fix.
        if (blocker == SaveBlocker.OtherCopyRunning) log.Warning(line);
        else log.Error(line);
        return new SqliteStore(path, damagedPath, blocker, reason, copy ?? new MemoryStore(), log);
    }

    /// <summary>
    /// Judges what is at the path before anything writes to it, so what is kept aside is what was
    /// found; the dated name the damaged file now has, or null.
    /// </summary>
    private static string? SetAsideDamage(string path, Func<DateTimeOffset> now, Log log)
    {
        if (StoreFiles.HasContent(path))
        {
            // A damaged store takes its log along; only beside a sound one is a bad log judged alone.
            try
            {
                StoreFiles.CheckHeader(path);
                StoreFiles.Inspect(path);
            }
            catch (SqliteException e) when (StoreFiles.IsDamage(e))
            {
                return KeepAside(path, now, log, $"is damaged ({Log.Escape(e.Message, 300)})");
            }
            catch (DamagedStoreException e)
            {
                return KeepAside(path, now, log, $"is not a progress store ({Log.Escape(e.Message, 300)})");
            }
        }

        if (StoreFiles.WalIsGarbage(path, out string why))
        {
            string kept;
            try
            {
                kept = StoreFiles.MoveWalAside(path, now);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"its log is not one SQLite wrote ({why}) and could not be kept aside: {Log.Escape(e.Message, 300)}", e);
            }
            log.Error($"store: {Log.Quote(path + "-wal")} is not a log SQLite wrote ({why}) and holds nothing of the store; " +
                      $"kept it as {Log.Quote(kept)}; the store itself is sound");
        }
        return null;
    }

    private static string KeepAside(string path, Func<DateTimeOffset> now, Log log, string problem)
    {
        string kept;
        try
        {
            kept = StoreFiles.MoveAside(path, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"it {problem} and could not be kept aside: {Log.Escape(e.Message, 300)}", e);
        }
        log.Error($"store: {Log.Quote(path)} {problem}; kept it as {Log.Quote(kept)} and started an empty store");
        return kept;
    }

    /// <summary>
    /// Opens the file for writing and proves it with one real write transaction (which also marks
    /// the file as a progress store). Null, with the blocker, when the store cannot save.
    /// </summary>
    private static SqliteConnection? OpenWritable(string path, SqliteStoreOptions options, out SaveBlocker blocker, out string? reason)
    {
        var connection = StoreFiles.Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            var db = connection.Handle!;
            StoreStatements.SetBusyTimeout(db, options.StartupLockWait);
            if (raw.sqlite3_db_readonly(db, "main") == 1)
            {
                (blocker, reason) = (SaveBlocker.ReadOnlyFile, $"{Log.Quote(path)} is read-only");
                connection.Dispose();
                return null;
            }

            int rc = StoreStatements.Execute(db, "PRAGMA journal_mode = WAL");
            if (rc == raw.SQLITE_OK) rc = StoreStatements.Execute(db, "PRAGMA synchronous = NORMAL");
            if (rc == raw.SQLITE_OK) rc = StoreStatements.Execute(db, "BEGIN IMMEDIATE");
            if (rc == raw.SQLITE_OK)
            {
                rc = StoreStatements.Execute(db, StoreStatements.CreateTable);
                if (rc == raw.SQLITE_OK) rc = StoreStatements.Execute(db, $"PRAGMA application_id = {StoreFiles.ApplicationId}");
                if (rc == raw.SQLITE_OK) rc = StoreStatements.Execute(db, "COMMIT");
                if (rc != raw.SQLITE_OK)
                {
                    string error = StoreStatements.Describe(db, rc);
                    StoreStatements.Execute(db, "ROLLBACK");
                    (blocker, reason) = Blocked(path, rc, error);
                    connection.Dispose();
                    return null;
                }
            }
            if (rc != raw.SQLITE_OK)
            {
                if ((rc & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB) SqliteException.ThrowExceptionForRC(rc, db);
                (blocker, reason) = Blocked(path, rc, StoreStatements.Describe(db, rc));
                connection.Dispose();
                return null;
            }

            StoreFiles.CheckShape(connection);
            (blocker, reason) = (SaveBlocker.None, null);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static (SaveBlocker, string) Blocked(string path, int rc, string error)
    {
        if (StoreStatements.IsBusy(rc))
            return (SaveBlocker.Locked, $"{Log.Quote(path)} is locked by another program ({error})");
        if ((rc & 0xFF) is raw.SQLITE_READONLY or raw.SQLITE_CANTOPEN)
            return (SaveBlocker.ReadOnlyFolder, $"the data folder {Log.Quote(System.IO.Path.GetDirectoryName(path))} is read-only: the store's log files cannot be made there ({error})");
        return (SaveBlocker.Unavailable, $"{Log.Quote(path)} cannot be written ({error})");
    }

    /// <summary>
    /// What the file holds, for a store that plays in memory. Read on a read-only connection; when
    /// nobody can be writing the file (a read-only folder), as an immutable file too, which needs
    /// no lock files.
    /// </summary>
    private static MemoryStore? Copy(string path, bool mayBeWritten, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return null;
        var memory = new MemoryStore();
        try
        {
            using var connection = StoreFiles.Connect(path, SqliteOpenMode.ReadOnly);
            connection.Open();
            StoreFiles.CopyInto(connection, memory);
            return memory;
        }
        catch (SqliteException e)
        {
            error = Log.Escape(e.Message, 300);
        }
        if (mayBeWritten) return null;

        try
        {
            memory = new MemoryStore();
            string uri = "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            StoreFiles.CopyInto(connection, memory);
            error = null;
            return memory;
        }
        catch (SqliteException)
        {
            return null;
        }
    }
}
