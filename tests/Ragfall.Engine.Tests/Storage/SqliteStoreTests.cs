/*
 * Runs SqliteStore against real files in a temporary folder and checks that progress survives
 * restarts, crashes, locks, damage and read-only places, or that the player is told it won't be
 * saved. Tests open the store through Open, which fixes the path, the clock and short waits, then
 * look at the result through the store, the captured log and OnDisk. HoldWriteLock, Sql and
 * RunOnOtherConnection play the part of another program on the same file. A store has to be
 * disposed before the next Open if that one is to save, because a second open copy doesn't write.
 */
using Microsoft.Data.Sqlite;

namespace Ragfall.Engine.Tests;

public sealed class SqliteStoreTests : IDisposable
{
    /// <summary>
    /// The clock given to stores opened through Open. It fixes the name of a file kept aside: this
    /// instant becomes the suffix damaged-20260314-092653.
    /// </summary>
    private static readonly DateTimeOffset Stamp = new(2026, 3, 14, 9, 26, 53, TimeSpan.Zero);

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log;

    public SqliteStoreTests() => _log = new Log().AddSink(_sink);

    private string DbPath => _folder.File(SqliteStore.FileName);

    /// <summary>Short waits, so a lock test takes milliseconds; the shape of the behaviour is the same.</summary>
    private static readonly SqliteStoreOptions Quick = new()
    {
        StartupLockWait = TimeSpan.FromMilliseconds(100),
        RetryLockWait = TimeSpan.FromMilliseconds(20),
        RetryDelay = TimeSpan.FromMilliseconds(10),
        RetryMaxDelay = TimeSpan.FromMilliseconds(50),
        ReportAfter = TimeSpan.FromMilliseconds(200),
        ExitWait = TimeSpan.FromMilliseconds(300),
    };

    /// <summary>
    /// Without options the Quick waits apply. Calling this again while an earlier store is still
    /// open gives the second copy, which can't save.
    /// </summary>
    private SqliteStore Open(SqliteStoreOptions? options = null) => SqliteStore.Open(DbPath, _log, () => Stamp, options ?? Quick);

    private int ErrorLines => _sink.Lines.Count(l => l.Level == LogLevel.Error);

    /// <summary>Another program's connection holding the write lock, as a database tool or a backup might.</summary>
    private SqliteConnection HoldWriteLock()
    {
        // Pooling is off so that disposing the connection closes the file; a pooled one would keep
        // its handle open after the test had let go.
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        other.Open();
        using var begin = other.CreateCommand();
        // The transaction is left open on purpose: the lock lasts until the caller disposes the
        // returned connection.
        begin.CommandText = "BEGIN EXCLUSIVE";
        begin.ExecuteNonQuery();
        return other;
    }

