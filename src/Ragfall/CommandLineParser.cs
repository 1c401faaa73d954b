using System.Globalization;

namespace Ragfall;

/// <summary>
/// Turns the arguments into <see cref="CommandLineOptions"/>. Options are global: they may come
/// before or after the command words, and "--name value" and "--name=value" mean the same.
/// </summary>
public static class CommandLineParser
{
    public const int MinSide = 120;
    public const int MaxSide = 8192;
    public const int MaxFrames = 100_000;

    public const string Usage = """
        Usage: ragfall [play | levels check] [options]

        Commands:
          play                 run the game in a window (the default)
          levels check         validate every level file; exit 1 with a line per bad field
          sim                  play one push headless and print the result:
                               sim --level N --limb NAME --power P [--yaw DEG] [--seed S] [--json]

        Options:
          --data-dir DIR       where progress, the log and screenshots are kept
                               (default: $XDG_DATA_HOME/ragfall, else ~/.local/share/ragfall)
          --settings FILE      the settings file (default: settings.json in the data folder)
          --size WxH           window size in pixels (default: 540x960)
          --seed N             seed for the game's random numbers (default: a new one each run)
          --msaa               multisample anti-aliasing (slow under software GL)
          --screenshot FILE    run a fixed number of frames, save a PNG to FILE and exit
          --frames N           how many frames to run before the screenshot (default: 30)
          --sample             run the sample scene instead of the game
          --level N            sim: the level to play (1 is the first)
          --limb NAME          sim: the limb to aim at (head, body, left_arm, ... right_foot)
          --power P            sim: the push gauge's reading, 0 to 1
          --yaw DEG            sim: turn the camera this many degrees before aiming (default 0)
          --json               sim: print the result as one JSON object
          -h, --help           show this help and exit
        """;

    // Each command is the sequence of words that names it; more commands join this table.
    private static readonly (string[] Words, AppCommand Command)[] Commands =
    [
        (["play"], AppCommand.Play),
        (["levels", "check"], AppCommand.LevelsCheck),
        (["sim"], AppCommand.Sim),
    ];

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        foreach (string arg in args)
            if (arg is "--help" or "-h") return ParseResult.Success(new CommandLineOptions { Command = AppCommand.Help });

        var options = new CommandLineOptions();
        var words = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool framesGiven = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith('-') || arg == "-")
            {
                words.Add(arg);
                continue;
            }

            string name = arg;
            string? inline = null;
            int equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }
            if (!seen.Add(name)) return ParseResult.Failure($"{name} is given twice");

            switch (name)
            {
                case "--msaa":
                case "--sample":
                case "--json":
                    if (inline is not null) return ParseResult.Failure($"{name} takes no value");
                    options = name switch
                    {
                        "--msaa" => options with { Msaa = true },
                        "--sample" => options with { Sample = true },
                        _ => options with { Json = true },
                    };
                    continue;
                case "--level":
                case "--limb":
                case "--power":
                case "--yaw":
                case "--data-dir":
                case "--settings":
                case "--screenshot":
                case "--size":
                case "--seed":
                case "--frames":
                    break;
                default:
                    return ParseResult.Failure($"unknown option {name}");
            }

            string? value = inline;
            if (value is null)
            {
                // A following option is a forgotten value, except a negative seed or angle.
                if (i + 1 < args.Count && (!args[i + 1].StartsWith('-') || (name is "--seed" or "--yaw" && IsNumber(args[i + 1]))))
                    value = args[++i];
                else
                    return ParseResult.Failure($"{name} needs a value");
            }
            if (value.Length == 0) return ParseResult.Failure($"{name} needs a value");

            switch (name)
            {
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--settings":
                    options = options with { SettingsPath = value };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = value };
                    break;
                case "--size":
                    if (!TryParseSize(value, out int width, out int height))
                        return ParseResult.Failure($"--size wants WIDTHxHEIGHT, each {MinSide} to {MaxSide} pixels, not '{value}'");
                    options = options with { Width = width, Height = height };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return ParseResult.Failure($"--seed wants a whole number, not '{value}'");
                    options = options with { Seed = seed };
                    break;
                case "--level":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                        return ParseResult.Failure($"--level wants a level number from 1, not '{value}'");
                    options = options with { Level = level };
                    break;
                case "--limb":
                    options = options with { Limb = value };
                    break;
                case "--power":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float power) || !(power is >= 0f and <= 1f))
                        return ParseResult.Failure($"--power wants a number from 0 to 1, not '{value}'");
                    options = options with { Power = power };
                    break;
                case "--yaw":
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float yaw) || !float.IsFinite(yaw))
                        return ParseResult.Failure($"--yaw wants an angle in degrees, not '{value}'");
                    options = options with { Yaw = yaw };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames is < 1 or > MaxFrames)
                        return ParseResult.Failure($"--frames wants a number of frames from 1 to {MaxFrames}, not '{value}'");
                    options = options with { Frames = frames };
                    framesGiven = true;
                    break;
            }
        }

        if (framesGiven && options.ScreenshotPath is null) return ParseResult.Failure("--frames only goes with --screenshot");

        if (words.Count > 0)
        {
            AppCommand? command = Match(words);
            if (command is null) return ParseResult.Failure($"unknown command '{string.Join(' ', words)}'");
            options = options with { Command = command.Value };
        }

        bool simOptions = options.Level is not null || options.Limb is not null || options.Power is not null || options.Yaw is not null || options.Json;
        if (options.Command == AppCommand.Sim)
        {
            if (options.Level is null) return ParseResult.Failure("sim needs --level N");
            if (options.Limb is null) return ParseResult.Failure("sim needs --limb NAME");
            if (options.Power is null) return ParseResult.Failure("sim needs --power P");
        }
        else if (simOptions)
        {
            return ParseResult.Failure("--level, --limb, --power, --yaw and --json only go with sim");
        }
        return ParseResult.Success(options);
    }

    private static AppCommand? Match(List<string> words)
    {
        foreach (var (commandWords, command) in Commands)
        {
            if (commandWords.Length != words.Count) continue;
            bool same = true;
            for (int i = 0; i < words.Count && same; i++) same = string.Equals(commandWords[i], words[i], StringComparison.Ordinal);
            if (same) return command;
        }
        return null;
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        int x = value.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide
            && height is >= MinSide and <= MaxSide;
    }

    private static bool IsNumber(string text) => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);
}
