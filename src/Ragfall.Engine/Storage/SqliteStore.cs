using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ragfall.Engine;

/// <summary>
/// The player's progress in one SQLite file. Every call is a query or a single-statement
/// transaction, so nothing is cached and a crash between two writes leaves both the old and the
/// new value intact. The journal is WAL with synchronous=NORMAL: in WAL mode that can never
/// corrupt the file and never loses a committed write when the game crashes; only a power cut
/// can roll back the last few writes. FULL would add an fsync to every write, and writes happen
/// on the frame thread, where a slow disk would show as a stutter.
/// </summary>
public sealed class SqliteStore : IKeyValueStore, IDisposable
{
    public const string FileName = "progress.db";

    private const int KindInt = 0;
    private const int KindString = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly SqliteConnection _connection;
    // Reads run on the frame thread, so they use one raw prepared statement that binds the key
    // straight from the string and allocates nothing for an int.
    private readonly sqlite3_stmt _select;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private string? _lastReadError;
    private bool _disposed;

    private SqliteStore(SqliteConnection connection, Log log, string? path, string? damagedPath, int timeoutSeconds)
    {
        _connection = connection;
        _log = log;
        Path = path;
        DamagedPath = damagedPath;

        Execute(connection, $"PRAGMA busy_timeout = {timeoutSeconds * 1000}");
        int rc = raw.sqlite3_prepare_v2(connection.Handle, "SELECT kind, value FROM store WHERE key = ?1", out _select);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);

        _upsert = Command(
            "INSERT INTO store (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value", timeoutSeconds);
        _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsert.Parameters.Add("$value", SqliteType.Text);

        _delete = Command("DELETE FROM store WHERE key = $key", timeoutSeconds);
        _delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>The file the store lives in; null when it could not be opened and only memory holds this session's progress.</summary>
    public string? Path { get; }

    /// <summary>Where a damaged file found at start-up was moved; null when there was none.</summary>
    public string? DamagedPath { get; }

    public bool IsPersistent => Path is not null;

    /// <summary>
    /// Opens (or creates) the store at <paramref name="path"/>. A file that is not a progress store
    /// is moved aside under a dated name and an empty store starts in its place; a file that cannot
    /// be opened at all leaves the game running on a store in memory. Either is logged as an error.
    /// </summary>
    /// <param name="now">Clock for the damaged file's name; the local wall clock when null.</param>
    /// <param name="timeoutSeconds">How long a call waits for another process holding the file.</param>
    public static SqliteStore Open(string path, Log log, Func<DateTimeOffset>? now = null, int timeoutSeconds = 2)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        path = System.IO.Path.GetFullPath(path);