    /// <summary>The store as it is on disk, read by a plain connection: what the next run would find.</summary>
    private Dictionary<string, string> OnDisk()
    {
        // Read-only mode keeps the check itself from creating or changing the file.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var select = connection.CreateCommand();
        // The kind isn't read, and values are turned into text below, so an integer 6 and a string
        // "6" look the same to the caller.
        select.CommandText = "SELECT key, value FROM store";
        using var reader = select.ExecuteReader();
        var values = new Dictionary<string, string>();
        while (reader.Read()) values[reader.GetString(0)] = reader.GetValue(1).ToString()!;
        return values;
    }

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
            // The key holds a quote and SQL text: it must be stored as plain data, and the table
            // must still be there for the reads below.
            store.SetString("quote'; DROP TABLE store; --", "x");
        }

        // The first store was closed by its using block, so these values can only come from the
        // file.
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
        // The key exists but now holds a string, so the integer read falls back to -1 instead of
        // giving the earlier 5.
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
    public void A_second_copy_on_the_same_folder_plays_on_a_copy_and_never_writes_the_first_ones_file()
    {
        // Stays open for the whole test, which is what makes the next Open the second copy.
        using var first = Open();
        first.SetInt("level_unlock", 5);
        first.SetString("outfit", "diver");

        using (var second = Open())
        {
            Assert.False(second.CanSave);
            Assert.Equal(SaveBlocker.OtherCopyRunning, second.Blocker);
            Assert.Contains("another copy of the game", second.NotSavingReason);
            Assert.True(_sink.Contains("progress will not be saved", LogLevel.Warning));

            // It starts from the player's progress and reads back its own changes...
            Assert.Equal(5, second.GetInt("level_unlock"));
            second.SetInt("level_unlock", 1);
            second.DeleteKey("outfit");
            second.SetString("coins_note", "only here");
            Assert.Equal(1, second.GetInt("level_unlock"));
            Assert.False(second.HasKey("outfit"));
            // Changes to the copy aren't waiting for a save, so they don't count as unsaved.
            Assert.Equal(0, second.UnsavedChanges);

            // ...while the first copy keeps saving and never sees the second one's changes.
            first.SetInt("level_unlock", 6);
            Assert.Equal(6, first.GetInt("level_unlock"));
            Assert.Equal("diver", first.GetString("outfit"));
            Assert.Equal(1, second.GetInt("level_unlock"));
        }

        // The second copy had set level_unlock to 1 and deleted outfit; neither may reach the
        // file. The first store is still open here, so its writes are on disk without a close.
        Assert.Equal(new Dictionary<string, string> { ["level_unlock"] = "6", ["outfit"] = "diver" }, OnDisk());
        Assert.Equal(0, ErrorLines);
    }

    [Fact]
    public void When_the_first_copy_closes_the_next_one_to_start_saves_again()
    {
        // Closing the store has to give up its claim on the file, or the next one would start as a
        // second copy.
        Open().Dispose();
        using var next = Open();
        Assert.True(next.CanSave);
        Assert.Null(next.NotSavingReason);
        next.SetInt("coins", 3);
        Assert.Equal("3", OnDisk()["coins"]);
    }

    [Fact]
    public void Files_left_by_a_process_that_died_without_closing_hold_every_committed_write()
    {
        // No using here: the files have to be copied while the store is open, and the store is
        // closed by hand afterwards.
        var store = Open();
        for (int i = 0; i < 50; i++) store.SetInt("level_star_" + i, i % 4);
        store.SetString("outfit", "diver");

        // Copy what is on disk now, as a killed process would leave it: database plus WAL, no close.
        using var crashed = new TempFolder();
        File.Copy(DbPath, crashed.File(SqliteStore.FileName));
        // Recent commits may be only in the log, so it goes with the database. The shared-memory
        // index is left behind, since SQLite rebuilds it from the log.
        if (File.Exists(DbPath + "-wal")) File.Copy(DbPath + "-wal", crashed.File(SqliteStore.FileName + "-wal"));
        // Closing before the copy would let SQLite fold the log into the database, and the test
        // would no longer show a crash.
        store.Dispose();

        using var recovered = SqliteStore.Open(crashed.File(SqliteStore.FileName), _log);
        Assert.Null(recovered.DamagedPath);
        Assert.Empty(Directory.GetFiles(crashed.Path, "*damaged*"));
        Assert.Equal("diver", recovered.GetString("outfit"));
        // Stored values run from 0 to 3, so the default of -1 can't pass for one of them.
        for (int i = 0; i < 50; i++) Assert.Equal(i % 4, recovered.GetInt("level_star_" + i, -1));
    }

    public static TheoryData<string> DamagedFiles => new() { "garbage", "corrupt pages", "foreign store table", "foreign accounts database", "another program's mark" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_game_runs_on_an_empty_store(string damage)
    {
        byte[] original = MakeDamagedFile(damage);
        // A log beside the damaged database must move aside with it under the matching name; left
        // in place, it would sit next to the new, empty store.
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);

        using (var store = Open())
        {
            string kept = DbPath + ".damaged-20260314-092653";
            Assert.Equal(kept, store.DamagedPath);
            Assert.Equal(original, File.ReadAllBytes(kept));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(kept + "-wal"));
            // The message depends on the damage, so either wording will do as long as it is logged
            // as an error.
            Assert.True(_sink.Contains("damaged-", LogLevel.Error) || _sink.Contains("not a progress store", LogLevel.Error));
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("level_unlock"));

            // A running game writes to the replacement store, and the reopening below shows that
            // the write lasted.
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
        // This moves the first garbage aside and leaves a new store at the path, which the next
        // line overwrites with the second garbage.
        Open().Dispose();
        File.WriteAllText(DbPath, "second garbage, long enough to be more than a header of nonsense .......................................");
        using var store = Open();

        // The fixed clock gives both files the same name, so the second one gets a number. Cutting
        // the last two characters off its path gives the path of the first.
        Assert.EndsWith("-2", store.DamagedPath);
        Assert.StartsWith("first", File.ReadAllText(store.DamagedPath![..^2]));
        Assert.StartsWith("second", File.ReadAllText(store.DamagedPath));
    }

    [Fact]
    public void An_empty_file_is_a_new_store_not_damage()
    {
        // SQLite takes a file of zero length as a new database.
        File.WriteAllBytes(DbPath, []);
        using var store = Open();
        Assert.Null(store.DamagedPath);
        store.SetInt("coins", 10);
        Assert.Equal(10, store.GetInt("coins"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
    }

    [Fact]
    public void A_write_that_meets_a_lock_is_queued_read_back_at_once_and_saved_when_the_lock_goes()
    {
        using var store = Open();
        store.SetInt("coins", 10);
        store.SetString("outfit", "doll");

        using (HoldWriteLock())
        {
            store.SetInt("coins", 99);
            store.SetString("new_key", "waiting");
            store.DeleteKey("outfit");
            // This replaces the queued 99 instead of joining it: four calls on three keys leave
            // three unsaved changes.
            store.SetInt("coins", 100);

            // The frame goes on: the writes are queued, not waited for, and reads see them.
            Assert.Equal(3, store.UnsavedChanges);
            Assert.Equal(100, store.GetInt("coins"));
            Assert.Equal("waiting", store.GetString("new_key"));
            Assert.False(store.HasKey("outfit"));
            Assert.Equal("d", store.GetString("outfit", "d"));
            // False means the wait ran out with changes still queued. They aren't dropped, as the
            // second Flush shows.
            Assert.False(store.Flush(TimeSpan.FromMilliseconds(50)));
        }

        // The using block has released the lock. The wait is generous for slow machines; Flush
        // returns once the queue is empty.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, store.UnsavedChanges);
        // The queued delete was carried out too: outfit is gone from the file.
        Assert.Equal(new Dictionary<string, string> { ["coins"] = "100", ["new_key"] = "waiting" }, OnDisk());
        Assert.Null(store.WriteFailure);
        Assert.Equal(0, ErrorLines);

        // With the queue empty, writes go straight to the file again.
        store.SetInt("coins", 101);
        Assert.Equal(0, store.UnsavedChanges);
        Assert.Equal("101", OnDisk()["coins"]);
    }

    [Fact]
    public void Writes_held_up_too_long_are_reported_once_then_saved_when_they_can_be()
    {
        // Long enough that all four wins are queued before the report, even on a loaded machine.
        using var store = Open(Quick with { ReportAfter = TimeSpan.FromSeconds(1.5) });
        // The test thread only waits while the report comes due, so the handler can run on another
        // thread and needs a collection that allows it.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<StoreWriteFailure>();
        store.WriteFailed += failures.Enqueue;

        using (HoldWriteLock())
        {
            for (int win = 0; win < 4; win++)
            {
                // The four rounds write level_unlock, coins and outfit again and again, plus a new
                // star key each time: 3 + 4 = 7 keys in the report. The last round leaves 5 and
                // 150.
                store.SetInt("level_unlock", win + 2);
                store.SetInt("coins", 50 * win);
                store.SetInt("level_star_" + win, 3);
                store.SetString("outfit", "diver");
            }
            // The result isn't checked here; if no report came in time, the Single below fails.
            SpinWait.SpinUntil(() => !failures.IsEmpty, TimeSpan.FromSeconds(10));

            var failure = Assert.Single(failures);
            Assert.Same(failure, store.WriteFailure);
            Assert.Contains("level_unlock", failure.Keys);
            Assert.Equal(7, failure.Keys.Count);
            Assert.Contains("locked", failure.Reason);
            Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("could not be saved", StringComparison.Ordinal));
            Assert.Equal(5, store.GetInt("level_unlock"));
        }

        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        // The standing failure is cleared once the queue is saved, while the event isn't raised a
        // second time.
        Assert.Null(store.WriteFailure);
        Assert.Single(failures);
        Assert.True(_sink.Contains("progress is saved again", LogLevel.Info));
        var disk = OnDisk();
        Assert.Equal(("5", "150", "diver"), (disk["level_unlock"], disk["coins"], disk["outfit"]));
    }

    [Fact]
    public void Changes_still_unsaved_when_the_store_closes_are_logged_by_key()
    {
        // Dispose is the step under test, so it is called by hand while the lock is still held.
        // The store gives up after its ExitWait, 300 ms here, and must name what was lost.
        var store = Open();
        using var other = HoldWriteLock();
        store.SetInt("level_unlock", 4);
        store.Dispose();

        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error
            && l.Line.Contains("could not be saved before closing", StringComparison.Ordinal)
            && l.Line.Contains("'level_unlock'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_locked_by_another_program_at_start_up_says_so_and_plays_on_a_copy()
    {
        // Saved and closed before the lock is taken, so there is progress for the locked store to
        // start from.
        using (var store = Open()) store.SetInt("level_unlock", 3);

        using var other = HoldWriteLock();
        using var locked = Open();

        Assert.Equal(SaveBlocker.Locked, locked.Blocker);
        Assert.Contains("locked by another program", locked.NotSavingReason);
        Assert.Equal(3, locked.GetInt("level_unlock"));
        // Sixteen writes go to the copy, and none may add to the one error logged at start-up.
        for (int i = 0; i < 16; i++) locked.SetInt("coins", i);
        Assert.Equal(15, locked.GetInt("coins"));
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error);
    }

    public static TheoryData<string> ReadOnlyPlaces => new() { "file", "folder" };

    [Theory]
    [MemberData(nameof(ReadOnlyPlaces))]
    public void A_read_only_store_says_at_start_up_that_it_will_not_save_and_never_touches_the_file(string place)
    {
        // The store is made while the place is still writable, so there is progress to read and a
        // file to compare with.
        using (var store = Open())
        {
            store.SetInt("level_unlock", 7);
            store.SetString("outfit", "pilot");
        }
        byte[] before = File.ReadAllBytes(DbPath);
        string[] filesBefore = Directory.GetFiles(_folder.Path).Order().ToArray();

        // The store is the inner using, so it also closes while the path is still read-only, and
        // closing must not touch the file either.
        using (new ReadOnlyPath(place == "file" ? DbPath : _folder.Path))
        using (var store = Open())
        {
            Assert.False(store.CanSave);
            Assert.Equal(place == "file" ? SaveBlocker.ReadOnlyFile : SaveBlocker.ReadOnlyFolder, store.Blocker);
            Assert.Contains("read-only", store.NotSavingReason);

            Assert.Equal(7, store.GetInt("level_unlock"));
            for (int win = 0; win < 4; win++)
            {
                store.SetInt("level_unlock", 8 + win);
                store.SetInt("coins", 100 * win);
                store.SetInt("level_star_" + win, 2);
                store.SetString("outfit", "clown");
            }
            Assert.Equal(11, store.GetInt("level_unlock"));
            Assert.Equal("clown", store.GetString("outfit"));
            // Writes go to the copy and are not queued for a file that can't take them.
            Assert.Equal(0, store.UnsavedChanges);
        }

        // One line said it all, no write was tried, and the file is as it was.
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error);
        Assert.True(_sink.Contains("progress will not be saved", LogLevel.Error));
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // SQLite may create its log and shared-memory files just to read a database, so those two
        // are left out of the comparison.
        Assert.Equal(filesBefore, Directory.GetFiles(_folder.Path).Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).Order().ToArray());
    }

    [Fact]
    public void A_garbage_log_beside_a_sound_store_is_kept_aside_and_the_store_opens_with_its_values()
    {
        using (var store = Open()) store.SetInt("level_unlock", 6);
        byte[] garbage = new byte[5000];
        // The seed makes the same bytes on each run. They are compared below with the file kept
        // aside.
        new Random(3).NextBytes(garbage);
        File.WriteAllBytes(DbPath + "-wal", garbage);

        using var reopened = Open();

        Assert.True(reopened.CanSave);
        // DamagedPath speaks of the database itself. Only the log was moved, so it stays null and
        // saving goes on.
        Assert.Null(reopened.DamagedPath);
        Assert.Equal(6, reopened.GetInt("level_unlock"));
        Assert.Equal(garbage, File.ReadAllBytes(DbPath + "-wal.damaged-20260314-092653"));
        Assert.True(_sink.Contains("progress.db-wal", LogLevel.Error));
        Assert.True(_sink.Contains("-wal.damaged-20260314-092653", LogLevel.Error));
    }

    [Fact]
    public void A_store_from_before_the_file_was_marked_is_still_the_players_progress()
    {
        // The table has the store's layout, with kind 0 for integers and 1 for strings, but no
        // mark is set on the file. It must be accepted by its layout.
        Sql("CREATE TABLE store (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL CHECK (kind IN (0, 1)), value NOT NULL) WITHOUT ROWID; " +
            "INSERT INTO store VALUES ('level_unlock', 0, 9), ('outfit', 1, 'ninja')");

        using (var store = Open())
        {
            Assert.Null(store.DamagedPath);
            Assert.Equal(9, store.GetInt("level_unlock"));
            Assert.Equal("ninja", store.GetString("outfit"));
        }
        // Opened twice, because whatever the first opening did to the file must leave it
        // acceptable to the next.
        using (var reopened = Open()) Assert.Null(reopened.DamagedPath);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*damaged*"));
        Assert.Equal(0, ErrorLines);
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
            // The table goes while the store is open, so each read below fails in SQLite itself,
            // which is different from a missing key.
            drop.CommandText = "DROP TABLE store";
            drop.ExecuteNonQuery();
        }

        // Ten frames of three reads make thirty failures but one log line.
        for (int frame = 0; frame < 10; frame++)
        {
            Assert.Equal(-1, store.GetInt("coins", -1));
            Assert.Equal("d", store.GetString("coins", "d"));
            Assert.False(store.HasKey("coins"));
        }
        Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("could not read", StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_whose_saved_value_could_not_be_read_is_never_written_over_from_the_default()
    {
        var store = Open();
        store.SetInt("coins", 1500);
        store.SetInt("stars", 3);
        // The values must be in the file before the table is renamed, or there would be nothing on
        // disk to protect.
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
        // With the table renamed the two reads fail; renaming it back makes the saved values
        // reachable again. The store stays open throughout and gets 0 and false.
        RunOnOtherConnection("ALTER TABLE store RENAME TO store_away");
        int coins = store.GetInt("coins");
        bool hadStars = store.HasKey("stars");
        RunOnOtherConnection("ALTER TABLE store_away RENAME TO store");
        var raised = new List<StoreWriteFailure>();
        store.WriteFailed += raised.Add;

        // What a game does with a read that gave the default: add to it, or start the key afresh.
        store.SetInt("coins", coins + 100);
        if (!hadStars) store.SetInt("stars", 0);
        // Built on the failed read, this is 0 + 200. Saving it would replace the player's 1500, so
        // the store may show it for this session but must keep it off the disk.
        store.SetInt("coins", coins + 200);
        // No read of this key failed, so it is saved as usual beside the two that are held back.
        store.SetInt("level_unlock", 4);

        Assert.Equal(200, store.GetInt("coins"));
        Assert.Equal(0, store.GetInt("stars"));
        // Three held-back writes on two keys raise one report, and WriteFailure lists each key
        // once.
        Assert.Single(raised);
        Assert.Equal(["coins", "stars"], store.WriteFailure!.Keys);
        // The held-back keys don't count as waiting, so Flush still succeeds.
        Assert.True(store.Flush(TimeSpan.FromSeconds(5)));
        store.Dispose();

        using var reopened = Open();
        Assert.Equal(1500, reopened.GetInt("coins"));
        Assert.Equal(3, reopened.GetInt("stars"));
        Assert.Equal(4, reopened.GetInt("level_unlock"));
        Assert.Null(reopened.WriteFailure);
    }

    /// <summary>
    /// Runs one statement from outside the store and closes the connection before returning, so no
    /// lock is left behind when the store goes on.
    /// </summary>
    private void RunOnOtherConnection(string sql)
    {
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        other.Open();
        using var command = other.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_path_that_cannot_be_opened_leaves_the_game_on_a_store_in_memory()
    {
        // A file stands where the folder should be, so the database can be neither opened nor
        // created there.
        File.WriteAllText(_folder.File("not-a-folder"), "a file where the data folder should be");
        using var store = SqliteStore.Open(Path.Combine(_folder.File("not-a-folder"), SqliteStore.FileName), _log);

        Assert.False(store.IsPersistent);
        Assert.True(_sink.Contains("in memory only", LogLevel.Error));
        store.SetInt("coins", 5);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(_folder.File("not-a-folder")));
    }

    /// <summary>
    /// Builds a database without going through SqliteStore. The connection creates the file if
    /// there is none and is closed on return, so the store can open it next.
    /// </summary>
    private void Sql(string sql)
    {
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        other.Open();
        using var command = other.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Puts the named kind of unusable database at DbPath and returns its bytes, so the test can
    /// check that the file kept aside is the same byte for byte.
    /// </summary>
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
                // Read after the using block has closed the store, so the rows are in the database
                // file and not in a log beside it.
                byte[] bytes = File.ReadAllBytes(DbPath);
                Assert.True(bytes.Length > 5 * 4096);
                // Bytes 8192 to 20479 are overwritten and the start of the file is left whole: it
                // still looks like SQLite, and the damage shows only when the later pages are
                // read.
                for (int i = 2 * 4096; i < 5 * 4096; i++) bytes[i] = (byte)(i * 31);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "foreign store table":
                // A sound database whose table has the right name but other columns, so the name
                // alone must not be enough.
                Sql("CREATE TABLE store (id INTEGER PRIMARY KEY, price REAL); INSERT INTO store VALUES (1, 2.5)");
                break;
            case "foreign accounts database":
                Sql("CREATE TABLE accounts (name TEXT, balance INTEGER); INSERT INTO accounts VALUES ('ann', 100)");
                break;
            case "another program's mark":
                // Even a table of our shape is not ours when another program has put its mark on the file.
                Sql("PRAGMA application_id = 1234; CREATE TABLE store (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID");
                break;
        }
        return File.ReadAllBytes(DbPath);
    }
}
