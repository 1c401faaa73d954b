/*
 * Tests how the level checker copes with damaged input by running it as a separate process on
 * mutated copies of real level files. The mutants are drawn first, then a pool of workers claims
 * them by index, each worker writing into a source tree of its own. Check turns a process's exit
 * code and output into one outcome word, which goes into shared concurrent tallies. Outcomes other
 * than valid and rejected keep the mutant on disk and make the program return 1.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Ragfall.Game.Tests.Fuzz;

// Runs `ragfall levels check` once per mutated level file (or mutated level list), each in a level
// folder where only that one file is damaged, with a time limit, and counts how each run ended.
//   level-fuzz --ragfall PATH --levels DIR [--count 10000] [--seed 1] [--jobs N] [--timeout 20] [--work DIR]
string? ragfall = Text(args, "--ragfall");
string? levels = Text(args, "--levels");
if (ragfall is null || levels is null)
{
    Console.Error.WriteLine("usage: level-fuzz --ragfall PATH --levels DIR [--count N] [--seed N] [--jobs N] [--timeout SECONDS] [--work DIR]");
    return 2;
}
int count = Number(args, "--count", 10_000);
int seed = Number(args, "--seed", 1);
// Integer division gives 0 on a single core, so the floor of 1 keeps at least one worker.
int jobs = Number(args, "--jobs", Math.Max(1, Environment.ProcessorCount / 2));
var timeout = TimeSpan.FromSeconds(Number(args, "--timeout", 20));
string work = Text(args, "--work") ?? Path.Combine(Path.GetTempPath(), "ragfall-level-fuzz-" + Environment.ProcessId);

// The file system promises no order, and the seeded random picks files by index, so without the
// sort one seed could name different files on different machines.
var files = Directory.GetFiles(levels, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
var originals = files.ToDictionary(f => f!, f => File.ReadAllBytes(Path.Combine(levels, f!)));

// Every mutant is drawn up front from one seeded random, so a run repeats whatever the job count.
var random = new Random(seed);
// The draw of 0 to 9 below gives one change for 0 to 5, two for 6 to 8 and three for 9, so about
// 60, 30 and 10 percent of the mutants.
var mutants = new (string File, JsonMutation[] Mutations)[count];
for (int i = 0; i < count; i++)
{
    string file = files[random.Next(files.Length)]!;
    // Mostly one change: each further one makes it likelier the file is no longer JSON at all.
    var mutations = new JsonMutation[random.Next(10) switch { < 6 => 1, < 9 => 2, _ => 3 }];
    for (int m = 0; m < mutations.Length; m++) mutations[m] = JsonMutation.Draw(random);
    mutants[i] = (file, mutations);
}

Directory.CreateDirectory(work);
var outcomes = new ConcurrentDictionary<string, int>();
var reasons = new ConcurrentDictionary<string, int>();
var kept = new ConcurrentBag<string>();
// Starts one below the first index because Interlocked.Increment returns the value after adding:
// the first claim gets 0.
int next = -1;
var watch = Stopwatch.StartNew();
var workers = Enumerable.Range(0, jobs).Select(w => Task.Run(() =>
{
    // A source tree of its own: levels check reads content/levels beside Ragfall.slnx.
    string tree = Path.Combine(work, "worker" + w.ToString(CultureInfo.InvariantCulture));
    string folder = Path.Combine(tree, "content", "levels");
    Directory.CreateDirectory(folder);
    File.WriteAllText(Path.Combine(tree, "Ragfall.slnx"), "");
    foreach (var (name, bytes) in originals) File.WriteAllBytes(Path.Combine(folder, name), bytes);

    // The atomic increment hands an index to one worker only, and a worker stops at its first
    // index of count or more.
    for (int i; (i = Interlocked.Increment(ref next)) < count;)
    {
        var (file, mutations) = mutants[i];
        // This array is shared by the workers and is also what restores the file below, so a
        // mutation must return its result and not write into the array it is given.
        byte[] mutant = originals[file];
        foreach (var mutation in mutations) mutant = mutation.Apply(mutant);
        File.WriteAllBytes(Path.Combine(folder, file), mutant);

        string outcome = Check(ragfall, tree, timeout, out string detail);
        outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);
        // A rejected run has nothing on stderr, so detail carries the first line of stdout, which
        // is the first problem reported.
        if (outcome == "rejected") reasons.AddOrUpdate(Reason(detail), 1, (_, n) => n + 1);
        if (outcome is not ("valid" or "rejected"))
        {
            // The index keeps names apart when two mutants of one file end the same way.
            string keptAs = Path.Combine(work, $"{outcome}-{i}-{file}");
            File.WriteAllBytes(keptAs, mutant);
            kept.Add($"{outcome}: mutant {i} ({file} with {string.Join(", ", mutations)}), kept as {keptAs}: {detail}");
        }
        // Puts the sound file back, or the next mutant would be checked in a folder with two
        // damaged files.
        File.WriteAllBytes(Path.Combine(folder, file), originals[file]);
        int done = i + 1;
        if (done % 1000 == 0) Console.Error.WriteLine($"level-fuzz: {done} of {count}");
    }
})).ToArray();
Task.WaitAll(workers);

foreach (string line in kept.Order(StringComparer.Ordinal)) Console.WriteLine(line);
// Whatever is neither valid nor rejected counts as bad: 10000 mutants with 2500 valid and 7498
// rejected leave 2.
int bad = count - outcomes.GetValueOrDefault("valid") - outcomes.GetValueOrDefault("rejected");
Console.WriteLine($"level-fuzz: {count} mutated level files (seed {seed}, {jobs} jobs, {timeout.TotalSeconds:0} s limit each) in {watch.Elapsed.TotalSeconds:0} s: " +
                  $"{outcomes.GetValueOrDefault("valid")} still valid (exit 0), {outcomes.GetValueOrDefault("rejected")} rejected with one line per problem (exit 1), " +
                  $"{outcomes.GetValueOrDefault("crash")} crashed, {outcomes.GetValueOrDefault("hang")} hung, {outcomes.GetValueOrDefault("unclean")} ended with unexpected output");
Console.WriteLine("level-fuzz: first problem of the rejected: " +
                  string.Join(", ", reasons.OrderByDescending(r => r.Value).Select(r => $"{r.Value} {r.Key}")));
if (bad == 0) Directory.Delete(work, recursive: true);
else Console.WriteLine($"level-fuzz: the failing mutants are kept in {work}");
return bad == 0 ? 0 : 1;

// Returns "hang" on a timeout, "crash" for an exit code other than 0 or 1, "unclean" when the
// output does not fit the code, and otherwise "valid" for 0 or "rejected" for 1.
static string Check(string ragfall, string tree, TimeSpan timeout, out string detail)
{
    // A .dll cannot be started by itself, so it is passed to dotnet as the first argument.
    bool apphost = !ragfall.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
    var info = new ProcessStartInfo(apphost ? ragfall : "dotnet")
    {
        WorkingDirectory = tree,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };
    if (!apphost) info.ArgumentList.Add(ragfall);
    info.ArgumentList.Add("levels");
    info.ArgumentList.Add("check");
    using var process = Process.Start(info)!;
    // Both pipes are read while the process runs. If they were read only after the wait, a full
    // pipe would block the child and look like a hang.
    var stdout = process.StandardOutput.ReadToEndAsync();
    var stderr = process.StandardError.ReadToEndAsync();
    if (!process.WaitForExit(timeout))
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        detail = $"still running after {timeout.TotalSeconds:0} s";
        return "hang";
    }
    string output = stdout.Result, errors = stderr.Result;
    detail = $"exit {process.ExitCode}; {First(errors.Length > 0 ? errors : output)}";
    if (process.ExitCode is not (0 or 1)) return "crash";
    // A clean end: nothing on stderr, and the last line the verdict on the folder.
    string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    string verdict = process.ExitCode == 0 ? " ok in " : " in ";
    if (errors.Length > 0 || lines.Length == 0 || !lines[^1].Contains(verdict, StringComparison.Ordinal)) return "unclean";
    // A rejection needs at least one problem line besides the closing verdict.
    if (process.ExitCode == 1 && lines.Length < 2) return "unclean";
    return process.ExitCode == 0 ? "valid" : "rejected";
}

// What the first message of a rejection is about, so the counts show which checks the mutants reach.
static string Reason(string detail) => detail switch
{
    _ when detail.Contains("is not valid JSON", StringComparison.Ordinal) => "not JSON",
    _ when detail.Contains("appears twice", StringComparison.Ordinal) => "a repeated key",
    _ when detail.Contains("UTF-8", StringComparison.Ordinal) || detail.Contains("escape", StringComparison.Ordinal) => "unreadable text",
    _ when detail.Contains(" over the ", StringComparison.Ordinal) => "too large",
    _ when detail.Contains("levels.json", StringComparison.Ordinal) => "a bad level list",
    _ => "a bad field",
};

// Gives the first non-empty line, cut to 300 characters plus dots, or an empty string when there
// is none.
static string First(string text)
{
    string line = text.Split('\n').FirstOrDefault(l => l.Length > 0) ?? "";
    return line.Length <= 300 ? line : line[..300] + "...";
}

// An option that comes last, with no value after it, counts as not given.
static string? Text(string[] args, string name)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

static int Number(string[] args, string name, int fallback) =>
    Text(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
