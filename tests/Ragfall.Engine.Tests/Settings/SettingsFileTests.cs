/*
 * Exercises SettingsFile from reading JSON to reporting: typed reads with defaults and ranges, one
 * warning for a bad value or an unknown name, and one error for a file that cannot be used at all.
 * Most tests write a settings.json into a temporary folder, load it with a log backed by a memory
 * sink, read values through the Get methods and then inspect both the settings object and the
 * captured lines. Which names count as unknown depends on what has been read, so the reads have to
 * come before that check.
 */
namespace Ragfall.Engine.Tests;

public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the captured
    /// lines start empty every time.
    /// </summary>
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
    private int Errors => _sink.Lines.Count(l => l.Level == LogLevel.Error);

    /// <summary>Loads on another thread so a read that blocks fails the test instead of hanging the run.</summary>
    private SettingsFile LoadWithin(string path)
    {
        // Wait also rethrows whatever Load throws, so a crash fails the test as surely as a
        // time-out does.
        var load = Task.Run(() => SettingsFile.Load(path, _log));
        Assert.True(load.Wait(TimeSpan.FromSeconds(20)), $"loading {path} did not return");
        return load.Result;
    }

    [Fact]
    public void Values_are_read_by_type_from_nested_objects_and_dotted_names()
    {
        // The comment and the trailing comma are both outside strict JSON, so the loader has to
        // allow them.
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
        // A whole number in the file satisfies a float read too: the same 3 comes back as 3f
        // without a warning.
        Assert.Equal(3f, settings.GetFloat("ads.delay_seconds", 1f));
        Assert.False(settings.GetBool("ads.banner.on", true));
        Assert.Equal("https://example.org/ragfall", settings.GetString("store.page", ""));
        Assert.Equal(0, settings.GetInt("vibrate", 1, 0, 1));
        Assert.Equal(7, settings.GetInt("not.in.file", 7));
        // Every name in the file has been asked for by now, and a name that was asked for but is
        // absent from the file is not an unknown one.
        Assert.Empty(settings.ReportUnknown());
        Assert.Equal(0, Warnings);
    }

    /// <summary>
    /// The rows fail for different reasons: a wrong JSON type, a fraction or an out-of-range number
    /// for an int, or a number too big for the type itself, such as 1e39 against a float maximum of
    /// about 3.4e38. A null counts as malformed, not as absent.
    /// </summary>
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
        // Reading the same name three times would give three warnings if each refusal were logged;
        // the count below must be 1.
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
        // A refused value still belongs to a name that was asked for, so it is not reported a
        // second time as unknown.
        Assert.Empty(settings.ReportUnknown());
        Assert.Null(settings.Problem);
    }

    [Fact]
    public void Every_read_leaves_one_entry_with_its_default_what_it_accepts_and_the_value_in_use()
    {
        var settings = Load("""{ "n": 3, "f": 7.5, "b": false, "s": " ", "c": "LOUD", "typo": 1, "ads": { "tpyo": 2 } }""");

        settings.GetInt("n", 1, 0, 10);
        settings.GetFloat("f", 0.5f, 0f, 1f);
        settings.GetBool("b", true);
        settings.GetString("s", "x", notBlank: true);
        // "LOUD" is accepted without regard to case, and the entry below records the spelling from
        // the allowed list, "loud".
        settings.GetChoice("c", "quiet", "quiet", "loud");
        settings.GetString("missing", "", allowed: "a file path, or empty for none");
        settings.GetInt("any", -4);
        // This repeated read adds no entry: the list below has "n" once, at the place of its first
        // read.
        settings.GetInt("n", 1, 0, 10);

        // A refused entry keeps the default as its value in use and carries the reason: 7.5 lies
        // above 1, so "f" stays at 0.5.
        Assert.Equal(
        [
            new SettingEntry("n", 1, 3, "a whole number from 0 to 10", SettingSource.File),
            new SettingEntry("f", 0.5f, 0.5f, "a number from 0 to 1", SettingSource.Refused, "is 7.5 but should be a number from 0 to 1"),
            new SettingEntry("b", true, false, "true or false", SettingSource.File),
            new SettingEntry("s", "x", "x", "text that is not blank", SettingSource.Refused, "is \" \" but should be text that is not blank"),
            new SettingEntry("c", "quiet", "loud", "one of quiet, loud", SettingSource.File),
            new SettingEntry("missing", "", "", "a file path, or empty for none", SettingSource.Default),
            new SettingEntry("any", -4, -4, "a whole number", SettingSource.Default),
        ], settings.Entries);
        Assert.Equal(["typo", "ads.tpyo"], settings.UnknownNames);
        // Both warnings come from the refused "f" and "s". Looking at UnknownNames logs nothing,
        // unlike calling ReportUnknown.
        Assert.Equal(2, Warnings);
    }

    [Fact]
    public void An_unusable_file_leaves_entries_on_their_defaults_and_no_unknown_names()
    {
        var settings = Load("""{ "n": 3, "n": 4 }""");

        // The duplicate key rejects the file as a whole, so the read gives 1 rather than 3 or 4,
        // and the entry's source is Default, not Refused.
        Assert.Equal(1, settings.GetInt("n", 1, 0, 10));

        Assert.Equal([new SettingEntry("n", 1, 1, "a whole number from 0 to 10", SettingSource.Default)], settings.Entries);
        Assert.Empty(settings.UnknownNames);
    }

    [Fact]
    public void Names_nobody_asks_for_are_reported_once_each()
    {
        var settings = Load("""{ "sound": 1, "ads": { "fil_rate": 0.5, "delay": 2 }, "typo_key": true }""");
        settings.GetInt("sound", 0);
        settings.GetInt("ads.delay", 0);

        // Sorted first, so the test does not depend on the order in which the names are reported.
        Assert.Equal(["ads.fil_rate", "typo_key"], settings.ReportUnknown().Order());
        // The first call used up both names; this one returns nothing and adds no warning, which
        // keeps the count at 2.
        Assert.Empty(settings.ReportUnknown());
        Assert.Equal(2, Warnings);
        Assert.True(_sink.Contains("'ads.fil_rate'", LogLevel.Warning));
    }

    /// <summary>
    /// The rows cover broken JSON, a root that is not an object, and a name given twice, either
    /// inside one object or once nested and once dotted. In the last two rows C# turns the escapes
    /// into raw control characters within the file.
    /// </summary>
    [Theory]
    [InlineData("this is not json", "is not valid settings JSON")]
    [InlineData("""{ "sound": 1 """, "is not valid settings JSON")]
    [InlineData("[1, 2, 3]", "holds a JSON list, not an object")]
    [InlineData("", "is not valid settings JSON")]
    [InlineData("{ \"sound\": 1,\n  \"sound\": 0 }", "the key 'sound' appears twice at the top level (line 2)")]
    [InlineData("""{ "ads": { "rate": 1, "delay": 2, "rate": 0 } }""", "the key 'rate' appears twice in $.ads (line 1)")]
    [InlineData("""{ "ads": { "rate": 1 }, "ads.rate": 2 }""", "the setting 'ads.rate' is given twice")]
    [InlineData("{ \"a\": 1,\n\n \"b\": \"caf\u00e9\" }\u0001", "is not valid settings JSON")]
    [InlineData("{ \"sound\": tru\u0007e,\n\"x\u001b[2J\": 1 }", "is not valid settings JSON: 'tru\\u0007e,\\n")]
    public void A_file_that_is_not_one_settings_object_is_one_error_naming_it_and_every_default(string content, string problem)
    {
        string path = _folder.File("settings.json");
        File.WriteAllText(path, content);

        var settings = SettingsFile.Load(path, _log);

        Assert.Equal(1, settings.GetInt("sound", 1));
        // Some rows hold a readable ads.rate before the fault, yet the read gives 5: nothing from
        // a rejected file is used.
        Assert.Equal(5, settings.GetInt("ads.rate", 5));
        Assert.Null(settings.Path);
        Assert.Contains(problem, settings.Problem);
        var error = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Line);
        Assert.Contains(problem, error.Line);
        // A raw control character from the content, such as a line feed, could split one log entry
        // into two, so it must appear escaped.
        Assert.DoesNotContain(error.Line, char.IsControl);
    }

    [Fact]
    public void A_missing_file_means_every_default_and_is_no_problem()
    {
        var settings = SettingsFile.Load(_folder.File("settings.json"), _log);

        Assert.Equal(1, settings.GetInt("sound", 1));
        Assert.Null(settings.Path);
        Assert.Null(settings.Problem);
        Assert.Equal(0, Warnings + Errors);
        Assert.True(_sink.Contains("no file", LogLevel.Info));
    }

    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "named pipe", "is a named pipe, not a regular file" },
        { "device", "is a character device, not a regular file" },
        { "folder", "is a folder, not a regular file" },
        { "too large", "is 1,048,589 bytes, over the 1 MiB" },
        { "not UTF-8", "is not valid UTF-8 text at byte 18 (line 3)" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_cannot_be_read_as_text_is_one_error_not_a_hang_or_a_crash(string kind, string problem)
    {
        string path = _folder.File("settings.json");
        switch (kind)
        {
            // Opening a pipe for reading normally blocks until a writer appears, and none does
            // here.
            case "named pipe": MakeFifo(path); break;
            // This device never reaches an end, so reading it to the end of the file would not
            // return.
            case "device": path = "/dev/zero"; break;
            case "folder": Directory.CreateDirectory(path); break;
            // The opening text is 12 bytes, the padding 1,048,576 and the closing brace 1, which
            // makes the expected 1,048,589.
            case "too large": File.WriteAllText(path, "{ \"sound\": 0" + new string(' ', 1 << 20) + "}"); break;
            case "not UTF-8": File.WriteAllBytes(path, [.. "{\n \"a\": 1,\n \"b\": \""u8, 0xC3, 0x28, .. "\" }"u8]); break;
        }

        var settings = LoadWithin(path);

        Assert.Equal(1, settings.GetInt("sound", 1));
        Assert.Contains(problem, settings.Problem);
        var error = Assert.Single(_sink.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"\"{path}\" {problem}", error.Line);
    }

    [Fact]
    public void Outside_values_and_names_are_logged_escaped_and_short()
    {
        string huge = new string('x', 900_000);
        var settings = Load($$"""
            {
              "sound": "1\n12:00:00.000 [error] forged line",
              "vibrate": "{{huge}}",
              "typo\r\n12:00:00.000 [error] another": true,
              "name\u202ehidden": 1
            }
            """);

        Assert.Equal(1, settings.GetInt("sound", 1, 0, 1));
        Assert.Equal(0, settings.GetInt("vibrate", 0, 0, 1));
        Assert.Equal(2, settings.ReportUnknown().Count);

        // Two refused values and two unknown names make four.
        Assert.Equal(4, Warnings);
        Assert.All(_sink.Lines, l =>
        {
            Assert.DoesNotContain('\n', l.Line);
            Assert.DoesNotContain('\r', l.Line);
            Assert.DoesNotContain('\u202e', l.Line);
            // The limit holds only if the 900,000-character value is cut short; its full length is
            // stated in the line instead.
            Assert.True(l.Line.Length < 400, $"a {l.Line.Length}-character line");
        });
        Assert.True(_sink.Contains("\"1\\n12:00:00.000 [error] forged line\"", LogLevel.Warning));
        Assert.True(_sink.Contains("'typo\\r\\n12:00:00.000 [error] another'", LogLevel.Warning));
        Assert.True(_sink.Contains("'name\\u202ehidden'", LogLevel.Warning));
        Assert.True(_sink.Contains("(900000 characters)", LogLevel.Warning));
    }

    private static void MakeFifo(string path) => SpecialFiles.MakeFifo(path);

    [Fact]
    public void A_default_outside_its_own_range_is_a_programming_error()
    {
        var settings = SettingsFile.Defaults(_log);
        // 11 lies above the maximum of 10, and "Loud" below is not among the choices. Such a
        // default comes from the calling code, so it throws, where a bad value in a file only
        // warns.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetInt("n", 11, 0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.GetChoice("n", "Loud", "Debug", "Info"));
    }
}
