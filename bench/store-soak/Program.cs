/*
 * Checks that saved progress survives a SIGKILL, and measures how long a write holds its caller.
 * In soak mode the program starts itself again in write mode, reads the child's output through
 * Child, kills it after a random delay and then opens the store to compare it with what the child
 * had acknowledged. The data folder and the table of committed values carry over from round to
 * round, so the floors only rise. The lines the writer prints are the protocol between the two
 * processes: Writer and Child.Line must change together. Latency mode works alone, in one process
 * with a second connection that takes the lock.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Ragfall.Engine;

// Kill -9 soak of the progress store, and the latency of a write that meets another program's lock.
//   store-soak soak [--rounds 200] [--seed 1] [--folder DIR]
//   store-soak latency [--samples 50]
//   store-soak write DIR        (the child the soak kills)
return args.FirstOrDefault() switch
{
    "write" => Writer.Run(args[1]),
    "latency" => Latency.Run(Option(args, "--samples", 50)),
    "soak" or null => Soak.Run(Option(args, "--rounds", 200), Option(args, "--seed", 1), OptionText(args, "--folder")),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: store-soak [soak [--rounds N] [--seed N] [--folder DIR] | latency [--samples N] | write DIR]");
    return 2;
}

// A missing option, or one with no value after it, gives the fallback; text that is not a number
// throws.
static int Option(string[] args, string name, int fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}

static string? OptionText(string[] args, string name)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

/// <summary>
/// Writes progress-like keys for ever: iteration n sets level_unlock = n, coins = 10n, one of
/// twelve level stars = n and outfit = "outfit-n", then prints "ok n" once all four are on disk.
/// </summary>
static class Writer
{
    /// <summary>
    /// Shared with the soak, which works out from it which star key an iteration wrote.
    /// </summary>
    public const int Stars = 12;

    /// <summary>
    /// Neither loop ends by itself; the process runs until it is killed or a write throws.
    /// </summary>
    public static int Run(string folder)
    {
        using var log = new Log();
        using var store = SqliteStore.Open(Path.Combine(folder, SqliteStore.FileName), log);
        if (!store.CanSave)
        {
            // A blocked copy counts from above 1,000,000,000, far beyond what a saving copy
            // reaches in a soak, so Verify can tell by size alone if one of its values got to
            // disk.
            Console.WriteLine($"blocked {store.Blocker}");
            // A second copy plays on: its writes must stay in memory.
            for (int n = 1; ; n++) Iteration(store, 1_000_000_000 + n);
        }
        Console.WriteLine("ready");
        // Goes on from the stored progress, so the numbers keep growing across kills: a store that
        // holds 500 continues with 501.
        for (int n = store.GetInt("level_unlock") + 1; ; n++)
        {
            Iteration(store, n);
            // An "ok" is a promise the soak holds the store to, so it is printed only when no
            // change is waiting. A "queued" iteration is counted but raises no floor.
            Console.WriteLine(store.UnsavedChanges == 0 ? $"ok {n}" : $"queued {n}");
        }
    }

    private static void Iteration(SqliteStore store, int n)
    {
        store.SetInt("level_unlock", n);
        // The product is taken as a long and then capped, since a blocked copy's numbers times ten
        // do not fit an int. The soak repeats this formula for its floor.
        store.SetInt("coins", (int)Math.Min(10L * n, int.MaxValue));
        // The star keys are reused in turn: iteration 25 writes 25 to level_star_1, over the 13
        // from twelve iterations earlier.
        store.SetInt("level_star_" + (n % Stars), n);
        store.SetString("outfit", "outfit-" + n.ToString(CultureInfo.InvariantCulture));
        if (store.GetInt("level_unlock") != n) throw new InvalidOperationException("a write was not read back");
    }
}

static class Soak
{
    public static int Run(int rounds, int seed, string? folder)
    {
        bool ownFolder = folder is null;
        folder ??= Path.Combine(Path.GetTempPath(), "ragfall-store-soak-" + Environment.ProcessId);
        // Whatever the folder held is deleted first, also when it was named with --folder, because
        // old progress would not match the empty table of floors.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        string self = Environment.ProcessPath!;
        string dll = typeof(Writer).Assembly.Location;

        var committed = new Dictionary<string, int>(); // the least each key must hold from now on
        int killedBeforeReady = 0, pairs = 0, blockedSeen = 0, queuedSeen = 0, failures = 0;
        long acknowledged = 0;
        var watch = Stopwatch.StartNew();

        for (int round = 1; round <= rounds; round++)
        {
            bool pair = round % 10 == 0;
            bool early = random.NextDouble() < 0.2;
            // About one round in five is killed 0 to 149 ms after the start, to land while the
            // store is being opened. The others get 150 to 699 ms of writing once the child is
            // ready.
            int delay = early ? random.Next(0, 150) : random.Next(150, 700);

            var first = Child.Start(self, dll, folder);
            Child? second = null;
            if (pair)
            {
                pairs++;
                // The first copy must have the store open before the second starts, or it would be
                // open which of them may save.
                if (!first.WaitReady(TimeSpan.FromSeconds(20))) Fail(ref failures, round, "the first copy never opened");
                second = Child.Start(self, dll, folder);
                if (!second.WaitReady(TimeSpan.FromSeconds(20))) Fail(ref failures, round, "the second copy never opened");
            }
            else if (!early)
            {
                first.WaitReady(TimeSpan.FromSeconds(20));
            }
            Thread.Sleep(delay);

            // Read before the kill, because Kill also takes in the remaining output, and a late
            // "ready" in it would hide that the kill came early.
            bool wasReady = first.Ready;
            first.Kill();
            second?.Kill();
            if (!wasReady) killedBeforeReady++;

            // The first copy starts when no other writer is alive, so being blocked means that
            // something left by an earlier kill was taken for a running copy.
            if (first.Blocked is not null) Fail(ref failures, round, $"the only copy did not save ({first.Blocked})");
            if (second is not null)
            {
                // The child prints the blocker as text, so it is compared with the enum member's
                // name. A second copy that reported nothing has already failed the wait above.
                if (second.Blocked == nameof(SaveBlocker.OtherCopyRunning)) blockedSeen++;
                else if (second.Ready) Fail(ref failures, round, "the second copy saved alongside the first");
            }
            queuedSeen += first.Queued;

            // Zero means that no "ok" arrived; the floors from earlier rounds are still checked
            // below.
            if (first.LastOk > 0)
            {
                acknowledged += first.OkCount;
                int n = first.LastOk;
                Raise(committed, "level_unlock", n);
                Raise(committed, "coins", (int)Math.Min(10L * n, int.MaxValue));
                // Twelve consecutive numbers have twelve different remainders, so no key is
                // visited twice. With n = 14 this asks for 14 in level_star_2, 13 in level_star_1
                // and so on down to 3 in level_star_3; with n = 5 it stops after iteration 1.
                for (int back = 0; back < Writer.Stars && n - back > 0; back++)
                    Raise(committed, "level_star_" + ((n - back) % Writer.Stars), n - back);
                // Only the number is kept; Verify cuts the "outfit-" prefix off the stored text
                // before comparing.
                Raise(committed, "outfit", n);
            }

            foreach (string problem in Verify(folder, committed, first.LastOk))
                Fail(ref failures, round, problem);
        }

        // The folder stays for inspection after a failure, and a folder chosen by the caller is
        // not removed at the end.
        if (failures == 0 && ownFolder) Directory.Delete(folder, recursive: true);
        Console.WriteLine($"store soak: {rounds} rounds ({pairs} with a second copy), {rounds + pairs} processes killed with SIGKILL " +
                          $"({killedBeforeReady} before the store had opened), {acknowledged} acknowledged iterations of 4 writes, " +
                          $"{blockedSeen}/{pairs} second copies refused to save, {queuedSeen} iterations queued, " +
                          $"{failures} failures, {watch.Elapsed.TotalSeconds:0} s" + (Directory.Exists(folder) ? $"; folder {folder}" : ""));
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Keeps the larger of the old and new value, so a floor never drops.
    /// </summary>
    private static void Raise(Dictionary<string, int> committed, string key, int value)
    {
        if (!committed.TryGetValue(key, out int old) || old < value) committed[key] = value;
    }

    /// <summary>Opens what the killed process left as the next run would, and checks nothing committed is missing.</summary>
    private static IEnumerable<string> Verify(string folder, Dictionary<string, int> committed, int lastOk)
    {
        var problems = new List<string>();
        string db = Path.Combine(folder, SqliteStore.FileName);
        // A file set aside stays in the folder, so it is reported again in each later round.
        foreach (string kept in Directory.GetFiles(folder, "*damaged*"))
            problems.Add($"a file was kept aside as damaged: {Path.GetFileName(kept)}");

        if (File.Exists(db))
        {
            // The raw check comes before SqliteStore.Open, which can set a damaged file aside.
            // Without pooling, leaving this block really closes the connection before the store
            // opens the same file.
            using var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
            raw.Open();
            using var check = raw.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            // A result that is not a string becomes null here, which also differs from "ok" and is
            // reported.
            if (check.ExecuteScalar() as string is not "ok" and var result) problems.Add($"integrity check: {result}");
        }

        var sink = new MemoryLogSink();
        using var log = new Log().AddSink(sink);
        using var store = SqliteStore.Open(db, log);
        if (!store.CanSave) problems.Add($"the store does not save after the kill: {store.NotSavingReason}");
        if (store.DamagedPath is not null) problems.Add($"the store was damaged: {store.DamagedPath}");
        foreach (var (key, least) in committed)
        {
            // The fallbacks lie below any committed value, since iterations start at 1: a lost key
            // reads as 0 or -1 and shows up as a problem.
            int held = key == "outfit"
                ? int.Parse(store.GetString("outfit", "outfit-0")["outfit-".Length..], CultureInfo.InvariantCulture)
                : store.GetInt(key, -1);
            if (held < least) problems.Add($"{key} holds {held} but {least} had been committed");
        }
        // At most the iteration after the last acknowledged one can have reached the disk.
        int unlock = store.GetInt("level_unlock");
        // With 40 as the last acknowledged iteration, 41 may be on disk because the kill can fall
        // between the write and its "ok", but 42 cannot. Without an acknowledgement there is no
        // bound to test.
        if (lastOk > 0 && unlock > lastOk + 1) problems.Add($"level_unlock holds {unlock}, beyond the {lastOk + 1} ever written");
        if (store.GetInt("level_unlock") >= 1_000_000_000) problems.Add("a second copy's progress reached the disk");
        // Only errors count; warnings logged while opening after a kill are let through.
        foreach (var (level, line) in sink.Lines)
            if (level == LogLevel.Error) problems.Add("opening logged: " + line);
        return problems;
    }

    private static void Fail(ref int failures, int round, string problem)
    {
        failures++;
        Console.WriteLine($"round {round}: {problem}");
    }
}

/// <summary>One writer process and what it printed.</summary>
sealed class Child
{
    private readonly Process _process;
    /// <summary>
    /// Set by "ready" and by "blocked" alike: it means that the store has been opened, not that
    /// this copy may save.
    /// </summary>
    private readonly ManualResetEventSlim _ready = new();
    /// <summary>
    /// Guards the four fields below, which are written on the threads that deliver output and read
    /// by the soak's thread.
    /// </summary>
    private readonly object _gate = new();
    private int _lastOk;
    private int _okCount;
    private int _queued;
    private string? _blocked;

    private Child(Process process) => _process = process;

    public bool Ready => _ready.IsSet;
    public int LastOk { get { lock (_gate) return _lastOk; } }
    public int OkCount { get { lock (_gate) return _okCount; } }
    public int Queued { get { lock (_gate) return _queued; } }
    public string? Blocked { get { lock (_gate) return _blocked; } }

    public static Child Start(string self, string dll, string folder)
    {
        // Started through the apphost when there is one, else through dotnet.
        bool apphost = !Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(apphost ? self : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!apphost) info.ArgumentList.Add(dll);
        info.ArgumentList.Add("write");
        info.ArgumentList.Add(folder);
        var process = Process.Start(info)!;
        var child = new Child(process);
        process.OutputDataReceived += (_, e) => child.Line(e.Data);
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Console.Error.WriteLine("child: " + e.Data); };
        // The handlers are attached before reading begins, so no line is missed. Draining stderr
        // too keeps a full pipe from stalling the child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    public bool WaitReady(TimeSpan timeout) => _ready.Wait(timeout);

    /// <summary>SIGKILL, then every line the process got out before it died.</summary>
    public void Kill()
    {
        try { _process.Kill(); } catch (InvalidOperationException) { }
        // Without a timeout this also waits until the redirected output has been handled, so
        // LastOk is final when Kill returns. An "ok" still in the pipe would otherwise be missed.
        _process.WaitForExit();
        _process.Dispose();
    }

    private void Line(string? line)
    {
        // The stream reports its end with a null line.
        if (line is null) return;
        lock (_gate)
        {
            // The prefix "blocked " is 8 characters long, so what remains is the bare name of the
            // blocker.
            if (line == "ready") _ready.Set();
            else if (line.StartsWith("blocked ", StringComparison.Ordinal)) { _blocked = line[8..]; _ready.Set(); }
            else if (line.StartsWith("ok ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(3), CultureInfo.InvariantCulture, out int n)) { _lastOk = n; _okCount++; }
            else if (line.StartsWith("queued ", StringComparison.Ordinal)) _queued++;
        }
    }
}

/// <summary>How long one write holds the calling thread, with the database free and with another program holding its lock.</summary>
static class Latency
{
    public static int Run(int samples)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ragfall-store-latency-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        string db = Path.Combine(folder, SqliteStore.FileName);
        try
        {
            using var log = new Log();
            using var store = SqliteStore.Open(db, log);
            var free = new List<double>();
            var locked = new List<double>();
            // Warms up the write path, so that the first samples do not include JIT compilation.
            for (int i = 0; i < 200; i++) store.SetInt("warm", i);
            for (int i = 0; i < samples; i++)
            {
                free.Add(Time(() => store.SetInt("coins", i)));

                // Disposing this connection ends its open transaction and so frees the lock; with
                // pooling the connection could outlive the block.
                using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
                {
                    other.Open();
                    using var begin = other.CreateCommand();
                    begin.CommandText = "BEGIN EXCLUSIVE";
                    begin.ExecuteNonQuery();
                    // The sign makes this value differ from the one just written (from the second
                    // sample on), so the read after the flush shows which write was kept.
                    locked.Add(Time(() => store.SetInt("coins", -i)));
                }
                if (!store.Flush(TimeSpan.FromSeconds(10))) throw new InvalidOperationException("a queued write was not saved after the lock went");
                if (store.GetInt("coins") != -i) throw new InvalidOperationException("the queued value was not the one saved");
            }
            // Warms up the read path before the allocation counter is taken. The counter covers
            // this thread only, so work on other threads does not blur the result.
            for (int i = 0; i < 1000; i++) store.GetInt("coins");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10_000; i++) store.GetInt("coins");
            double perRead = (GC.GetAllocatedBytesForCurrentThread() - before) / 10_000.0;
            Console.WriteLine($"store int read: {perRead:0.##} bytes allocated per read");
            Console.WriteLine($"store write latency over {samples} samples: database free median {Median(free):0.000} ms, max {free.Max():0.000} ms; " +
                              $"locked by another connection median {Median(locked):0.000} ms, 90th percentile {Percentile(locked, 0.9):0.000} ms, " +
                              $"max {locked.Max():0.000} ms (sample {locked.IndexOf(locked.Max()) + 1}); each then queued and saved once the lock went");
            return 0;
        }
        finally
        {
            // The store and log are disposed on leaving the try block, before this runs, so the
            // database is closed when its folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Takes the value at index count * fraction of the sorted list: with 50 samples, 0.9 gives
    /// index 45 and 0.5 gives index 25, the upper of the two middle values. The cap keeps a
    /// fraction of 1 inside the list, which must not be empty.
    /// </summary>
    private static double Percentile(List<double> values, double fraction)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * fraction))];
    }
}
