using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Ragfall.Engine;

// Kill -9 soak of the real game: the autoplay bot plays in the window and is killed with SIGKILL at
// a random moment, again and again, each lane on a data folder of its own that is kept across its
// kills, so progress accumulates. After every kill the lane's store is opened as the next run
// would open it and checked: intact, nothing kept aside as damaged, no stored progress lower than
// before or than the killed run had logged. The next run must also save (the killed run's lock
// must not be taken for a second copy). Run it under a display (xvfb-run -a).
//   game-soak --ragfall PATH [--kills 200] [--lanes 4] [--seed 1] [--min 0.2] [--max 45] [--work DIR]
string? ragfall = Text(args, "--ragfall");
if (ragfall is null)
{
    Console.Error.WriteLine("usage: game-soak --ragfall PATH [--kills N] [--lanes N] [--seed N] [--min SECONDS] [--max SECONDS] [--work DIR]");
    return 2;
}
int kills = (int)Number(args, "--kills", 200);
int lanes = (int)Number(args, "--lanes", 4);
int seed = (int)Number(args, "--seed", 1);
double minSeconds = Number(args, "--min", 0.2), maxSeconds = Number(args, "--max", 45);
string work = Text(args, "--work") ?? Path.Combine(Path.GetTempPath(), "ragfall-game-soak-" + Environment.ProcessId);
if (Directory.Exists(work)) Directory.Delete(work, recursive: true);

// Each lane draws its kill moments and game seeds from its own seeded random, so a run repeats.
var results = new Lane[lanes];
var watch = Stopwatch.StartNew();
Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
{
    int rounds = kills / lanes + (lane < kills % lanes ? 1 : 0);
    results[lane] = new Lane(ragfall, Path.Combine(work, "lane" + lane.ToString(CultureInfo.InvariantCulture)), seed * 1000 + lane, minSeconds, maxSeconds).Run(rounds);
});

int failures = results.Sum(r => r.Failures.Count);
foreach (var lane in results)
foreach (string failure in lane.Failures)
    Console.WriteLine(failure);
var moments = results.SelectMany(r => r.Moments).GroupBy(m => m).OrderByDescending(g => g.Count()).Select(g => $"{g.Count()} {g.Key}");
Console.WriteLine($"game soak: {results.Sum(r => r.Kills)} SIGKILLs of the game under autoplay over {lanes} data folders in {watch.Elapsed.TotalMinutes:0.0} min; " +
                  $"killed {string.Join(", ", moments)}");
foreach (var lane in results) Console.WriteLine("game soak: " + lane.Summary);
Console.WriteLine($"game soak: {results.Sum(r => r.Checks)} store checks after a kill (integrity, nothing kept aside, no progress lost), " +
                  $"{results.Sum(r => r.SavingStarts)} later starts that saved; {failures} failures");
if (failures == 0) Directory.Delete(work, recursive: true);
else Console.WriteLine($"game soak: the data folders are kept in {work}");
return failures == 0 ? 0 : 1;

static string? Text(string[] args, string name)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

static double Number(string[] args, string name, double fallback) =>
    Text(args, name) is { } text ? double.Parse(text, CultureInfo.InvariantCulture) : fallback;

/// <summary>One data folder, killed round after round.</summary>
sealed partial class Lane(string ragfall, string folder, int seed, double minSeconds, double maxSeconds)
{
    private static readonly string[] Keys = ["level_unlock", "coin", "star"];

    private readonly Random _random = new(seed);
    private readonly Dictionary<string, int> _least = Keys.ToDictionary(k => k, _ => 0);
    private readonly string _name = Path.GetFileName(folder);

    public List<string> Failures { get; } = new();
    public List<string> Moments { get; } = new();
    public int Kills { get; private set; }
    public int Checks { get; private set; }
    public int SavingStarts { get; private set; }
    public string Summary { get; private set; } = "";

