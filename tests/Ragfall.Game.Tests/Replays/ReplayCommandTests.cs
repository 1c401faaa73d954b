/*
 * Runs the command line end to end on replay files in a temporary folder and checks exit codes and
 * messages. A replay is recorded by sim, sometimes edited as text, then given to replay with
 * --verify. Exit 0 means reproduced, 1 a replay that fails or cannot be read, and 2 bad arguments.
 */
using Ragfall.Engine.Raylib;

namespace Ragfall.Game.Tests.Replays;

/// <summary><c>sim --replay-out</c> and <c>replay FILE --verify</c> through the composition root, with no window.</summary>
[Collection(UIRootCollection.Name)]
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// The GUID gives every test case its own folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ragfall-replay-cli-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    public ReplayCommandTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that passed.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Each run gets a new dispatcher but the same writers, so output adds up over a test. The
    /// lookup answers only XDG_DATA_HOME, which keeps game data inside the temporary folder.
    /// </summary>
    private int Run(params string[] args) =>
        new CommandDispatcher(_stdout, _stderr, NoWindow, name => name == "XDG_DATA_HOME" ? Path.Combine(_root, "xdg") : null).Run(args);

    /// <summary>
    /// Turns any attempt to open a window into an exception.
    /// </summary>
    private static int NoWindow(WindowHostOptions _) => throw new InvalidOperationException("the window must not open");

    private string Recorded(int level, string limb)
    {
        string path = Path.Combine(_root, $"level{level}.json");
        Assert.Equal(0, Run("sim", "--level", level.ToString(), "--limb", limb, "--power", "0.8", "--seed", "5", "--replay-out", path));
        return path;
    }

    [Fact]
    public void A_simulated_push_written_as_a_replay_verifies_and_an_edited_score_does_not()
    {
        string path = Recorded(10, "body");
        Assert.Equal(0, Run("replay", path, "--verify"));
        Assert.Contains("reproduced", _stdout.ToString());

        // Puts a 1 before the digits, so a score of 2500 would become 12500 and the file stays
        // valid JSON.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"score\": ", "\"score\": 1"));
        Assert.Equal(1, Run("replay", path, "--verify"));
        Assert.Contains("the replay recorded 1", _stderr.ToString());
    }

    [Fact]
    public void A_replay_of_another_version_of_the_level_file_says_so()
    {
        string path = Recorded(3, "head");
        string json = File.ReadAllText(path);
        // Takes the 64 hex digits from the file, so the test survives changes to the level.
        string hash = System.Text.RegularExpressions.Regex.Match(json, "\"level_hash\": \"([0-9a-f]{64})\"").Groups[1].Value;
        File.WriteAllText(path, json.Replace(hash, new string('0', 64)));

        Run("replay", path, "--verify");

        // Either stream may carry the message, and the exit code is left open.
        Assert.Contains("level 3's file has changed since the push was made", _stdout.ToString() + _stderr.ToString());
    }

    [Theory]
    [InlineData("{}", "\"format\" is missing")]
    [InlineData("{\"format\": \"ragfall replay\", \"format_version\": 1, \"level\": 99}", "\"game_version\" is missing")]
    public void A_damaged_replay_is_refused_with_the_field_and_exit_1(string text, string message)
    {
        string path = Path.Combine(_root, "bad.json");
        File.WriteAllText(path, text);
        Assert.Equal(1, Run("replay", path, "--verify"));
        Assert.Contains(message, _stderr.ToString());
    }

    [Theory]
    [InlineData(new[] { "replay" }, "FILE")]
    [InlineData(new[] { "replay", "x.json", "--verify", "--frames", "5" }, "--verify plays the replay headless")]
    [InlineData(new[] { "replay", "x.json", "--level", "3" }, "--level")]
    public void Bad_replay_arguments_are_refused_with_exit_2(string[] args, string message)
    {
        // The file x.json is never created, so the refusal has to come from the arguments alone.
        Assert.Equal(2, Run(args));
        Assert.Contains(message, _stderr.ToString());
    }
}
