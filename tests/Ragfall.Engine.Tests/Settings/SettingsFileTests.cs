namespace Ragfall.Engine.Tests;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log;

    public SettingsFileTests() => _log = new Log().AddSink(_sink);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private SettingsFile Load(string json)
    {
        string path = _folder.File("settings.json");
        File.WriteAllText(path, json);
        return SettingsFile.Load(path, _log);
    }

    private int Warnings => _sink.Lines.Count(l => l.Level == LogLevel.Warning);

    [Fact]
    public void Values_are_read_by_type_from_nested_objects_and_dotted_names()
    {
        var settings = Load("""
            {
              // hand-edited files have comments
              "ads": { "fill_rate": 0.25, "delay_seconds": 3, "banner": { "on": false } },
              "store.page": "https://example.org/ragfall",
              "vibrate": 0,
            }
            """);

        Assert.Equal(0.25f, settings.GetFloat("ads.fill_rate", 1f, 0f, 1f));
        Assert.Equal(3, settings.GetInt("ads.delay_seconds", 1, 0, 60));
        Assert.Equal(3f, settings.GetFloat("ads.delay_seconds", 1f));
        Assert.False(settings.GetBool("ads.banner.on", true));
        Assert.Equal("https://example.org/ragfall", settings.GetString("store.page", ""));
        Assert.Equal(0, settings.GetInt("vibrate", 1, 0, 1));
        Assert.Equal(7, settings.GetInt("not.in.file", 7));
        Assert.Empty(settings.ReportUnknown());
        Assert.Equal(0, Warnings);
    }

    [Theory]
    [InlineData("""{ "n": "3" }""", "int")]
    [InlineData("""{ "n": 2.5 }""", "int")]
    [InlineData("""{ "n": 11 }""", "int")]
    [InlineData("""{ "n": -1 }""", "int")]
    [InlineData("""{ "n": 99999999999 }""", "int")]
    [InlineData("""{ "n": 1e39 }""", "float")]
    [InlineData("""{ "n": 1.5 }""", "float")]
    [InlineData("""{ "n": null }""", "float")]
    [InlineData("""{ "n": 1 }""", "bool")]
    [InlineData("""{ "n": "true" }""", "bool")]
    [InlineData("""{ "n": 5 }""", "string")]
    [InlineData("""{ "n": ["a"] }""", "string")]
    [InlineData("""{ "n": "loud" }""", "choice")]
    [InlineData("""{ "n": { } }""", "int")]
    public void A_malformed_value_gives_the_default_and_is_reported_once_by_name(string json, string type)
    {
        var settings = Load(json);
        for (int i = 0; i < 3; i++)
        {
            switch (type)
            {
                case "int": Assert.Equal(4, settings.GetInt("n", 4, 0, 10)); break;
                case "float": Assert.Equal(0.5f, settings.GetFloat("n", 0.5f, 0f, 1f)); break;
                case "bool": Assert.True(settings.GetBool("n", true)); break;
                case "string": Assert.Equal("dflt", settings.GetString("n", "dflt")); break;
                case "choice": Assert.Equal("Info", settings.GetChoice("n", "Info", "Debug", "Info")); break;
            }
        }

        Assert.Equal(1, Warnings);
        Assert.True(_sink.Contains("'n'", LogLevel.Warning));
        Assert.Empty(settings.ReportUnknown());
    }

    [Fact]
    public void Names_nobody_asks_for_are_reported_once_each()
    {
        var settings = Load("""{ "sound": 1, "ads": { "fil_rate": 0.5, "delay": 2 }, "typo_key": true }""");
        settings.GetInt("sound", 0);
        settings.GetInt("ads.delay", 0);

        Assert.Equal(["ads.fil_rate", "typo_key"], settings.ReportUnknown().Order());
        Assert.Empty(settings.ReportUnknown());
        Assert.Equal(2, Warnings);
        Assert.True(_sink.Contains("'ads.fil_rate'", LogLevel.Warning));
    }

    [Theory]
    [InlineData("this is not json", true)]
    [InlineData("""{ "sound": 1 """, true)]
    [InlineData("[1, 2, 3]", true)]
    [InlineData("", true)]
    [InlineData(null, false)]
    public void A_missing_or_unreadable_file_means_every_default(string? content, bool reported)
    {
        string path = _folder.File("settings.json");
        if (content is not null) File.WriteAllText(path, content);

        var settings = SettingsFile.Load(path, _log);

        Assert.Equal(1, settings.GetInt("sound", 1));
        Assert.Equal("en", settings.GetString("language", "en"));
        Assert.Null(settings.Path);
        Assert.Equal(reported ? 1 : 0, Warnings);
        if (reported) Assert.True(_sink.Contains(path, LogLevel.Warning));
    }

    [Fact]
    public void A_default_outside_its_own_range_is_a_programming_error()
    {
        var settings = SettingsFile.Defaults(_log);
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetInt("n", 11, 0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetChoice("n", "Loud", "Debug", "Info"));
    }
}