        string? damagedPath = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            try
            {
                return new SqliteStore(OpenFile(path, timeoutSeconds), log, path, null, timeoutSeconds);
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                damagedPath = MoveAside(path, now ?? (() => DateTimeOffset.Now));
                log.Error($"store: {path} is damaged ({e.Message}); kept it as {damagedPath} and started an empty store");
            }
            catch (DamagedStoreException e)
            {
                damagedPath = MoveAside(path, now ?? (() => DateTimeOffset.Now));
                log.Error($"store: {path} is not a progress store ({e.Message}); kept it as {damagedPath} and started an empty store");
            }
            return new SqliteStore(OpenFile(path, timeoutSeconds), log, path, damagedPath, timeoutSeconds);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException)
        {
            log.Error($"store: cannot open {path} ({e.Message}); progress is kept in memory only and is lost when the game closes");
            return new SqliteStore(OpenMemory(timeoutSeconds), log, null, damagedPath, timeoutSeconds);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                if (!Seek(key) || raw.sqlite3_column_int(_select, 0) != KindInt) return defaultValue;
                long value = raw.sqlite3_column_int64(_select, 1);
                return value is >= int.MinValue and <= int.MaxValue ? (int)value : defaultValue;
            }
            catch (SqliteException e)
            {
                ReadFailed(key, e);
                return defaultValue;
            }
            finally
            {
                raw.sqlite3_reset(_select);
            }
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                if (!Seek(key) || raw.sqlite3_column_int(_select, 0) != KindString) return defaultValue;
                return raw.sqlite3_column_text(_select, 1).utf8_to_string();
            }
            catch (SqliteException e)
            {
                ReadFailed(key, e);
                return defaultValue;
            }
            finally
            {
                raw.sqlite3_reset(_select);
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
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
                raw.sqlite3_reset(_select);
            }
        }
    }

    public void SetInt(string key, int value) => Write(key, KindInt, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, KindString, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _delete.Parameters[0].Value = key;
                _delete.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _log.Error($"store: could not delete '{key}' ({e.Message}); the rest of the store is unchanged");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _select.Dispose();
            _upsert.Dispose();
            _delete.Dispose();
            _connection.Dispose();
        }
    }

    private void Write(string key, int kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _upsert.Parameters[0].Value = key;
                _upsert.Parameters[1].Value = kind;
                _upsert.Parameters[2].SqliteType = kind == KindInt ? SqliteType.Integer : SqliteType.Text;
                _upsert.Parameters[2].Value = value;
                _upsert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                // One statement is one transaction: a failed write leaves every other key as it was.
                _log.Error($"store: could not save '{key}' ({e.Message}); the rest of the store is unchanged");
            }
        }
    }

    /// <summary>Runs the lookup; true when the key has a row, whose columns are then readable until the reset.</summary>
    private bool Seek(string key)
    {
        int rc = raw.sqlite3_bind_text16(_select, 1, key.AsSpan());
        if (rc == raw.SQLITE_OK) rc = raw.sqlite3_step(_select);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        return false;
    }

    private void ReadFailed(string key, SqliteException e)
    {
        // Screens read the store every step; one line per distinct failure keeps the log readable.
        string message = e.Message;
        if (message == _lastReadError) return;
        _lastReadError = message;
        _log.Error($"store: could not read '{key}' ({message}); using the default");
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private SqliteCommand Command(string sql, int timeoutSeconds)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = timeoutSeconds;
        return command;
    }

    private static SqliteConnection OpenFile(string path, int timeoutSeconds)
    {
        // Judge an existing file before anything writes to it, so what is kept aside is what was found.
        if (File.Exists(path) && new FileInfo(path).Length > 0)
        {
            CheckHeader(path);
            Inspect(path, timeoutSeconds);
        }

        var connection = Connect(path, SqliteOpenMode.ReadWriteCreate, timeoutSeconds);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Prepare(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckHeader(string path)
    {
        Span<byte> header = stackalloc byte[16];
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.SequenceEqual(SqliteHeader))
                throw new DamagedStoreException("not an SQLite database");
        }
    }

    /// <summary>Reads the whole file on a read-only connection: pages sound, and our table, if there, of our shape.</summary>
    private static void Inspect(string path, int timeoutSeconds)
    {
        using var connection = Connect(path, SqliteOpenMode.ReadOnly, timeoutSeconds);
        try
        {
            connection.Open();
            string check = Scalar(connection, "PRAGMA quick_check") as string ?? "no answer";
            if (check != "ok") throw new DamagedStoreException($"integrity check: {check}");
            if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'store'"), CultureInfo.InvariantCulture) > 0)
                CheckShape(connection);
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            // Not readable this way (a WAL file with no shared-memory file, say): the read-write open decides.
        }
    }

    private static SqliteConnection Connect(string path, SqliteOpenMode mode, int timeoutSeconds) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // Without pooling, Dispose really closes the file, so a damaged one can be moved.
        Pooling = false,
        DefaultTimeout = timeoutSeconds,
    }.ToString());

    private static SqliteConnection OpenMemory(int timeoutSeconds)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = ":memory:",
            DefaultTimeout = timeoutSeconds,
        }.ToString());
        connection.Open();
        Prepare(connection);
        return connection;
    }

    private static void Prepare(SqliteConnection connection)
    {
        Execute(connection,
            "CREATE TABLE IF NOT EXISTS store (" +
            "key TEXT NOT NULL PRIMARY KEY, " +
            "kind INTEGER NOT NULL CHECK (kind IN (0, 1)), " +
            "value NOT NULL) WITHOUT ROWID");
        CheckShape(connection);
    }

    /// <summary>Another program's database at our path may have a 'store' table of its own shape.</summary>
    private static void CheckShape(SqliteConnection connection)
    {
        try
        {
            Execute(connection, "SELECT key, kind, value FROM store LIMIT 0");
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            throw new DamagedStoreException(e.Message);
        }
    }

    private static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>Moves the file and its journals to a dated name beside it; never deletes anything.</summary>
    private static string MoveAside(string path, Func<DateTimeOffset> now)
    {
        string stamp = now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";

        File.Move(path, target);
        foreach (string suffix in CompanionSuffixes)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;

        static bool Exists(string candidate)
        {
            if (File.Exists(candidate)) return true;
            foreach (string suffix in CompanionSuffixes)
                if (File.Exists(candidate + suffix)) return true;
            return false;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
