using Microsoft.Data.Sqlite;

namespace Ragfall.Engine.Tests;

public sealed class SqliteStoreTests : IDisposable
{
    private static readonly DateTimeOffset Stamp = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log;

    public SqliteStoreTests() => _log = new Log().AddSink(_sink);

    private string DbPath => _folder.File(SqliteStore.FileName);

    private SqliteStore Open(int timeoutSeconds = 2) => SqliteStore.Open(DbPath, _log, () => Stamp, timeoutSeconds);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Values_survive_reopening_with_overwrites_deletes_and_kinds_kept_apart()
    {
        using (var store = Open())
        {
            store.SetInt("level_unlock", 4);
            store.SetInt("level_unlock", 7);
            store.SetInt("coins", int.MinValue);
            store.SetInt("big", int.MaxValue);
            store.SetString("outfit", "doll");
            store.SetString("outfit", "pilote ✈ ünï");
            store.SetString("empty", "");
            store.SetInt("swapped", 5);
            store.SetString("swapped", "now a string");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
            store.DeleteKey("never_there");
            store.SetString("quote'; DROP TABLE store; --", "x");
        }

        using var reopened = Open();
        Assert.Equal(7, reopened.GetInt("level_unlock"));
        Assert.Equal(int.MinValue, reopened.GetInt("coins"));
        Assert.Equal(int.MaxValue, reopened.GetInt("big"));
        Assert.Equal("pilote ✈ ünï", reopened.GetString("outfit"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("x", reopened.GetString("quote'; DROP TABLE store; --"));

        // The last write decides the kind; reading the other kind gives the default.
        Assert.Equal("now a string", reopened.GetString("swapped"));
        Assert.Equal(-1, reopened.GetInt("swapped", -1));
        Assert.Equal("dflt", reopened.GetString("level_unlock", "dflt"));

        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(9, reopened.GetInt("gone", 9));
        Assert.False(reopened.HasKey("missing"));
        Assert.Equal("dflt", reopened.GetString("missing", "dflt"));
        Assert.Null(reopened.DamagedPath);
        Assert.DoesNotContain(_sink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_call_reaches_the_file_so_a_second_store_on_it_sees_writes_at_once()
    {
        using var first = Open();
        using var second = Open();
        first.SetInt("stars", 3);
        Assert.Equal(3, second.GetInt("stars"));
        second.SetString("stars", "three");
        Assert.Equal(0, first.GetInt("stars"));
        first.DeleteKey("stars");
        Assert.False(second.HasKey("stars"));
    }

    [Fact]
    public void Files_left_by_a_process_that_died_without_closing_hold_every_committed_write()
    {
        var store = Open();
        for (int i = 0; i < 50; i++) store.SetInt("level_star_" + i, i % 4);
        store.SetString("outfit", "diver");

        // Copy what is on disk now, as a killed process would leave it: database plus WAL, no close.
        using var crashed = new TempFolder();
        File.Copy(DbPath, crashed.File(SqliteStore.FileName));
        if (File.Exists(DbPath + "-wal")) File.Copy(DbPath + "-wal", crashed.File(SqliteStore.FileName + "-wal"));
        store.Dispose();

        using var recovered = SqliteStore.Open(crashed.File(SqliteStore.FileName), _log);
        Assert.Null(recovered.DamagedPath);
        Assert.Equal("diver", recovered.GetString("outfit"));
        for (int i = 0; i < 50; i++) Assert.Equal(i % 4, recovered.GetInt("level_star_" + i, -1));
    }

    public static TheoryData<string> DamagedFiles => new() { "garbage", "corrupt pages", "foreign database" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_runs_on_an_empty_store(string damage)
    {
        byte[] original = MakeDamagedFile(damage);
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);

        using (var store = Open())
        {
            string kept = DbPath + ".damaged-20260314-092653";
            Assert.Equal(kept, store.DamagedPath);
            Assert.Equal(original, File.ReadAllBytes(kept));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(kept + "-wal"));
            Assert.True(_sink.Contains("damaged-", LogLevel.Error) || _sink.Contains("not a progress store", LogLevel.Error));
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("level_unlock"));

            using var host = new HeadlessHost(store: store).Start();
            host.Runtime.Store.SetInt("level_unlock", 2);
            host.RunFrames(5);
        }

        using var reopened = Open();
        Assert.Null(reopened.DamagedPath);
        Assert.Equal(2, reopened.GetInt("level_unlock"));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first_one_kept()
    {
        File.WriteAllText(DbPath, "first garbage, long enough to be more than a header of nonsense ........................................");
        Open().Dispose();
        File.WriteAllText(DbPath, "second garbage, long enough to be more than a header of nonsense .......................................");
        using var store = Open();

        Assert.EndsWith("-2", store.DamagedPath);
        Assert.StartsWith("first", File.ReadAllText(store.DamagedPath![..^2]));
        Assert.StartsWith("second", File.ReadAllText(store.DamagedPath));
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_damage()
    {
        File.WriteAllBytes(DbPath, []);
        using var store = Open();
        Assert.Null(store.DamagedPath);
        store.SetInt("coins", 10);
        Assert.Equal(10, store.GetInt("coins"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_rest_of_the_store_as_it_was()
    {
        using var store = Open(timeoutSeconds: 1);
        store.SetInt("coins", 10);
        store.SetString("outfit", "doll");

        // Another process holding the write lock makes every write fail, like a full or read-only disk.
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            other.Open();
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();

            store.SetInt("coins", 99);
            store.SetString("new_key", "lost");
            store.DeleteKey("outfit");

            Assert.True(_sink.Contains("could not save 'coins'", LogLevel.Error));
            Assert.True(_sink.Contains("could not save 'new_key'", LogLevel.Error));
            Assert.True(_sink.Contains("could not delete 'outfit'", LogLevel.Error));
        }

        Assert.Equal(10, store.GetInt("coins"));
        Assert.Equal("doll", store.GetString("outfit"));
        Assert.False(store.HasKey("new_key"));
        store.SetInt("coins", 11);
        Assert.Equal(11, store.GetInt("coins"));
    }

    [Fact]
    public void A_failed_read_gives_the_default_and_is_logged_once_not_every_frame()
    {
        using var store = Open();
        store.SetInt("coins", 10);
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            other.Open();
            using var drop = other.CreateCommand();
            drop.CommandText = "DROP TABLE store";
            drop.ExecuteNonQuery();
        }

        for (int frame = 0; frame < 10; frame++)
        {
            Assert.Equal(-1, store.GetInt("coins", -1));
            Assert.Equal("d", store.GetString("coins", "d"));
            Assert.False(store.HasKey("coins"));
        }
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("could not read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_path_that_cannot_be_opened_leaves_the_game_on_a_store_in_memory()
    {
        File.WriteAllText(_folder.File("not-a-folder"), "a file where the data folder should be");
        using var store = SqliteStore.Open(Path.Combine(_folder.File("not-a-folder"), SqliteStore.FileName), _log);

        Assert.False(store.IsPersistent);
        Assert.True(_sink.Contains("in memory only", LogLevel.Error));
        store.SetInt("coins", 5);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(_folder.File("not-a-folder")));
    }

    private byte[] MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "garbage":
                var noise = new byte[10_000];
                new Random(7).NextBytes(noise);
                File.WriteAllBytes(DbPath, noise);
                break;
            case "corrupt pages":
                using (var store = Open())
                    for (int i = 0; i < 400; i++) store.SetString("key_" + i, new string((char)('a' + i % 26), 200));
                byte[] bytes = File.ReadAllBytes(DbPath);
                Assert.True(bytes.Length > 5 * 4096);
                for (int i = 2 * 4096; i < 5 * 4096; i++) bytes[i] = (byte)(i * 31);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "foreign database":
                using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
                {
                    other.Open();
                    using var create = other.CreateCommand();
                    create.CommandText = "CREATE TABLE store (id INTEGER PRIMARY KEY, price REAL); INSERT INTO store VALUES (1, 2.5)";
                    create.ExecuteNonQuery();
                }
                break;
        }
        return File.ReadAllBytes(DbPath);
    }
}
