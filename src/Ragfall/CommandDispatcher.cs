using Ragfall.Engine;
using Ragfall.Engine.Raylib;
using Ragfall.Game;
using Ragfall.Services;

namespace Ragfall;

/// <summary>
/// The composition root: parses the arguments, opens the data folder, the log, the settings, the
/// store and the desktop services, and hands them to the window. The window itself is passed in,
/// so all of this runs in tests without one. Exit codes: 0 done, 1 a failure while running, 2 bad
/// arguments (one line on stderr).
/// </summary>
public sealed class CommandDispatcher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    private readonly TextWriter _stdout;
    private readonly TextWriter _stderr;
    private readonly Func<WindowHostOptions, int> _runWindow;
    private readonly Func<string, string?> _environment;
    private readonly string _levelFolder;
    private readonly string _workingDirectory;

    /// <param name="levelFolder">the levels the game and the simulator play; by default those beside the executable</param>
    /// <param name="workingDirectory">where <c>levels check</c> starts looking for the source tree; by default the current directory</param>
    public CommandDispatcher(TextWriter stdout, TextWriter stderr, Func<WindowHostOptions, int> runWindow,
        Func<string, string?>? environment = null, string? levelFolder = null, string? workingDirectory = null)
    {
        _stdout = stdout;
        _stderr = stderr;
        _runWindow = runWindow;
        _environment = environment ?? Environment.GetEnvironmentVariable;
        _levelFolder = levelFolder ?? LevelLoader.DefaultFolder;
        _workingDirectory = workingDirectory ?? Environment.CurrentDirectory;
    }

    public int Run(IReadOnlyList<string> args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Help is { } help)
        {
            help(_stdout);
            return ExitOk;
        }
        if (!parsed.Ok) return Usage(parsed.Error!);

        var options = parsed.Options!;
        return options.Command switch
        {
            AppCommand.LevelsCheck => LevelsCheck(),
            AppCommand.LevelsSolve => LevelsSolve(options),
            AppCommand.Sim => Sim(options),
            AppCommand.Replay => Replay(options),
            AppCommand.Events => Events(options),
            AppCommand.Settings => Settings(options),
            _ => Play(options),
        };
    }

    private int Usage(string error)
    {
        _stderr.WriteLine($"ragfall: {error} (see ragfall --help)");
        return ExitUsage;
    }

    private int Failed(string error)
    {
        _stderr.WriteLine($"ragfall: {error}");
        return ExitFailed;
    }

    private int LevelsCheck()
    {
        string folder = LevelFolders.ForCheck(_workingDirectory, _levelFolder);
        try
        {
            return new LevelCheck(new LevelLoader()).Run(folder, _stdout);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException or InvalidOperationException)
        {
            // The check reports bad fields itself; this is a file it could not read at all.
            return Failed($"levels check: {folder}: {e.Message}");
        }
    }

    private int LevelsSolve(CommandLineOptions options)
    {
        string folder = LevelFolders.ForCheck(_workingDirectory, _levelFolder);
        LevelDatas levels;
        try
        {
            levels = new LevelLoader().LoadAll(folder);
        }
        catch (LevelDataException e)
        {
            return Failed($"levels solve: the level files cannot be played: {e.Errors[0]} ({e.Errors.Count} problems; see ragfall levels check)");
        }
        if (options.Level is int level && level > levels.datas.Count) return Usage($"--level {level}: there are {levels.datas.Count} levels");

        var command = new LevelSolveCommand(_stdout, _stderr, folder);
        try
        {
            return options.RowsPath is { } rows ? command.WriteTable(levels, rows) : command.Solve(levels, options.Level, options.Json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"levels solve: {e.Message}");
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException or LevelDataException)
        {
            return Failed($"levels solve: {e.Message}");
        }
    }

    private int Sim(CommandLineOptions options)
    {
        LevelDatas levels;
        try
        {
            levels = new LevelLoader().LoadAll(_levelFolder);
        }
        catch (LevelDataException e)
        {
            return Failed($"sim: the level files cannot be played: {LevelProblems(e)}");
        }
        int level = options.Level!.Value;
        if (level > levels.datas.Count) return Usage($"--level {level}: there are {levels.datas.Count} levels");

        var request = new SimulationRequest(level, options.Limb!.Value, options.Power!.Value, options.Yaw ?? 0f, options.Seed ?? 1);
        try
        {
            var result = LevelSimulator.Run(request, levels, out var replay);
            _stdout.WriteLine(options.Json ? result.ToJson() : result.ToString());
            if (options.ReplayOut is not { } path) return ExitOk;
            if (replay is null) return Failed($"sim: no replay written to {Log.Quote(path, 200)}: the level was not decided");
            ReplayFile.Write(path, replay);
            return ExitOk;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException or LevelDataException or IOException)
        {
            return Failed($"sim: {e.Message}");
        }
    }

    private int Replay(CommandLineOptions options)
    {
        string path = options.ReplayPath!;
        PushReplay replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            return Failed($"replay: {e.Message}");
        }
        LevelDatas levels;
        try
        {
            levels = new LevelLoader().LoadAll(_levelFolder);
        }
        catch (LevelDataException e)
        {
            return Failed($"replay: the level files cannot be played: {LevelProblems(e)}");
        }
        if (replay.Level > levels.datas.Count)
            return Failed($"replay: {Log.Quote(path, 200)} is of level {replay.Level} but the game has {levels.datas.Count} levels");
        if (!options.Verify)
        {
            // Watched anyway: the player sees how the push plays on the level as it is now.
            if (levels.datas[replay.Level - 1].FileHash != replay.LevelHash)
                _stderr.WriteLine($"ragfall replay: {Log.Quote(path, 200)}: level {replay.Level}'s file has changed since the push was made; it may play out differently");
            return Play(options, replay);
        }
        try
        {
            var verdict = ReplayCheck.Run(replay, levels);
            (verdict.Reproduced ? _stdout : _stderr).WriteLine($"ragfall replay: {Log.Quote(path, 200)}: {verdict.Line}");
            return verdict.Reproduced ? ExitOk : ExitFailed;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return Failed($"replay: {Log.Quote(path, 200)}: {e.Message}");
        }
    }

    private int Play(CommandLineOptions options, PushReplay? replay = null)
    {
        string? screenshot = null;
        if (options.ScreenshotPath is { } shot)
        {
            // Checked before anything opens: the window saves exactly here and makes no folders.
            if (ScreenshotProblem(shot, out screenshot) is { } problem) return Failed($"cannot save the screenshot {shot}: {problem}");
        }

        LevelDatas? levels = null;
        LevelDataException? badLevels = null;
        if (!options.Sample)
        {
            // Synthesising the sounds takes about as long as opening the window; they are made meanwhile.
            GameSounds.PrepareInBackground();
            try { levels = new LevelLoader().LoadAll(_levelFolder); }
            catch (LevelDataException e) { badLevels = e; }
            if (levels is not null && options.Level is int level && level > levels.datas.Count)
                return Usage($"--level {level}: there are {levels.datas.Count} levels");
        }

        string dataFolder;
        try
        {
            dataFolder = DataFolders.Ensure(options.DataDir ?? DataFolders.Default(_environment));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed($"cannot use the data folder {options.DataDir ?? DataFolders.Default(_environment)}: {e.Message}");
        }

        using var log = OpenLog(dataFolder);
        if (badLevels is not null)
        {
            foreach (var error in badLevels.Errors) log.Error("levels: " + error);
            return Failed($"the level files cannot be played: {LevelProblems(badLevels)}");
        }

        // A settings file named on the command line is what the player asked for: it must be usable,
        // and one line says why not. The one in the data folder is optional: a bad one is logged and
        // the defaults are used.
        if (options.SettingsPath is { } named && SettingsFile.Load(named, new Log()).Problem is { } settingsProblem)
            return Failed($"settings: {Log.Quote(named)} {settingsProblem}");
        var file = SettingsFile.Load(SettingsPathOf(options, dataFolder), log);
        var settings = PlaySettings.Read(file, log);
        file.ReportUnknown();
        var bot = options.AutoPlay ? new AutoPlayer(screenshot is null ? options.Frames : null) : null;
        var launch = new LaunchOptions { Level = options.Level, Screen = options.Screen, AutoPlayer = bot, Replay = replay };

        // A screenshot is compared with earlier ones, so it repeats unless asked otherwise.
        int seed = options.Seed ?? (screenshot is not null ? 1 : Random.Shared.Next(1, int.MaxValue));
        log.Info($"ragfall: data folder {Log.Quote(dataFolder)}, seed {seed}");

        // The store first: the services keep the player's consent, language and topics in it.
        using var store = SqliteStore.Open(Path.Combine(dataFolder, SqliteStore.FileName), log);
        IKeyValueStore progress = store;
        if (ScreenOpener.ShowsMadeUpResult(options.Screen))
        {
            log.Info($"ragfall: the {options.Screen} screen shows a made-up score, so this run plays on a copy of the progress and saves nothing");
            progress = new ProgressCopyStore(store);
        }

        DesktopServices desktop;
        try
        {
            desktop = DesktopServices.Create(settings.Services, progress, log, seed, dataFolder);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            log.Exception(e, "ragfall: the services could not start");
            return Failed($"the services could not start: {Log.Escape(e.Message, 300)}");
        }
        var services = new GameServices
        {
            Analytics = desktop.Analytics,
            StorePageUrl = settings.StorePageUrl,
            Launch = launch,
            Desktop = desktop,
            // Watching a replay file is a look, like a look at one screen: the replay is on top from the first frame.
            AdsAndConsent = replay is null && ScreenOpener.StartsAsTheGameDoes(options.Screen),
        };
        if (replay is not null) log.Info($"ragfall: watching the replay {Log.Quote(options.ReplayPath ?? "", 200)} (level {replay.Level}): no consent questions and no ads this run");
        else if (!services.AdsAndConsent) log.Info($"ragfall: a look at the {options.Screen} screen: no consent questions and no ads this run");

        var host = new WindowHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            SceneBuilder = options.Sample ? new SampleSceneBuilder() : new GameSceneBuilder(services, levels),
            Store = progress,
            Log = log,
            Seed = seed,
            DataFolder = dataFolder,
            Msaa = options.Msaa,
            ScreenshotPath = screenshot,
            Frames = options.Frames ?? CommandLineOptions.DefaultFrames,
            FrameStats = options.FrameStats,
            InputFilter = bot is null ? null : bot.Wrap,
        };
        if (bot is not null) log.Info(options.Frames is int frames && screenshot is null ? $"ragfall: the bot plays for {frames} frames" : "ragfall: the bot plays");

        try
        {
            return _runWindow(host);
        }
        catch (Exception e)
        {
            // Last stop: the log file is where a player's crash report comes from.
            log.Exception(e, "ragfall: the game stopped on an error");
            return ExitFailed;
        }
    }

    private static string LevelProblems(LevelDataException e) =>
        e.Errors.Count == 1
            ? $"{e.Errors[0]} (see ragfall levels check)"
            : $"{e.Errors[0]} and {e.Errors.Count - 1} more (see ragfall levels check)";

    /// <summary>Why a screenshot cannot be saved at <paramref name="path"/>, or null with its full path.</summary>
    private static string? ScreenshotProblem(string path, out string? fullPath)
    {
        fullPath = null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (Directory.Exists(full)) return "that is a folder";
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return $"the folder {folder} does not exist";
        fullPath = full;
        return null;
    }

    private static string SettingsPathOf(CommandLineOptions options, string dataFolder) =>
        options.SettingsPath ?? Path.Combine(dataFolder, DataFolders.SettingsFileName);

    /// <summary>The data folder as a full path, made nowhere: for the commands that only read it.</summary>
    private string? DataFolderToRead(CommandLineOptions options, out string folder)
    {
        string given = options.DataDir ?? DataFolders.Default(_environment);
        try
        {
            folder = Path.GetFullPath(given);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            folder = given;
            return $"cannot use the data folder {Log.Quote(given)}: {Log.Escape(e.Message, 300)}";
        }
    }

    private int Events(CommandLineOptions options)
    {
        if (DataFolderToRead(options, out string folder) is { } problem) return Failed($"events: {problem}");
        var file = EventFile.InDataFolder(folder);
        var read = file.Read(options.Tail);
        foreach (var e in read.Events) _stdout.WriteLine(options.Json ? e.Json : e.ToString());
        if (read.DamagedCount > 0)
        {
            // Damaged lines go to stderr, so the listing itself stays events only.
            _stderr.WriteLine($"ragfall events: {read.DamagedCount} damaged line{(read.DamagedCount == 1 ? "" : "s")} in {Log.Quote(file.Path)} skipped");
            foreach (var line in read.Damaged) _stderr.WriteLine("  " + line);
            if (read.DamagedCount > read.Damaged.Count) _stderr.WriteLine($"  and {read.DamagedCount - read.Damaged.Count} more");
        }
        return read.Ok ? ExitOk : Failed($"events: {read.Error}");
    }

    private int Settings(CommandLineOptions options)
    {
        if (DataFolderToRead(options, out string folder) is { } problem) return Failed($"settings: {problem}");
        // The same read as play's; its log lines would only repeat what the listing says.
        using var quiet = new Log();
        string path = SettingsPathOf(options, folder);
        var file = SettingsFile.Load(path, quiet);
        PlaySettings.Read(file, quiet);
        SettingsListing.Write(file, _stdout, options.Json);
        if (file.Problem is { } unusable)
        {
            // Play refuses a named file it cannot use, and starts on the defaults when the data folder's is bad.
            _stderr.WriteLine($"ragfall settings: {Log.Quote(path)} {unusable}; the values above are the defaults");
            return options.SettingsPath is null ? ExitOk : ExitFailed;
        }
        if (file.Path is null) _stderr.WriteLine($"ragfall settings: no settings file at {Log.Quote(path)}; every value is its default");
        return ExitOk;
    }

    private Log OpenLog(string dataFolder)
    {
        var log = new Log().AddSink(new StderrLogSink());
        string path = Path.Combine(dataFolder, DataFolders.LogFileName);
        try
        {
            log.AddSink(new FileLogSink(path), keepsErrorsWhenOff: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"ragfall: cannot write the log file {Log.Quote(path)} ({e.Message}); logging to stderr only");
        }
        return log;
    }
}
