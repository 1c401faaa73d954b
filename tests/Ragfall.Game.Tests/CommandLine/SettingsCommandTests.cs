using System.Text.Json;
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

public sealed class SettingsCommandTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ragfall-settings-").FullName;
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    private string DataDir => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The window callback returns 0 at once, so a plain play command still loads its settings and
    /// writes its log, then ends successfully. The comparison with play depends on this.
    /// </summary>
    private int Run(params string[] args)
    {
        _stdout.GetStringBuilder().Clear();
        _stderr.GetStringBuilder().Clear();
        return new CommandDispatcher(_stdout, _stderr, _ => 0, name => name == "XDG_DATA_HOME" ? Path.Combine(_root, "xdg") : null).Run(args);
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// In this place the file is found through `--data-dir` alone. The path is returned for tests
    /// that name it with `--settings`.
    /// </summary>
    private string WriteSettings(string json)
    {
        Directory.CreateDirectory(DataDir);
        string path = Path.Combine(DataDir, DataFolders.SettingsFileName);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>What <c>ragfall settings --json</c> lists, by name.</summary>
    private Dictionary<string, JsonElement> Listed(params string[] extra)
    {
        Assert.Equal(0, Run(["settings", "--json", .. extra]));
        // Every output line must be a JSON object of its own. ToDictionary throws on a repeated
        // key, so a setting listed twice fails here.
        return Lines(_stdout).Select(l => JsonDocument.Parse(l).RootElement).ToDictionary(e => e.GetProperty("name").GetString()!);
    }

    [Fact]
    public void Each_setting_shows_its_value_default_and_what_it_accepts_and_unknown_names_are_listed()
    {
        // One file with three outcomes: a value that is accepted, a value outside the allowed
        // choices that also carries an escape character, and a misspelled name.
        WriteSettings("""{ "ads": { "fill_rate": 0.25 }, "consent": { "region": "mars\u001b[2J" }, "log.levl": "debug" }""");

        Assert.Equal(0, Run("settings", "--data-dir", DataDir));

        var lines = Lines(_stdout);
        Assert.Matches(@"^ads\.fill_rate +  = 0\.25  \(default 1; a number from 0 to 1; set in the file\)$", lines.Single(l => l.StartsWith("ads.fill_rate ", StringComparison.Ordinal)));
        // A refused value leaves the default in force, yet the line still shows what the file
        // said, with the escape character made visible.
        Assert.Contains("= \"eea\"  (default \"eea\"; one of eea, other; the file's value is \"mars\\u001b[2J\" but should be one of eea, other, so the default is used)",
            lines.Single(l => l.StartsWith("consent.region ", StringComparison.Ordinal)));
        Assert.Contains("= 0.5  (default 0.5; a number from 0 to 60)", lines.Single(l => l.StartsWith("analytics.fetch_delay_seconds ", StringComparison.Ordinal)));
        // Unknown names come after the known settings, hence the last line.
        Assert.Contains("(unknown: no setting has this name; the game ignores it)", lines[^1]);
        Assert.StartsWith("log.levl ", lines[^1]);
        Assert.DoesNotContain('\u001b', _stdout.ToString());
        Assert.Equal("", _stderr.ToString());

        var json = Listed("--data-dir", DataDir);
        Assert.Equal((0.25, "file"), (json["ads.fill_rate"].GetProperty("value").GetDouble(), json["ads.fill_rate"].GetProperty("source").GetString()));
        Assert.Equal("refused", json["consent.region"].GetProperty("source").GetString());
        Assert.Equal("unknown", json["log.levl"].GetProperty("source").GetString());
        // The default keeps its JSON type, false and not the text "False", which lets the next
        // test write it back into a settings file.
        Assert.Equal(JsonValueKind.False, json["ads.fail_loads"].GetProperty("default").ValueKind);
    }

    [Theory]
    [InlineData("https://player:hunter2@store.example/ragfall", "https://store.example/ragfall")]   // taken
    [InlineData("http://player:hunter2@store.example/ragfall", "http://store.example/ragfall")]     // refused: not https
    public void An_address_is_listed_without_its_password(string address, string shown)
    {
        WriteSettings($$"""{ "store": { "page_url": "{{address}}" } }""");

        Assert.Equal(0, Run("settings", "--data-dir", DataDir));
        string text = _stdout.ToString();
        var json = Listed("--data-dir", DataDir);

        Assert.Contains(shown, text);
        Assert.DoesNotContain("hunter2", text + _stdout);
        Assert.Contains("store.page_url", json.Keys);
    }

    [Fact]
    public void The_list_is_what_play_reads_no_more_and_no_less()
    {
        // No settings file exists yet, so each entry must report its default as the source.
        var listed = Listed("--data-dir", DataDir);
        Assert.Contains("log.level", listed.Keys);
        Assert.Contains("store.page_url", listed.Keys);
        Assert.Contains("ads.price.app_open", listed.Keys);
        Assert.All(listed.Values, e => Assert.Equal("default", e.GetProperty("source").GetString()));

        // A file that gives every listed setting its default: play knows every name and takes every value.
        string path = WriteSettings(JsonSerializer.Serialize(listed.ToDictionary(p => p.Key, p => p.Value.GetProperty("default"))));
        Assert.Equal(0, Run("--data-dir", DataDir, "--settings", path));
        string log = File.ReadAllText(Path.Combine(DataDir, DataFolders.LogFileName));
        // The count shows that play took every listed name, and the absence of warnings shows that
        // it accepted every value.
        Assert.Contains($"read {listed.Count} values", log);
        Assert.DoesNotContain("[warn] settings:", log);
        // The source tells where a value came from, not whether it differs from the default, so
        // all entries count as "file" here. The names are compared in order.
        Assert.Equal(listed.Keys, Listed("--settings", path).Where(p => p.Value.GetProperty("source").GetString() == "file").Select(p => p.Key));
    }

    [Fact]
    public void The_readme_lists_every_setting_with_its_default()
    {
        // Climbs from the test binaries to the folder holding the marker file, so the tests have
        // to run from inside the source tree.
        var tree = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(tree.FullName, LevelFolders.SourceTreeMarker))) tree = tree.Parent!;
        string readme = File.ReadAllText(Path.Combine(tree.FullName, "README.md"));
        // A row such as "| `a.b` | `1` | text |" splits into five cells with an empty one at each
        // end, so the name is cell 1 and the default cell 2. Requiring a dot in the name leaves
        // out tables about other things.
        var rows = readme.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .Select(l => l.Split('|', StringSplitOptions.TrimEntries))
            .Where(cells => cells.Length > 3 && cells[1].Trim('`').Contains('.', StringComparison.Ordinal))
            .ToDictionary(cells => cells[1].Trim('`'), cells => cells[2]);

        var listed = Listed("--data-dir", DataDir);

        // The raw JSON text is compared, so a text default needs its quotes in the README:
        // `"eea"`, not `eea`.
        foreach (var (name, entry) in listed)
            Assert.True(rows.TryGetValue(name, out var cell) && cell == $"`{entry.GetProperty("default").GetRawText()}`",
                $"README: the settings table should have | `{name}` | `{entry.GetProperty("default").GetRawText()}` |");
        // The reverse check: a README row for a setting that does not exist also fails.
        Assert.Empty(rows.Keys.Except(listed.Keys));
    }

    [Fact]
    public void A_named_file_play_would_refuse_fails_and_a_bad_one_in_the_data_folder_only_warns()
    {
        string bad = Path.Combine(_root, "bad.json");
        File.WriteAllText(bad, """{ "sound": 1, "sound": 0 }""");

        // The exit code is 1 and the reason goes to stderr, but the list is still printed.
        Assert.Equal(1, Run("settings", "--settings", bad));
        Assert.Contains("the key 'sound' appears twice", Assert.Single(Lines(_stderr)));
        Assert.Contains("log.level", _stdout.ToString());

        WriteSettings("{ not json");
        Assert.Equal(0, Run("settings", "--data-dir", DataDir));
        Assert.Contains("not valid settings JSON", Assert.Single(Lines(_stderr)));

        // With no options the data folder comes from XDG_DATA_HOME. A missing file there is only
        // reported, and looking for it must not create the folder.
        Assert.Equal(0, Run("settings"));
        Assert.Contains("no settings file at", Assert.Single(Lines(_stderr)));
        Assert.False(Directory.Exists(Path.Combine(_root, "xdg")));
    }
}
