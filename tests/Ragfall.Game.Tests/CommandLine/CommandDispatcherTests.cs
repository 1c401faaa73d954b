using Ragfall.Engine;
using Ragfall.Engine.Raylib;

namespace Ragfall.Game.Tests;

/// <summary>Runs the composition root with a stand-in for the window, so nothing opens one.</summary>
public sealed class CommandDispatcherTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ragfall-cli-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private int Run(Func<WindowHostOptions, int> window, params string[] args) =>
        new CommandDispatcher(_stdout, _stderr, window, name => name == "XDG_DATA_HOME" ? Path.Combine(_root, "xdg") : null).Run(args);

    private string LogText => File.ReadAllText(Path.Combine(DataDir, DataFolders.LogFileName));

    [Fact]
    public void Play_opens_the_data_folder_log_and_store_and_hands_them_to_the_window()
    {
        WindowHostOptions? seen = null;
        int code = Run(o =>
        {
            seen = o;
            o.Store!.SetInt("level_unlock", 3);
            o.Log!.Info("from inside the game");
            return 7;
        }, "play", "--data-dir", DataDir, "--size", "600x800", "--seed", "42", "--msaa");

        Assert.Equal(7, code);
        Assert.NotNull(seen);
        Assert.IsType<GameSceneBuilder>(seen.SceneBuilder);
        Assert.Equal((600, 800, 42, true), (seen.Width, seen.Height, seen.Seed, seen.Msaa));
        Assert.Equal(Path.GetFullPath(DataDir), seen.DataFolder);
        Assert.Null(seen.ScreenshotPath);
        Assert.Contains("from inside the game", LogText);

        using var log = new Log();
        using var store = SqliteStore.Open(Path.Combine(DataDir, SqliteStore.FileName), log);
        Assert.Equal(3, store.GetInt("level_unlock"));
    }

    [Fact]
    public void Sample_screenshots_and_the_default_data_folder_are_wired_through()
    {
        WindowHostOptions? seen = null;
        Assert.Equal(0, Run(o => { seen = o; return 0; }, "--sample", "--screenshot", Path.Combine(_root, "shot.png"), "--frames", "12"));

        Assert.IsType<SampleSceneBuilder>(seen!.SceneBuilder);
        Assert.Equal(Path.Combine(_root, "shot.png"), seen.ScreenshotPath);
        Assert.Equal(12, seen.Frames);
        Assert.Equal(1, seen.Seed);
        Assert.Equal(Path.Combine(_root, "xdg", "ragfall"), seen.DataFolder);
        Assert.True(File.Exists(Path.Combine(_root, "xdg", "ragfall", SqliteStore.FileName)));
    }

    [Fact]
    public void A_garbage_progress_file_is_kept_aside_logged_and_the_game_still_runs()
    {
        Directory.CreateDirectory(DataDir);
        string db = Path.Combine(DataDir, SqliteStore.FileName);
        File.WriteAllText(db, "this is not what the game wrote, it is just text where the store should be");

        bool persistent = false;
        int code = Run(o =>
        {
            o.Store!.SetInt("coins", 5);
            persistent = o.Store.GetInt("coins") == 5;
            return 0;
        }, "--data-dir", DataDir);

        Assert.Equal(0, code);
        Assert.True(persistent);
        string kept = Assert.Single(Directory.GetFiles(DataDir, SqliteStore.FileName + ".damaged-*"));
        Assert.Matches(@"\.damaged-\d{8}-\d{6}$", kept);
        Assert.StartsWith("this is not what the game wrote", File.ReadAllText(kept));
        Assert.Contains("[error] store:", LogText);
    }

    [Fact]
    public void Settings_set_the_log_level_and_unknown_names_are_reported()
    {
        Directory.CreateDirectory(DataDir);
        string settings = Path.Combine(_root, "my-settings.json");
        File.WriteAllText(settings, """{ "log": { "level": "warning" }, "no_such_setting": 1 }""");

        Assert.Equal(0, Run(o => { o.Log!.Info("quiet info"); o.Log.Warning("loud warning"); return 0; },
            "--data-dir", DataDir, "--settings", settings));

        Assert.DoesNotContain("quiet info", LogText);
        Assert.Contains("loud warning", LogText);
        Assert.Contains("'no_such_setting'", LogText);
    }

    [Fact]
    public void A_crash_in_the_game_is_logged_to_the_file_and_exits_1()
    {
        int code = Run(_ => throw new InvalidOperationException("the doll fell through the floor"), "--data-dir", DataDir);

        Assert.Equal(1, code);
        Assert.Contains("the doll fell through the floor", LogText);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_one_line_error()
    {
        Directory.CreateDirectory(_root);
        string blocked = Path.Combine(_root, "a-file");
        File.WriteAllText(blocked, "");

        int code = Run(_ => throw new InvalidOperationException("must not start"), "--data-dir", Path.Combine(blocked, "data"));

        Assert.Equal(1, code);
        Assert.Single(_stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot use the data folder", _stderr.ToString());
    }
}
