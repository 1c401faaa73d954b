using Ragfall.Engine;
using Ragfall.Engine.Raylib;
using Ragfall.Game;
using Ragfall.Services;

namespace Ragfall;

/// <summary>
/// The composition root: parses the arguments, opens the data folder, the log, the settings and
/// the store, and hands them to the window. The window itself is passed in, so all of this runs
/// in tests without one.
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

    public CommandDispatcher(TextWriter stdout, TextWriter stderr, Func<WindowHostOptions, int> runWindow,
        Func<string, string?>? environment = null)
    {
        _stdout = stdout;
        _stderr = stderr;
        _runWindow = runWindow;
        _environment = environment ?? Environment.GetEnvironmentVariable;
    }

    public int Run(IReadOnlyList<string> args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.Ok)
        {
            _stderr.WriteLine($"ragfall: {parsed.Error} (see ragfall --help)");
            return ExitUsage;
        }

        var options = parsed.Options!;
        return options.Command switch
        {
            AppCommand.Help => Help(),
            AppCommand.LevelsCheck => new LevelCheck(new LevelLoader()).Run(LevelLoader.DefaultFolder, _stdout),
            AppCommand.Sim => Sim(options),
            _ => Play(options),
        };
    }

    private int Sim(CommandLineOptions options)
    {
        if (!Enum.TryParse<limbType>(options.Limb, ignoreCase: false, out var limb) || !Enum.IsDefined(limb))
        {
            _stderr.WriteLine($"ragfall: --limb wants one of {string.Join(", ", Enum.GetNames<limbType>())}, not '{options.Limb}' (see ragfall --help)");
            return ExitUsage;
        }
        var request = new SimulationRequest(options.Level!.Value, limb, options.Power!.Value, options.Yaw ?? 0f, options.Seed ?? 1);
        try
        {
            var result = LevelSimulator.Run(request);
            _stdout.WriteLine(options.Json ? result.ToJson() : result.ToString());
            return ExitOk;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException or LevelDataException)
        {
            _stderr.WriteLine($"ragfall: sim: {e.Message}");
            return ExitFailed;
        }
    }

    private int Help()
    {
        _stdout.WriteLine(CommandLineParser.Usage);
        return ExitOk;
    }

    private int Play(CommandLineOptions options)
    {
        string dataFolder;
        try
        {
            dataFolder = DataFolders.Ensure(options.DataDir ?? DataFolders.Default(_environment));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _stderr.WriteLine($"ragfall: cannot use the data folder {options.DataDir ?? DataFolders.Default(_environment)}: {e.Message}");
            return ExitFailed;
        }

        using var log = OpenLog(dataFolder);
        var settings = SettingsFile.Load(options.SettingsPath ?? Path.Combine(dataFolder, DataFolders.SettingsFileName), log);
        log.MinimumLevel = Enum.Parse<LogLevel>(settings.GetChoice("log.level", nameof(LogLevel.Debug),
            nameof(LogLevel.Debug), nameof(LogLevel.Info), nameof(LogLevel.Warning), nameof(LogLevel.Error)));
        var services = ReadServices(settings, dataFolder, log);
        settings.ReportUnknown();

        // A screenshot is compared with earlier ones, so it repeats unless asked otherwise.
        int seed = options.Seed ?? (options.ScreenshotPath is not null ? 1 : Random.Shared.Next(1, int.MaxValue));
        log.Info($"ragfall: data folder {dataFolder}, seed {seed}");

        using var store = SqliteStore.Open(Path.Combine(dataFolder, SqliteStore.FileName), log);
        var host = new WindowHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            SceneBuilder = options.Sample ? new SampleSceneBuilder() : new GameSceneBuilder(services),
            Store = store,
            Log = log,
            Seed = seed,
            DataFolder = dataFolder,
            Msaa = options.Msaa,
            ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
            Frames = options.Frames,
        };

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

    private static GameServices ReadServices(SettingsFile settings, string dataFolder, Log log)
    {
        var analytics = new AnalyticsSettings
        {
            DependencyCheckFails = settings.GetBool("analytics.dependency_check_fails", false),
            RemoteConfigPath = NullIfEmpty(settings.GetString("analytics.remote_config", "")),
            FetchDelaySeconds = settings.GetFloat("analytics.fetch_delay_seconds", 0.5f, 0f, 60f),
            FetchFails = settings.GetBool("analytics.fetch_fails", false),
        };
        return new GameServices
        {
            Analytics = new LocalAnalytics(analytics, EventFile.InDataFolder(dataFolder), log),
            StorePageUrl = settings.GetString("store.page_url", "https://ragfall.example/store"),
        };
    }

    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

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
            log.Warning($"ragfall: cannot write the log file {path} ({e.Message}); logging to stderr only");
        }
        return log;
    }
}
