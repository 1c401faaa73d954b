/*
 * Tests both directions of EventFile: Append, which writes one JSON object per line to
 * events.jsonl, and Read, which returns the events along with a list of damaged lines. The writing
 * tests parse the raw lines with JsonDocument, so they do not depend on Read. The reading tests
 * fill the file through Append and then add broken text directly, since Append itself would not
 * produce it. Each test has its own temporary folder, and a fixed time keeps the timestamps
 * predictable.
 */
using System.Text.Json;

namespace Ragfall.Services.Tests;

public class EventFileTests
{
    /// <summary>
    /// The two-hour offset is there to prove the conversion to UTC: 12:30:15.250 at +02:00 must be
    /// written as 10:30:15.250Z.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 3, 4, 12, 30, 15, 250, TimeSpan.FromHours(2));

    [Fact]
    public void Each_event_is_one_well_formed_line_with_time_source_name_and_typed_params()
    {
        using var dir = new TempFolder();
        var file = EventFile.InDataFolder(dir.Path, new FixedTime(Noon));

        file.Append("analytics", "unlock_level", [AnalyticsParameter.Int("unlock", 3)]);
        // The value "12" looks like a number but is given as a string, and the name contains
        // spaces and the word "int". Neither may change the type that is written.
        file.Append("attribution", "level 12 int at next_level", [AnalyticsParameter.String("12", "12"), AnalyticsParameter.Double("revenue", 0.25)]);

        var lines = File.ReadAllLines(dir.File("events.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-03-04T10:30:15.250Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("analytics", first.RootElement.GetProperty("source").GetString());
        Assert.Equal("unlock_level", first.RootElement.GetProperty("name").GetString());
        Assert.Equal(3, first.RootElement.GetProperty("params").GetProperty("unlock").GetInt32());

        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("attribution", second.RootElement.GetProperty("source").GetString());
        var p = second.RootElement.GetProperty("params");
        Assert.Equal(JsonValueKind.String, p.GetProperty("12").ValueKind);
        Assert.Equal(0.25, p.GetProperty("revenue").GetDouble());
    }

    [Theory]
    [InlineData("quote \" and backslash \\")]
    [InlineData("two\nlines\r\nand a tab\t")]
    [InlineData("control \u0001 char")]
    [InlineData("non-ASCII: é ü 日本 😀")]
    [InlineData("{\"looks\":\"like json\"}")]
    public void Special_characters_in_names_and_values_stay_inside_one_line(string text)
    {
        using var dir = new TempFolder();
        var file = EventFile.InDataFolder(dir.Path, new FixedTime(Noon));

        file.Append("analytics", text, [AnalyticsParameter.String(text, text)]);

        var lines = File.ReadAllLines(dir.File("events.jsonl"));
        // ReadAllLines splits at \n, \r and \r\n, so a single line here proves that line breaks in
        // the text were escaped.
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(text, doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(text, doc.RootElement.GetProperty("params").GetProperty(text).GetString());
    }

    [Fact]
    public void Values_json_cannot_hold_are_kept_as_text_and_earlier_lines_are_kept()
    {
        using var dir = new TempFolder();
        // An existing line ending in a newline shows that Append adds to the file instead of
        // replacing it.
        File.WriteAllText(dir.File("events.jsonl"), "{\"earlier\":true}\n");
        var file = EventFile.InDataFolder(dir.Path, new FixedTime(Noon));

        // JSON has no number form for NaN or infinity, so these must come back as the strings
        // "NaN" and "Infinity" rather than make the write fail.
        file.Append("analytics", "odd", [AnalyticsParameter.Double("nan", double.NaN), AnalyticsParameter.Double("inf", double.PositiveInfinity)]);

        var lines = File.ReadAllLines(dir.File("events.jsonl"));
        Assert.Equal("{\"earlier\":true}", lines[0]);
        using var doc = JsonDocument.Parse(lines[1]);
        var p = doc.RootElement.GetProperty("params");
        Assert.Equal("NaN", p.GetProperty("nan").GetString());
        Assert.Equal("Infinity", p.GetProperty("inf").GetString());
    }

    [Fact]
    public void A_missing_data_folder_is_created()
    {
        using var dir = new TempFolder();
        // Two levels are missing here, so creating just the last folder would not be enough.
        var file = EventFile.InDataFolder(Path.Combine(dir.Path, "new", "folder"), new FixedTime(Noon));

        file.Append("analytics", "first", []);

        Assert.Single(File.ReadAllLines(file.Path));
    }

    /// <summary>
    /// Writes events numbered from 1, so that an event's name, its parameter n and its line number
    /// agree. The tests below rely on that to work out what they expect.
    /// </summary>
    private static EventFile Written(TempFolder dir, int events)
    {
        var file = EventFile.InDataFolder(dir.Path, new FixedTime(Noon));
        for (int i = 1; i <= events; i++) file.Append("analytics", $"event {i}", [AnalyticsParameter.Int("n", i)]);
        return file;
    }

    [Theory]
    [InlineData(null, 5)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(50, 5)]
    public void A_read_gives_the_last_events_oldest_first(int? tail, int expected)
    {
        using var dir = new TempFolder();
        var file = Written(dir, 5);

        var read = file.Read(tail);

        Assert.True(read.Ok);
        // With five events written, the last ones start at 6 - expected: a tail of 2 gives
        // Range(4, 2), that is events 4 and 5. A tail of 0 gives an empty range, and a tail of 50
        // is limited to the five that exist.
        Assert.Equal(Enumerable.Range(6 - expected, expected).Select(i => $"event {i}"), read.Events.Select(e => e.Name));
        Assert.Empty(read.Damaged);
        if (expected > 0)
        {
            var last = read.Events[^1];
            Assert.Equal(new DateTimeOffset(2026, 3, 4, 10, 30, 15, 250, TimeSpan.Zero), last.Time);
            // The value is exposed as text whatever its type; Kind is what tells the number 5 from
            // the string "5".
            Assert.Equal(("n", "5", JsonValueKind.Number), (last.Parameters[0].Name, last.Parameters[0].Value, last.Parameters[0].Kind));
            Assert.Equal("2026-03-04 10:30:15.250Z  analytics  event 5  n=5", last.ToString());
            using var again = JsonDocument.Parse(last.Json);
        }
    }

    [Theory]
    [InlineData("{\"time\":\"2026-03-04T10:30:15.250Z\",\"source\":\"anal", "cut short (not valid JSON)")]
    [InlineData("\u0000\u0000\u0000garbage", "cut short (not valid JSON)")]
    [InlineData("{\"source\":\"analytics\"}", "cut short (no name)")]
    public void A_line_cut_short_at_the_end_is_reported_and_the_events_before_it_are_read(string tornLine, string reason)
    {
        using var dir = new TempFolder();
        var file = Written(dir, 3);
        // No newline follows the torn text, and that is what makes it an unfinished last line
        // after the three whole ones.
        File.AppendAllText(file.Path, tornLine);

        var read = file.Read(tail: 10);

        Assert.Equal(3, read.Events.Count);
        var damaged = Assert.Single(read.Damaged);
        // The reason starts with "cut short" because the line is the last and has no line end.
        // Even valid JSON is reported when it lacks a name.
        Assert.Equal((4L, reason), (damaged.LineNumber, damaged.Reason));
        // The excerpt is meant for display, so the NUL characters of the second case must not
        // reach it.
        Assert.DoesNotContain('\0', damaged.Excerpt);
    }

    [Fact]
    public void Garbage_inside_the_file_is_reported_by_line_and_the_rest_is_read()
    {
        using var dir = new TempFolder();
        var file = EventFile.InDataFolder(dir.Path, new FixedTime(Noon));
        file.Append("analytics", "first", []);
        File.AppendAllBytes(file.Path, [0xFF, 0xFE, (byte)'{', (byte)'\n']);
        File.AppendAllText(file.Path, "[1,2,3]\n\n{\"source\":\"x\",\"name\":\"y\",\"params\":[]}\n{\"source\":\"a\",\"name\":\"b\"} trailing\n");
        File.AppendAllText(file.Path, new string('x', EventFile.MaxLineBytes + 10) + "\n");
        file.Append("attribution", "last", []);

        var read = file.Read();

        Assert.Equal(["first", "last"], read.Events.Select(e => e.Name));
        Assert.Equal(8, read.Events[1].LineNumber);
        Assert.Equal([(2L, "not valid JSON"), (3L, "not a JSON object"), (5L, "params is not an object"), (6L, "not valid JSON"), (7L, $"longer than {EventFile.MaxLineBytes} bytes")],
            read.Damaged.Select(d => (d.LineNumber, d.Reason)));
        Assert.Equal(5, read.DamagedCount);
    }

    [Fact]
    public void An_event_written_after_a_torn_line_starts_on_its_own_line()
    {
        using var dir = new TempFolder();
        var file = Written(dir, 1);
        File.AppendAllText(file.Path, "{\"time\":\"2026");

        // Append has to notice that the file does not end in a newline and start a new line first;
        // otherwise this event would be joined to the torn text and lost with it.
        file.Append("analytics", "after the crash", []);

        var read = file.Read();
        Assert.Equal(["event 1", "after the crash"], read.Events.Select(e => e.Name));
        // The torn line is no longer the last one, so its reason has no "cut short" prefix.
        Assert.Equal("not valid JSON", Assert.Single(read.Damaged).Reason);
    }

    [Fact]
    public void A_missing_file_has_no_events_and_an_unreadable_one_reports_why_without_throwing()
    {
        using var dir = new TempFolder();
        var missing = EventFile.InDataFolder(dir.Path).Read();
        // A file that does not exist yet is the normal state before the first event, so it counts
        // as a successful, empty read.
        Assert.True(missing.Ok);
        Assert.Empty(missing.Events);

        // A folder with the file's name forces a read error without depending on file permissions.
        Directory.CreateDirectory(dir.File("events.jsonl"));
        var folder = EventFile.InDataFolder(dir.Path).Read();
        Assert.False(folder.Ok);
        Assert.Contains("cannot read", folder.Error);
    }
}
