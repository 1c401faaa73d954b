using System.Buffers.Binary;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Ragfall.Engine;

/// <summary>
/// Judging the files found where the store lives, before anything writes to them, and keeping
/// aside the ones that are not a sound progress store. Nothing here deletes a file.
/// </summary>
internal static class StoreFiles
{
    /// <summary>Written into the database header so a progress store is known for what it is ("RGFL").</summary>
    public const int ApplicationId = 0x5247464C;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int WalHeaderSize = 32;

    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();

    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    public static SqliteConnection Connect(string path, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // Without pooling, Dispose really closes the file, so a damaged one can be moved.
        Pooling = false,
        // Only start-up goes through the command layer; its retry loop counts whole seconds.
        DefaultTimeout = 1,
    }.ToString());

    /// <summary>True when the main file is there with something in it (an empty file is a new store).</summary>
    public static bool HasContent(string path) => File.Exists(path) && new FileInfo(path).Length > 0;

    /// <summary>The first sixteen bytes of every SQLite database.</summary>
    public static void CheckHeader(string path)
    {
        Span<byte> header = stackalloc byte[16];
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.SequenceEqual(SqliteHeader))
            throw new DamagedStoreException("not an SQLite database");
    }

    /// <summary>
    /// Whether the write-ahead log beside the store has a header SQLite wrote. SQLite ignores and
    /// then overwrites a log whose header is wrong, so such a file holds nothing of the store's,
    /// but it is still something the player may want to look at. A torn last frame after a crash
    /// is normal and is not judged here: SQLite stops at it.
    /// </summary>
    public static bool WalIsGarbage(string path, out string why)
    {
        string wal = path + "-wal";
        why = "";
        if (!File.Exists(wal)) return false;
        long length = new FileInfo(wal).Length;
        if (length == 0) return false;

        Span<byte> header = stackalloc byte[WalHeaderSize];
        using (var file = new FileStream(wal, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
            {
                why = $"{length} bytes, shorter than a log header";
                return true;
            }
        }

        uint magic = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (magic is not (0x377f0682 or 0x377f0683)) { why = "no log signature"; return true; }
        if (BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != 3007000) { why = "unknown log version"; return true; }
        uint pageSize = BinaryPrimitives.ReadUInt32BigEndian(header[8..]);
        if (pageSize is < 512 or > 65536 || (pageSize & (pageSize - 1)) != 0) { why = "impossible page size"; return true; }

        // The header's own checksum over its first 24 bytes, in the byte order the signature names.
        bool bigEndian = (magic & 1) == 1;
        uint s0 = 0, s1 = 0;
        for (int i = 0; i < 24; i += 8)
        {
            uint a = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(header[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(header[i..]);
            uint b = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(header[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(header[(i + 4)..]);
            s0 += a + s1;
            s1 += b + s0;
        }
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[28..]))
        {
            why = "the log header's checksum is wrong";
            return true;
        }
        return false;
    }

    /// <summary>
    /// Reads the whole file on a read-only connection: pages sound, and the file a progress store.
    /// A file this game marked is one; an unmarked file is one only if it holds nothing but a
    /// store table of the game's shape (what earlier versions wrote) or nothing at all.
    /// </summary>
    public static void Inspect(string path)
    {
        using var connection = Connect(path, SqliteOpenMode.ReadOnly);
        try
        {
            connection.Open();
            string check = Scalar(connection, "PRAGMA quick_check") as string ?? "no answer";
            if (check != "ok") throw new DamagedStoreException($"integrity check: {Log.Escape(check)}");

            long applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture);
            var objects = Objects(connection);
            bool hasStore = objects.Contains("table store");
            if (applicationId == ApplicationId)
            {
                if (hasStore) CheckShape(connection);
                return;
            }
            if (applicationId != 0)
                throw new DamagedStoreException($"it belongs to another program (application id 0x{applicationId:x8})");
            if (objects.Count == 0) return;
            if (objects.Count == 1 && hasStore)
            {
                CheckShape(connection);
                return;
            }
            throw new DamagedStoreException("it holds " + Log.Escape(string.Join(", ", objects), 200));
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            // Not readable this way (a WAL file with no shared-memory file, say): the read-write open decides.
        }
    }

    /// <summary>Another program's database at our path may have a 'store' table of its own shape.</summary>
    public static void CheckShape(SqliteConnection connection)
    {
        var columns = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, pk FROM pragma_table_info('store')";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0) + (reader.GetInt64(1) == 1 ? " (key)" : ""));
        }
        if (columns.Count != 3 || !columns.Contains("key (key)") || !columns.Contains("kind") || !columns.Contains("value"))
            throw new DamagedStoreException("its store table has the columns " + Log.Escape(string.Join(", ", columns), 200));
    }

    /// <summary>Every value in the file, for a store that plays on a copy in memory; none when there is no store table.</summary>
    public static void CopyInto(SqliteConnection connection, MemoryStore memory)
    {
        if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'store'"), CultureInfo.InvariantCulture) == 0)
            return;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM store";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            if (kind == PendingWrite.KindInt && reader.GetInt64(2) is var n and >= int.MinValue and <= int.MaxValue) memory.SetInt(key, (int)n);
            else if (kind == PendingWrite.KindString) memory.SetString(key, reader.GetString(2));
        }
    }

    /// <summary>Moves the file and its journals to a dated name beside it.</summary>
    public static string MoveAside(string path, Func<DateTimeOffset> now)
    {
        string target = FreeName(path, now);
        File.Move(path, target);
        foreach (string suffix in CompanionSuffixes)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    /// <summary>Moves only the write-ahead log aside; the database beside it is sound.</summary>
    public static string MoveWalAside(string path, Func<DateTimeOffset> now)
    {
        string wal = path + "-wal";
        string target = FreeName(wal, now);
        File.Move(wal, target);
        return target;
    }

    private static string FreeName(string path, Func<DateTimeOffset> now)
    {
        string stamp = now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        return target;

        static bool Exists(string candidate)
        {
            if (File.Exists(candidate)) return true;
            foreach (string suffix in CompanionSuffixes)
                if (File.Exists(candidate + suffix)) return true;
            return false;
        }
    }

    private static List<string> Objects(SqliteConnection connection)
    {
        var objects = new List<string>();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type, name FROM sqlite_master WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY type, name";
        using var reader = command.ExecuteReader();
        while (reader.Read()) objects.Add(reader.GetString(0) + " " + reader.GetString(1));
        return objects;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