    public Lane Run(int rounds)
    {
        Directory.CreateDirectory(folder);
        string logPath = Path.Combine(folder, DataFolders.LogFileName);
        int levelsStarted = 0, wins = 0, losses = 0;
        for (int round = 1; round <= rounds; round++)
        {
            // One kill in six comes early, while the game starts and opens its store.
            double delay = _random.Next(6) == 0 ? minSeconds + _random.NextDouble() * 2 : 2 + _random.NextDouble() * (maxSeconds - 2);
            long logStart = File.Exists(logPath) ? new FileInfo(logPath).Length : 0;

            using (var game = Start(_random.Next(1, int.MaxValue)))
            {
                Thread.Sleep(TimeSpan.FromSeconds(delay));
                if (game.HasExited)
                {
                    Fail(round, $"the game exited by itself with code {game.ExitCode} before the kill at {delay:0.0} s");
                    continue;
                }
                game.Kill();
                game.WaitForExit();
            }
            Kills++;

            string[] lines = ReadFrom(logPath, logStart);
            Moments.Add(Moment(lines));
            levelsStarted += lines.Count(l => ProgressLine().IsMatch(l));
            wins += lines.Count(l => l.Contains(": win, ", StringComparison.Ordinal));
            losses += lines.Count(l => l.Contains(": lose, ", StringComparison.Ordinal));
            // A killed run leaves its lock file behind: the next run must take it over and save, not
            // mistake it for a second copy of the game.
            if (lines.FirstOrDefault(l => l.Contains("progress will not be saved", StringComparison.Ordinal)) is { } notSaving)
                Fail(round, "the run did not save: " + notSaving);
            else if (round > 1 && lines.Any(l => l.Contains("ragfall: data folder", StringComparison.Ordinal)))
                SavingStarts++;
            foreach (string error in lines.Where(l => l.Contains(" [error] ", StringComparison.Ordinal))) Fail(round, "the game logged " + error);
            Check(round, lines);
        }
        // The progress checks read the level lines the game logs; a build that logs none would pass them all unchecked.
        if (Kills >= 6 && levelsStarted == 0)
            Fail(rounds, "no run logged a level start, so nothing was checked against the logged progress (a release build switches its log off: soak a development build)");
        Summary = $"{_name}: {Kills} kills, {levelsStarted} levels started, {wins} wins, {losses} losses; " +
                  $"at the end level_unlock {_least["level_unlock"]}, coin {_least["coin"]}, star {_least["star"]}";
        return this;
    }

    private Process Start(int gameSeed)
    {
        var info = new ProcessStartInfo(ragfall) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in new[] { "--data-dir", folder, "--autoplay", "--seed", gameSeed.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        // Drained so a full pipe never stalls the game; the log file is what is checked.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Opens the store as the next run would and checks nothing committed is gone.</summary>
    private void Check(int round, string[] lines)
    {
        Checks++;
        foreach (string kept in Directory.GetFiles(folder, "*damaged*"))
            Fail(round, "a file was kept aside as damaged: " + Path.GetFileName(kept));
        string db = Path.Combine(folder, SqliteStore.FileName);
        if (!File.Exists(db))
        {
            if (lines.Any(l => ProgressLine().IsMatch(l))) Fail(round, "a level started but there is no store");
            return;
        }

        using (var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
        {
            raw.Open();
            using var check = raw.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            if (check.ExecuteScalar() as string is not "ok" and var result) Fail(round, $"integrity check: {result}");
        }

        // What the killed run logged as the stored progress: the last level start and the last win.
        var logged = new Dictionary<string, int>();
        foreach (string line in lines)
        {
            if (ProgressLine().Match(line) is { Success: true } p)
            {
                logged["level_unlock"] = Int(p.Groups[1]);
                logged["coin"] = Int(p.Groups[2]);
                logged["star"] = Int(p.Groups[3]);
            }
            else if (WinLine().Match(line) is { Success: true } w)
            {
                logged["star"] = Int(w.Groups[1]);
            }
        }

        var sink = new MemoryLogSink();
        using var log = new Log().AddSink(sink);
        using var store = SqliteStore.Open(db, log);
        if (!store.CanSave) Fail(round, "the store does not save after the kill: " + store.NotSavingReason);
        if (store.DamagedPath is not null) Fail(round, "the store was kept aside as damaged: " + store.DamagedPath);
        foreach (var (level, line) in sink.Lines)
            if (level >= LogLevel.Warning) Fail(round, "opening the store logged: " + line);
        foreach (string key in Keys)
        {
            int held = store.GetInt(key, 0);
            if (held < _least[key]) Fail(round, $"{key} went back from {_least[key]} to {held}");
            if (logged.TryGetValue(key, out int was) && held < was) Fail(round, $"{key} holds {held} but the killed run had logged {was}");
            _least[key] = Math.Max(_least[key], held);
        }
    }

    /// <summary>Where in the run the kill landed, from the last line the run logged.</summary>
    private static string Moment(string[] lines)
    {
        if (!lines.Any(l => l.Contains("ragfall: data folder", StringComparison.Ordinal))) return "before the game had started";
        if (!lines.Any(l => l.Contains("] level ", StringComparison.Ordinal))) return "while the game started";
        string last = lines.Last(l => l.Contains("] level ", StringComparison.Ordinal));
        return last.Contains(": win, ", StringComparison.Ordinal) || last.Contains(": lose, ", StringComparison.Ordinal) ? "on a result screen" : "during a level";
    }

    private static string[] ReadFrom(string path, long offset)
    {
        if (!File.Exists(path)) return [];
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        file.Seek(offset, SeekOrigin.Begin);
        using var reader = new StreamReader(file);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static int Int(Group group) => int.Parse(group.Value, CultureInfo.InvariantCulture);

    private void Fail(int round, string problem) => Failures.Add($"{_name} round {round}: {problem}");

    [GeneratedRegex(@"\[info\] level \d+ .*; progress: level_unlock (\d+), coin (\d+), star (\d+)$")]
    private static partial Regex ProgressLine();

    [GeneratedRegex(@"\[info\] level \d+: win, .*; star (\d+)$")]
    private static partial Regex WinLine();
}
