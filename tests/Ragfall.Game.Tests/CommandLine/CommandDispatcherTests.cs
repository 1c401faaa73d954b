/*
 * Checks CommandDispatcher from the argument list to the exit code, the console output and the
 * files left behind. Run and RunIn pass it a delegate in place of the window; the delegate
 * receives the finished WindowHostOptions, can act as the game through its store and log, and
 * returns the exit code. xUnit creates a new instance of the class for each test, so each has its
 * own temporary folder and output writers. After the run, the tests read the log, the store or the
 * captured text.
 */
using Ragfall.Engine;
using Ragfall.Engine.Raylib;

namespace Ragfall.Game.Tests;

/// <summary>Runs the composition root with a stand-in for the window, so nothing opens one.</summary>
public sealed class CommandDispatcherTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder exists once a test or the dispatcher creates it. The GUID keeps
    /// tests from meeting in the same folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "ragfall-cli-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    private string DataDir => Path.Combine(_root, "data");

    public void Dispose()
    {
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException,
        // so it is ignored here along with files still in use.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The two nulls leave the level folder and the working directory to the dispatcher's own
    /// choice.
    /// </summary>
    private int Run(Func<WindowHostOptions, int> window, params string[] args) => RunIn(null, null, window, args);

    /// <summary>
    /// The environment lookup answers only for XDG_DATA_HOME and points it into the test folder.
    /// Other names give null, so the machine's own settings cannot leak in and the default data
    /// folder stays inside the test folder.
    /// </summary>
    private int RunIn(string? levelFolder, string? workingDirectory, Func<WindowHostOptions, int> window, params string[] args) =>
        new CommandDispatcher(_stdout, _stderr, window, name => name == "XDG_DATA_HOME" ? Path.Combine(_root, "xdg") : null,
            levelFolder, workingDirectory).Run(args);

    /// <summary>
    /// Counted from the level files themselves, so the limits in the tests follow when levels are
    /// added or removed.
    /// </summary>
    private static readonly int ShippedLevels = new LevelLoader().LoadAll(LevelLoader.DefaultFolder).datas.Count;

    /// <summary>
    /// The dispatcher turns an exception from the window into exit code 1, so a test expecting 1
    /// cannot rely on the code alone and also checks the message.
    /// </summary>
    private static int NoWindow(WindowHostOptions _) => throw new InvalidOperationException("the window must not open");

    /// <summary>
    /// Empty entries are removed so that the final newline does not count as a line; Assert.Single
    /// on this then proves a one-line message.
    /// </summary>
    private string[] StderrLines => _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private string LogText => File.ReadAllText(Path.Combine(DataDir, DataFolders.LogFileName));

    [Fact]
    public void Play_opens_the_data_folder_log_and_store_and_hands_them_to_the_window()
    {
        WindowHostOptions? seen = null;
        // The delegate stands in for a running game: it writes through the store and log it was
        // handed, and its 7 must come back unchanged as the exit code.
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
        // Opened anew after the run has ended, so the 3 must have reached the file and not just
        // the game's memory.
        using var store = SqliteStore.Open(Path.Combine(DataDir, SqliteStore.FileName), log);
        Assert.Equal(3, store.GetInt("level_unlock"));
    }

    [Fact]
    public void Sample_screenshots_and_the_default_data_folder_are_wired_through()
    {
        WindowHostOptions? seen = null;
        // The screenshot's folder must exist beforehand, since play refuses a path whose folder is
        // missing.
        Directory.CreateDirectory(_root);
        Assert.Equal(0, Run(o => { seen = o; return 0; }, "--sample", "--screenshot", Path.Combine(_root, "shot.png"), "--frames", "12"));

        Assert.IsType<SampleSceneBuilder>(seen!.SceneBuilder);
        Assert.Equal(Path.Combine(_root, "shot.png"), seen.ScreenshotPath);
        Assert.Equal(12, seen.Frames);
        // Without --seed the seed is 1, and without --data-dir the data goes into a ragfall folder
        // under XDG_DATA_HOME.
        Assert.Equal(1, seen.Seed);
        Assert.Equal(Path.Combine(_root, "xdg", "ragfall"), seen.DataFolder);
        Assert.True(File.Exists(Path.Combine(_root, "xdg", "ragfall", SqliteStore.FileName)));
    }

    [Fact]
    public void A_garbage_progress_file_is_kept_aside_logged_and_the_game_still_runs()
    {
        Directory.CreateDirectory(DataDir);
        string db = Path.Combine(DataDir, SqliteStore.FileName);
        // Plain text is no SQLite database, so opening the store fails and the recovery path runs.
        File.WriteAllText(db, "this is not what the game wrote, it is just text where the store should be");

        bool persistent = false;
        int code = Run(o =>
        {
            o.Store!.SetInt("coins", 5);
            // Reading the value back inside the game shows that the store it was given in place of
            // the damaged one accepts writes.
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
        // The file mixes a known setting with an unknown one: the unknown name is only reported,
        // and the level still takes effect, so the info line is dropped and the warning kept.
        File.WriteAllText(settings, """{ "log": { "level": "warning" }, "no_such_setting": 1 }""");

        Assert.Equal(0, Run(o => { o.Log!.Info("quiet info"); o.Log.Warning("loud warning"); return 0; },
            "--data-dir", DataDir, "--settings", settings));

        Assert.DoesNotContain("quiet info", LogText);
        Assert.Contains("loud warning", LogText);
        Assert.Contains("'no_such_setting'", LogText);
    }

    /// <summary>
    /// The cases are a doubled key, JSON cut off in the middle, and null, for which a folder is
    /// created at the settings path.
    /// </summary>
    [Theory]
    [InlineData("""{ "sound": 1, "sound": 0 }""", "appears twice")]
    [InlineData("""{ "sound": """, "not valid settings JSON")]
    [InlineData(null, "not a regular file")]
    public void A_named_settings_file_that_cannot_be_used_stops_play_with_one_line(string? content, string reason)
    {
        Directory.CreateDirectory(_root);
        string settings = Path.Combine(_root, "bad-settings");
        if (content is null) Directory.CreateDirectory(settings);
        else File.WriteAllText(settings, content);

        int code = Run(NoWindow, "--data-dir", DataDir, "--settings", settings);

        Assert.Equal(1, code);
        Assert.Contains(reason, Assert.Single(StderrLines));
    }

    [Fact]
    public void A_bad_settings_file_in_the_data_folder_only_falls_back_to_the_defaults()
    {
        Directory.CreateDirectory(DataDir);
        // Unlike a file named with --settings, a broken one found in the data folder does not stop
        // play; the run still returns 0 and the log tells of the defaults.
        File.WriteAllText(Path.Combine(DataDir, DataFolders.SettingsFileName), "{ not json");

        Assert.Equal(0, Run(_ => 0, "--data-dir", DataDir));
        Assert.Contains("using the defaults", LogText);
    }

    [Fact]
    public void A_crash_in_the_game_is_logged_to_the_file_and_exits_1()
    {
        // The exception leaves the window delegate and must end up in the log file, with exit code
        // 1 instead of escaping from Run.
        int code = Run(_ => throw new InvalidOperationException("the doll fell through the floor"), "--data-dir", DataDir);

        Assert.Equal(1, code);
        Assert.Contains("the doll fell through the floor", LogText);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_one_line_error()
    {
        Directory.CreateDirectory(_root);
        string blocked = Path.Combine(_root, "a-file");
        // A regular file stands where the parent folder should be, so creating the data folder
        // below it must fail.
        File.WriteAllText(blocked, "");

        int code = Run(_ => throw new InvalidOperationException("must not start"), "--data-dir", Path.Combine(blocked, "data"));

        Assert.Equal(1, code);
        Assert.Single(_stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot use the data folder", _stderr.ToString());
    }

    /// <summary>
    /// The texts in braces are filled in at run time, because attribute arguments must be constants
    /// and neither the level count nor the temporary path is one. Usage mistakes give 2, paths that
    /// cannot be used give 1.
    /// </summary>
    [Theory]
    [InlineData("sim --level {levels+1} --limb head --power 1", 2, "--level {levels+1}: there are {levels} levels")]
    [InlineData("--level {levels+1}", 2, "--level {levels+1}: there are {levels} levels")]
    [InlineData("sim --level 1 --limb 3 --power 1", 2, "--limb wants one of head, body")]
    [InlineData("--screenshot {root}/no-such-folder/s.png", 1, "the folder {root}/no-such-folder does not exist")]
    [InlineData("--screenshot {root}", 1, "that is a folder")]
    public void Refusals_are_one_line_with_the_exit_code_the_readme_gives(string line, int exitCode, string message)
    {
        // The root must exist for the case that passes it as a folder and for the listing at the
        // end. The default data folder would also land under it, so an early creation would show
        // up there.
        Directory.CreateDirectory(_root);
        // With 20 levels, for example, the first case asks for level 21 and expects "there are 20
        // levels". The same filling serves the command line and the expected message.
        string Fill(string text) => text.Replace("{levels+1}", (ShippedLevels + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("{levels}", ShippedLevels.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("{root}", _root);

        int code = Run(NoWindow, Fill(line).Split(' '));

        Assert.Equal(exitCode, code);
        Assert.Contains(Fill(message), Assert.Single(StderrLines));
        Assert.Equal("", _stdout.ToString());
        // Nothing was made on the way: no data folder, no screenshot folder.
        Assert.Empty(Directory.GetFileSystemEntries(_root));
    }

    [Fact]
    public void Bad_level_files_stop_play_and_sim_with_exit_1_naming_the_file()
    {
        string levels = Path.Combine(_root, "levels");
        Directory.CreateDirectory(levels);
        // The list is valid JSON but names a file that does not exist, so loading fails on
        // gone.json.
        File.WriteAllText(Path.Combine(levels, LevelLoader.ListFileName), """{ "levels": ["gone.json"] }""");

        Assert.Equal(1, RunIn(levels, null, NoWindow, "--data-dir", DataDir));
        Assert.Contains("gone.json", Assert.Single(StderrLines));
        Assert.Contains("gone.json", LogText);

        // Both runs write to the same writer, so the first message must go before the second can
        // be counted as a single line.
        _stderr.GetStringBuilder().Clear();
        Assert.Equal(1, RunIn(levels, null, NoWindow, "sim", "--level", "1", "--limb", "head", "--power", "1"));
        Assert.Contains("gone.json", Assert.Single(StderrLines));
    }

    [Fact]
    public void The_launch_options_reach_the_game_and_the_bot_sits_on_the_windows_input()
    {
        WindowHostOptions? seen = null;
        Assert.Equal(0, Run(o => { seen = o; return 0; }, "--data-dir", DataDir, "--level", "9", "--autoplay", "--frames", "240", "--screen", "settings"));

        var services = Assert.IsType<GameSceneBuilder>(seen!.SceneBuilder).Services;
        Assert.Equal((9, "settings"), (services.Launch.Level, services.Launch.Screen));
        Assert.IsType<AutoPlayer>(services.Launch.AutoPlayer);
        Assert.NotNull(seen.InputFilter);
        var window = new ScriptedInput();
        // The filter must return another input object than the window's own, which shows that the
        // bot is placed in between.
        Assert.NotSame(window, seen.InputFilter(window));
        Assert.Null(seen.ScreenshotPath);
        // No store address ships: the rating popup's store step only logs.
        Assert.Equal("", services.StorePageUrl);
        Assert.IsType<SqliteStore>(seen.Store);
    }

    /// <summary>
    /// No screen, home and consent keep the launch questions and ads; the other screens listed go
    /// without both.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("home", true)]
    [InlineData("consent", true)]
    [InlineData("settings", false)]
    [InlineData("shop", false)]
    [InlineData("win", false)]
    public void A_look_at_one_screen_goes_without_the_launch_questions_and_ads(string? screen, bool adsAndConsent)
    {
        WindowHostOptions? seen = null;
        string[] args = screen is null ? ["--data-dir", DataDir] : ["--data-dir", DataDir, "--screen", screen];
        Assert.Equal(0, Run(o => { seen = o; return 0; }, args));

        var services = Assert.IsType<GameSceneBuilder>(seen!.SceneBuilder).Services;
        Assert.Equal(adsAndConsent, services.AdsAndConsent);
    }

    [Fact]
    public void The_made_up_win_screen_plays_on_a_copy_and_leaves_the_saved_progress_alone()
    {
        Directory.CreateDirectory(DataDir);
        // The store is closed again before the run, so the dispatcher finds a finished progress
        // file with 3 stars in it.
        using (var log = new Log())
        using (var saved = SqliteStore.Open(Path.Combine(DataDir, SqliteStore.FileName), log))
            saved.SetInt("level_star_0", 3);

        Assert.Equal(0, Run(o =>
        {
            // These writes land in the copy: the game reads back 1, while the file on disk must
            // still say 3 afterwards.
            o.Store!.SetInt("level_star_0", 1);
            o.Store.SetInt("coin", 100);
            Assert.Equal(1, o.Store.GetInt("level_star_0"));
            return 0;
        }, "--data-dir", DataDir, "--screen", "win"));

        using var check = new Log();
        using var store = SqliteStore.Open(Path.Combine(DataDir, SqliteStore.FileName), check);
        Assert.Equal(3, store.GetInt("level_star_0"));
        // HasKey tells a coin entry that was never written from one stored as zero.
        Assert.False(store.HasKey("coin"));
        Assert.Contains("saves nothing", LogText);
    }

    [Fact]
    public void Levels_check_reads_the_source_tree_it_is_run_from_and_says_which_folder()
    {
        string tree = Path.Combine(_root, "tree");
        string treeLevels = Path.Combine(tree, "content", "levels");
        Directory.CreateDirectory(treeLevels);
        foreach (var file in Directory.GetFiles(LevelLoader.DefaultFolder, "*.json")) File.Copy(file, Path.Combine(treeLevels, Path.GetFileName(file)));
        // The marker file makes this folder count as a source tree. The command is run from
        // src/Ragfall, two levels further down, so the tree has to be found by searching upward.
        File.WriteAllText(Path.Combine(tree, LevelFolders.SourceTreeMarker), "<Solution />");
        string deep = Directory.CreateDirectory(Path.Combine(tree, "src", "Ragfall")).FullName;

        Assert.Equal(0, RunIn(null, deep, NoWindow, "levels", "check"));
        Assert.Contains($"levels ok in {treeLevels}", _stdout.ToString());

        // Outside a source tree the levels beside the executable are checked.
        _stdout.GetStringBuilder().Clear();
        // The test root lies above the tree and holds no marker itself, so the search finds no
        // source tree from here.
        Assert.Equal(0, RunIn(null, _root, NoWindow, "levels", "check"));
        Assert.Contains($"levels ok in {LevelLoader.DefaultFolder}", _stdout.ToString());

        // A broken file in the tree is found there, not hidden by the copy beside the executable.
        File.AppendAllText(Path.Combine(treeLevels, "level01.json"), "}");
        // Clears the earlier reports, so the file name checked below comes from this run. The
        // check reports its failure on standard output, not on standard error.
        _stdout.GetStringBuilder().Clear();
        Assert.Equal(1, RunIn(null, deep, NoWindow, "levels", "check"));
        Assert.Contains("level01.json", _stdout.ToString());
    }
}
