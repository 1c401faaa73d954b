/*
 * Runs the `events` command against a real event file in a temporary folder. WriteEvents fills the
 * file through EventFile, Run sends arguments through the dispatcher, and the tests read the
 * captured streams. xUnit builds a new instance for each test case, so the folder and writers are
 * not shared, and Dispose removes the folder afterwards.
 */
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests;

public sealed class EventsCommandTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ragfall-events-").FullName;
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    /// <summary>
    /// Only the path is formed here. The folder stays absent until a test creates it, which lets a
    /// test check that reading events makes nothing on disk.
    /// </summary>
    private string DataDir => Path.Combine(_root, "data");
    private string EventsPath => Path.Combine(DataDir, EventFile.FileName);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Clears both writers first, so a test can run several commands and see only the latest
    /// output. The lookup answers XDG_DATA_HOME alone and gives null for other names, which keeps a
    /// run without `--data-dir` inside the temporary folder.
    /// </summary>
    private int Run(params string[] args)
    {
        _stdout.GetStringBuilder().Clear();
        _stderr.GetStringBuilder().Clear();
        return new CommandDispatcher(_stdout, _stderr, _ => throw new InvalidOperationException("events opens no window"),
            name => name == "XDG_DATA_HOME" ? Path.Combine(_root, "xdg") : null).Run(args);
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Three events from three sources, with a line a crash cut short between them.</summary>
    private void WriteEvents()
    {
        var file = EventFile.InDataFolder(DataDir);
        file.Append(LocalTopics.Source, "subscribe", [AnalyticsParameter.String("topic", "all-en"), AnalyticsParameter.String("result", "ok")]);
        // Ends in the middle of a string with no newline, as an interrupted write would. The next
        // Append must still begin on its own line: the file ends up with four lines, of which the
        // second is damaged.
        File.AppendAllText(EventsPath, "{\"time\":\"2026-03-04T10:30:15.250Z\",\"source\":\"analyt");
        file.Append(LocalAnalytics.Source, "endlevel", [AnalyticsParameter.Int("win", 0)]);
        file.Append(LocalAttribution.RevenueSource, "ragfall_local",
            [AnalyticsParameter.Double("revenue", 0.008), AnalyticsParameter.String("note", "two\nlines \u001b[2J")]);
    }

    [Fact]
    public void The_events_print_oldest_first_with_their_parameters_and_a_damaged_line_is_counted_on_stderr()
    {
        WriteEvents();

        Assert.Equal(0, Run("events", "--data-dir", DataDir));

        var lines = Lines(_stdout);
        Assert.Equal(3, lines.Length);
        // Compared from the end because each line starts with the time of writing, which differs
        // on every run.
        Assert.EndsWith("  topics  subscribe  topic=all-en result=ok", lines[0]);
        Assert.EndsWith("  analytics  endlevel  win=0", lines[1]);
        // The note holds a line break and an escape character. Printed raw, they would split the
        // row or control the terminal, so they must appear as visible escapes inside quotes.
        Assert.EndsWith("  ad_revenue  ragfall_local  revenue=0.008 note=\"two\\nlines \\u001b[2J\"", lines[2]);
        Assert.DoesNotContain('\u001b', _stdout.ToString());
        Assert.StartsWith("ragfall events: 1 damaged line in ", Lines(_stderr)[0]);
        Assert.Contains("line 2: not valid JSON", _stderr.ToString());
    }

    [Fact]
    public void Tail_keeps_the_newest_and_json_prints_the_stored_lines_as_they_are()
    {
        WriteEvents();
        string[] stored = File.ReadAllLines(EventsPath);

        Assert.Equal(0, Run("events", "--data-dir", DataDir, "--tail", "2"));
        // Two spaces part the columns, so index 2 after time and source is the event name.
        // Parameters are parted by one space and stay together.
        Assert.Equal(["endlevel", "ragfall_local"], Lines(_stdout).Select(l => l.Split("  ")[2]));

        Assert.Equal(0, Run("events", "--json", "--tail", "1", "--data-dir", DataDir));
        Assert.Equal([stored[^1]], Lines(_stdout));

        Assert.Equal(0, Run("events", "--json", "--data-dir", DataDir));
        Assert.Equal(4, stored.Length);
        // Index 1 is the cut-off line, which JSON output leaves out while passing the others
        // through unchanged.
        Assert.Equal([stored[0], stored[2], stored[3]], Lines(_stdout));
    }

    [Fact]
    public void With_no_event_file_nothing_is_printed_and_nothing_is_made()
    {
        Assert.Equal(0, Run("events", "--data-dir", DataDir));
        Assert.Equal("", _stdout.ToString() + _stderr.ToString());
        Assert.False(Directory.Exists(DataDir));

        // The default data folder is honoured the same way.
        Assert.Equal(0, Run("events"));
        Assert.False(Directory.Exists(Path.Combine(_root, "xdg")));
    }

    [Theory]
    [InlineData("events --tail 0", 2, "--tail wants a number of events from 1")]
    [InlineData("--size 600x800 events", 2, "--size does not go with events")]
    public void Bad_arguments_are_one_line(string line, int code, string message)
    {
        Assert.Equal(code, Run(line.Split(' ')));

        Assert.Contains(message, Assert.Single(Lines(_stderr)));
        Assert.Equal("", _stdout.ToString());
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a regular file")]
    [InlineData("named pipe", "it is a named pipe, not a regular file")]
    public async Task An_event_file_that_is_no_file_is_one_line_and_exit_1_not_a_hang(string kind, string message)
    {
        Directory.CreateDirectory(DataDir);
        if (kind == "folder") Directory.CreateDirectory(EventsPath);
        else SpecialFiles.MakeFifo(EventsPath);

        // Opening a named pipe for reading waits until something opens it for writing. Running on
        // another thread with a 20 second limit turns such a wait into a failure instead of
        // stalling the whole run.
        int code = await Task.Run(() => Run("events", "--data-dir", DataDir)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(1, code);
        Assert.Contains(message, Assert.Single(Lines(_stderr)));
        Assert.Equal("", _stdout.ToString());
    }
}
