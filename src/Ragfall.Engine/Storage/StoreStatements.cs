using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Ragfall.Engine;

/// <summary>
/// The store's three statements, prepared once on one connection and run through the raw API:
/// an int read allocates nothing, and a statement that meets a lock returns after the
/// connection's busy timeout instead of the command layer's own retry loop, which waits whole
/// seconds.
/// </summary>
internal sealed class StoreStatements : IDisposable
{
    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS store (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "kind INTEGER NOT NULL CHECK (kind IN (0, 1)), " +
        "value NOT NULL) WITHOUT ROWID";

    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _select;
    private readonly sqlite3_stmt _upsert;
    private readonly sqlite3_stmt _delete;

    public StoreStatements(SqliteConnection connection)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        _select = Prepare("SELECT kind, value FROM store WHERE key = ?1");
        _upsert = Prepare("INSERT INTO store (key, kind, value) VALUES (?1, ?2, ?3) " +
                          "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        _delete = Prepare("DELETE FROM store WHERE key = ?1");
    }

    public static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>Runs SQL that returns nothing the caller needs; the result code, SQLITE_OK on success.</summary>
    public static int Execute(sqlite3 db, string sql) => raw.sqlite3_exec(db, sql);

    public static void SetBusyTimeout(sqlite3 db, TimeSpan wait) => raw.sqlite3_busy_timeout(db, (int)Math.Ceiling(wait.TotalMilliseconds));

    public static string Describe(sqlite3 db, int rc)
    {
        string message = raw.sqlite3_errmsg(db).utf8_to_string() ?? "";
        return message.Length > 0 && message != "not an error" ? message : raw.sqlite3_errstr(rc).utf8_to_string() ?? $"error {rc}";
    }

    public string Describe(int rc) => Describe(_db, rc);

    public int Execute(string sql) => Execute(_db, sql);

    /// <summary>Looks the key up: SQLITE_ROW (columns readable until <see cref="EndSeek"/>), SQLITE_DONE, or an error.</summary>
    public int Seek(string key)
    {
        int rc = BindText(_select, 1, key);
        return rc == raw.SQLITE_OK ? raw.sqlite3_step(_select) : rc;
    }

    public int SeekKind => raw.sqlite3_column_int(_select, 0);
    public long SeekNumber => raw.sqlite3_column_int64(_select, 1);
    public string SeekText => raw.sqlite3_column_text(_select, 1).utf8_to_string();

    public void EndSeek() => raw.sqlite3_reset(_select);

    /// <summary>Applies one change; SQLITE_DONE on success.</summary>
    public int Apply(string key, in PendingWrite write)
    {
        var statement = write.Kind == PendingWrite.KindDelete ? _delete : _upsert;
        try
        {
            int rc = BindText(statement, 1, key);
            if (rc == raw.SQLITE_OK && write.Kind != PendingWrite.KindDelete)
            {
                rc = raw.sqlite3_bind_int(statement, 2, write.Kind);
                if (rc == raw.SQLITE_OK)
                    rc = write.Kind == PendingWrite.KindInt
                        ? raw.sqlite3_bind_int64(statement, 3, write.Number)
                        : BindText(statement, 3, write.Text!);
            }
            return rc == raw.SQLITE_OK ? raw.sqlite3_step(statement) : rc;
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    /// <summary>An empty span binds as NULL, so the empty string goes in as a string.</summary>
    private static int BindText(sqlite3_stmt statement, int index, string text) =>
        text.Length == 0 ? raw.sqlite3_bind_text(statement, index, "") : raw.sqlite3_bind_text16(statement, index, text.AsSpan());

    public void Dispose()
    {
        _select.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
    }

    private sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(_db, sql, out sqlite3_stmt statement);
        SqliteException.ThrowExceptionForRC(rc, _db);
        return statement;
    }
}
