using System.Text.Json;

namespace Ragfall.Services.Tests;

public class EventFileTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 4, 12, 30, 15, 250, TimeSpan.FromHours(2));

    [Fact]
    public void Each_event_is_one_well_formed_line_with_time_source_name_and_typed_params()
    {
        using var dir = new TempFolder();
        var file = EventFile.InDataFolder(dir.Path, new FixedTime(Noon));

        file.Append("analytics", "unlock_level", [AnalyticsParameter.Int("unlock", 3)]);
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
        var line = Assert.Single(lines);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(text, doc.RootElement.GetProperty("name").GetString());
        Assert.Equal(text, doc.RootElement.GetProperty("params").GetProperty(text).GetString());
    }

    [Fact]
    public void Values_json_cannot_hold_are_kept_as_text_and_earlier_lines_are_kept()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("events.jsonl"), "{\"earlier\":true}\n");
        var file = EventFile.InDataFolder(dir.Path, new FixedTime(Noon));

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
        var file = EventFile.InDataFolder(Path.Combine(dir.Path, "new", "folder"), new FixedTime(Noon));

        file.Append("analytics", "first", []);

        Assert.Single(File.ReadAllLines(file.Path));
    }
}
