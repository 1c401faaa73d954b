/*
 * Parses the arguments with System.CommandLine and turns the outcome into help to print, a
 * one-line refusal, or filled options. CommandLineParser.Parse builds a new Grammar, lets the
 * library match the words, and hands a parse without errors to Grammar.Read. There the option
 * arrays decide which options go with the command that was typed, and the Check methods judge
 * combinations of options. Single values are judged earlier, during the parse, by the custom
 * parsers that Text, Choice, Whole, Number and ParseSize supply. Nothing here runs a command: the
 * library is used for matching and for help, and the caller acts on the CommandLineResult.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Ragfall.Game;

namespace Ragfall;

/// <summary>
/// Turns the arguments into <see cref="CommandLineOptions"/>. The commands are <c>play</c> (also
/// what runs with no command word), <c>levels check</c>, <c>levels solve</c>, <c>sim</c>, <c>replay</c>, <c>events</c> and
/// <c>settings</c>. The game's options may come before or after the command word; the other
/// commands' own options come after it. "--name value" and
/// "--name=value" mean the same. Every refusal is one line naming the option.
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// Both bounds are inclusive, so 120x8192 passes and 119x8192 is refused. The help text, the
    /// check and the refusal in ParseSize all read these two constants, which keeps them in
    /// agreement.
    /// </summary>
    public const int MinSide = 120;
    public const int MaxSide = 8192;
    /// <summary>
    /// The inclusive upper limit of --frames, shared by the window run, the bot and the replay;
    /// Whole enforces it during the parse.
    /// </summary>
    public const int MaxFrames = 100_000;
    /// <summary>
    /// The inclusive upper limit of --tail; leaving the option out is the way to ask for all
    /// events.
    /// </summary>
    public const int MaxTail = 1_000_000;

    /// <summary>The help is laid out for this many columns, whatever the terminal, so it reads the same everywhere.</summary>
    public const int HelpWidth = 100;

    /// <summary>
    /// Tries three outcomes in a fixed order: help or version, then the first parse error, then
    /// Read. Help is not written here; the result carries a delegate that runs the action on
    /// whatever writer the caller passes, for output and errors alike.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var grammar = new Grammar();
        var parsed = grammar.Root.Parse(args);
        // Must come before the error check, so a request for help is answered even when the rest
        // of the line is incomplete. The null test matters because HelpAction and VersionAction
        // are nullable: without it, a parse with no action could equal an unset one and pass for
        // help.
        if (parsed.Action is not null && (parsed.Action == grammar.HelpAction || parsed.Action == grammar.VersionAction))
            return CommandLineResult.ForHelp(output => parsed.Invoke(new InvocationConfiguration { Output = output, Error = output }));
        // The library may collect several errors; only the first is passed on, which keeps a
        // refusal to one message. Read therefore sees only parses whose values were accepted.
        if (parsed.Errors.Count > 0) return CommandLineResult.Failure(parsed.Errors[0].Message);
        return grammar.Read(parsed);
    }

    /// <summary>A window size; the help shows its default as it is typed.</summary>
    private readonly record struct WindowSize(int Width, int Height)
    {
        /// <summary>
        /// Gives the form ParseSize reads, such as 540x960, so a default copied from the help can
        /// be typed back. The invariant culture keeps the digits the same on every machine.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
    }

    /// <summary>The commands and options, built afresh for each parse.</summary>
    private sealed class Grammar
    {
        // Named here rather than after the running executable, so the help reads the same from a test.
        public readonly Command Root = new("ragfall", "Ragfall: push the ragdoll, smash the level, score force points.") { new HelpOption(), new VersionOption() };
        /// <summary>
        /// This and HelpAction are filled at the end of the constructor. Parse compares the parsed
        /// action with them by reference, so they must hold the same objects the options hold.
        /// </summary>
        public readonly CommandLineAction? VersionAction;
        public readonly CommandLineAction? HelpAction;

        private readonly Command _play = new("play", "run the game in a window (what runs when no command is given)");
        private readonly Command _levels = new("levels", "level files; levels check validates them all, levels solve proves each winnable");
        private readonly Command _check = new("check", "validate every level file: the source tree's content/levels when run inside it, else the copy beside the executable; exit 1 and a line per bad field");
        private readonly Command _solve = new("solve", "search every level (or --level N) for winning pushes over limbs, gauge readings and camera turns, one level after another, and print a row a level; with --rows FILE, write the table solutions.json and solutions.md beside the levels (the folder levels check reads) from rows solved before; bench/level-solve.sh does both, levels side by side; exit 1 when a level has no winning push");
        private readonly Command _sim = new("sim", "play one push headless, as a player who has just reached the level, and print the result");
        private readonly Command _replay = new("replay", "watch a replay file in the window; with --verify, play it headless and exit 0 when it gives the score it recorded, 1 with a line saying what differs");
        private readonly Argument<string> _replayFile = new("FILE") { Description = "the replay file (a saved push: F5 in the game, or sim --replay-out)" };
        private readonly Command _events = new("events", "print the local event store (analytics, attribution, ad revenue, topics), oldest first; damaged lines are counted on stderr");
        private readonly Command _settingsCommand = new("settings", "print every setting with its value in use, its default and what it accepts; names the game does not know are listed as unknown");

        /// <summary>
        /// One option object serves several commands: play, replay, events and settings share this
        /// one. Values are looked up by object and not by name, so Read needs a single GetValue for
        /// it, whichever command it came with.
        /// </summary>
        private readonly Option<string?> _dataDir = Text("--data-dir", "DIR", "where progress, the log and screenshots are kept [default: $XDG_DATA_HOME/ragfall, else ~/.local/share/ragfall]");
        private readonly Option<string?> _settings = Text("--settings", "FILE", "the settings file [default: settings.json in the data folder]");
        /// <summary>
        /// Unlike the nullable options, this one has a default value, so Read gets a size even when
        /// none was typed. That default makes the option present in the result, which is why Given
        /// has to leave out implicit results.
        /// </summary>
        private readonly Option<WindowSize> _size = new("--size")
        {
            HelpName = "WxH",
            Description = $"window size in pixels, each side {MinSide} to {MaxSide}",
            CustomParser = ParseSize,
            DefaultValueFactory = _ => new WindowSize(CommandLineOptions.DefaultWidth, CommandLineOptions.DefaultHeight),
        };
        /// <summary>
        /// The negative lower bound is what makes Whole accept a sign here; options that start at 1
        /// take digits only. Null means no seed was typed, and the choice of one is left to the
        /// caller.
        /// </summary>
        private readonly Option<int?> _seed = Whole("--seed", "N", int.MinValue, int.MaxValue, "seed for the game's random numbers [default: play: a new one each run, logged, 1 with --screenshot; sim: 1]", "a whole number");
        private readonly Option<bool> _msaa = Flag("--msaa", "multisample anti-aliasing (slow under software GL)");
        private readonly Option<string?> _screenshot = Text("--screenshot", "FILE", "run a fixed number of frames at 1/60 s, save a PNG to FILE (its folder must exist) and exit");
        private readonly Option<int?> _frames = Whole("--frames", "N", 1, MaxFrames,
            $"frames to run before the screenshot, or for the bot to play; 1 to {MaxFrames}; only with --screenshot or --autoplay [default: {CommandLineOptions.DefaultFrames} with --screenshot; the bot plays on without one]", $"a number of frames from 1 to {MaxFrames}");
        private readonly Option<bool> _frameStats = Flag("--frame-stats", "with --screenshot: print the frame count and the median and p90 frame time on exit");
        private readonly Option<bool> _sample = Flag("--sample", "run the sample scene instead of the game");
        private readonly Option<string?> _screen = Choice("--screen", "NAME", ScreenOpener.Names,
            $"open a screen as the game starts: {string.Join(", ", ScreenOpener.Names)} (win and lose show a made-up score and save nothing) [default: home]");
        private readonly Option<bool> _autoplay = Flag("--autoplay", "a bot plays through the game's input: aims, pushes, answers the result screens; forever, or for --frames N");
        private readonly Option<int?> _level = Whole("--level", "N", 1, Ragfall.Game.LevelLoader.MaxLevels,
            "the level to play, 1 is the first: the window starts there for this run, progress unchanged [default: the level last chosen]", "a level number from 1");
        /// <summary>
        /// A separate object from the game's --level, with the same name but other help text. Read
        /// must therefore look at all three --level options to find the number.
        /// </summary>
        private readonly Option<int?> _simLevel = Whole("--level", "N", 1, Ragfall.Game.LevelLoader.MaxLevels,
            "the level to push in, 1 is the first (needed)", "a level number from 1");
        private readonly Option<int?> _solveLevel = Whole("--level", "N", 1, Ragfall.Game.LevelLoader.MaxLevels,
            "the level to solve, 1 is the first [default: every level]", "a level number from 1");
        /// <summary>
        /// The accepted words come from the enum itself, so a limb added to limbType appears in the
        /// help and is accepted without a change here.
        /// </summary>
        private readonly Option<string?> _limb = Choice("--limb", "NAME", Enum.GetNames<limbType>(), $"the limb to click: {string.Join(", ", Enum.GetNames<limbType>())}");
        private readonly Option<float?> _power = Number("--power", "P", 0f, 1f, "the push gauge's reading, 0 to 1", "a number from 0 to 1");
        /// <summary>
        /// The bounds span the whole finite float range, so only text that is no number, or not a
        /// finite one, is refused; 720 and -90 are both accepted.
        /// </summary>
        private readonly Option<float?> _yaw = Number("--yaw", "DEG", float.MinValue, float.MaxValue, "turn the camera this many degrees before aiming [default: 0]", "an angle in degrees");
        private readonly Option<bool> _json = Flag("--json", "print the result as one JSON object");
        private readonly Option<string?> _replayOut = Text("--replay-out", "FILE", "also write the push as a replay file to FILE (its folder must exist)");
        private readonly Option<bool> _verify = Flag("--verify", "play the replay headless, print one line and exit 0 when it gives the score it recorded, 1 when not");
        private readonly Option<bool> _solveJson = Flag("--json", "print each level's row as one JSON line (what --rows reads)");
        private readonly Option<string?> _rows = Text("--rows", "FILE", "solve nothing: merge the JSON rows of FILE into the table beside the levels and write it");
        private readonly Option<int?> _tail = Whole("--tail", "N", 1, MaxTail, $"only the last N events, 1 to {MaxTail} [default: all]", $"a number of events from 1 to {MaxTail}");
        private readonly Option<bool> _eventsJson = Flag("--json", "print the event lines as stored, one JSON object a line");
        private readonly Option<bool> _settingsJson = Flag("--json", "print one JSON object a setting");

        /// <summary>
        /// These arrays do double duty: the constructor registers options from them, and Read uses
        /// them as the list of what each command allows. Given also searches only these, so an
        /// option registered outside them would escape the "does not go with" check.
        /// </summary>
        private readonly Option[] _playOptions;
        private readonly Option[] _simOptions;
        private readonly Option[] _replayOptions;
        private readonly Option[] _solveOptions;
        private readonly Option[] _eventsOptions;
        private readonly Option[] _settingsOptions;

        public Grammar()
        {
            _playOptions = [_dataDir, _settings, _size, _seed, _msaa, _screenshot, _frames, _frameStats, _sample, _screen, _autoplay, _level];
            _simOptions = [_simLevel, _limb, _power, _yaw, _seed, _json, _replayOut];
            _replayOptions = [_verify, _dataDir, _settings, _size, _msaa, _screenshot, _frames];
            _solveOptions = [_solveLevel, _solveJson, _rows];
            _eventsOptions = [_dataDir, _tail, _eventsJson];
            _settingsOptions = [_dataDir, _settings, _settingsJson];

            // The root is play: its options are play's, and each is also play's own, so they may
            // stand before or after the word.
            foreach (var o in _playOptions)
            {
                // The same object goes to the root and to play, so Read finds the value on either
                // side of the word. It also means the library accepts play's options before any
                // other command word, as in --msaa sim; Read is what refuses those.
                Root.Add(o);
                _play.Add(o);
            }
            foreach (var o in _simOptions) _sim.Add(o);
            foreach (var o in _replayOptions) _replay.Add(o);
            _replay.Add(_replayFile);
            foreach (var o in _solveOptions) _solve.Add(o);
            foreach (var o in _eventsOptions) _events.Add(o);
            foreach (var o in _settingsOptions) _settingsCommand.Add(o);
            _levels.Add(_check);
            _levels.Add(_solve);
            Root.Add(_play);
            Root.Add(_levels);
            Root.Add(_sim);
            Root.Add(_replay);
            Root.Add(_events);
            Root.Add(_settingsCommand);
            // The action does nothing, but it has to exist: the library reports a missing command
            // when a command with subcommands has no action. With it, an empty command line parses
            // as the root and becomes play, and a bare levels reaches the message in Read.
            foreach (var command in new Command[] { Root, _play, _levels, _check, _solve, _sim, _replay, _events, _settingsCommand }) command.SetAction(_ => 0);

            foreach (var o in Root.Options)
            {
                // Wraps the library's help action and stores the wrapper in both the option and
                // HelpAction, in one assignment. If only one of them were changed, the comparison
                // in Parse would no longer recognise a help request.
                if (o is HelpOption { Action: HelpAction generated } helpOption)
                {
                    generated.MaxWidth = HelpWidth;
                    HelpAction = helpOption.Action = new FullHelp(generated, this);
                }
                if (o is VersionOption version) VersionAction = version.Action;
            }
        }

        /// <summary>The generated help; at the top it is followed by the other commands' own, so one page lists every command and option.</summary>
        private sealed class FullHelp(HelpAction generated, Grammar grammar) : SynchronousCommandLineAction
        {
            /// <summary>
            /// The command words of each extra help page, in printing order. A new command needs an
            /// entry here to appear on the full page. Play has none because the root's own page
            /// already shows its options.
            /// </summary>
            private static readonly string[][] Commands = [["sim"], ["replay"], ["levels", "check"], ["levels", "solve"], ["events"], ["settings"]];

            /// <summary>
            /// Tells the library to drop the other parse errors when help is asked for, so replay
            /// --help works without its FILE.
            /// </summary>
            public override bool ClearsParseErrors => true;

            public override int Invoke(ParseResult parseResult)
            {
                generated.Invoke(parseResult);
                // Help on a single command, such as sim --help, ends after its own page; only the
                // root's help goes on to the others.
                if (parseResult.CommandResult.Command != grammar.Root) return 0;
                var output = parseResult.InvocationConfiguration.Output;
                foreach (string[] command in Commands)
                {
                    output.WriteLine();
                    // Each page needs its own parse, because the generated help describes the
                    // command its parse result ended on. Calling the generated action directly,
                    // and not this wrapper, prints just that one page.
                    generated.Invoke(WithOutput(grammar.Root.Parse([.. command, "--help"]), output));
                }
                return 0;
            }

            private static ParseResult WithOutput(ParseResult parsed, TextWriter output)
            {
                // A new parse result writes to the console by default; without this, the extra
                // pages would miss the writer the caller gave for the first page.
                parsed.InvocationConfiguration.Output = output;
                return parsed;
            }
        }

        /// <summary>
        /// Expects a parse without errors. It names the command, refuses the first option that does
        /// not belong to it, copies the values, and last checks the combinations, which need the
        /// filled options.
        /// </summary>
        public CommandLineResult Read(ParseResult parsed)
        {
            var command = parsed.CommandResult.Command;
            if (command == _levels) return CommandLineResult.Failure("levels needs its command word: levels check or levels solve");
            // Commands are matched by object. What is left for the last case is the root or play
            // itself, so both give AppCommand.Play. The empty array for levels check means that
            // any option from the arrays is refused there.
            var (app, words, allowed) =
                command == _sim ? (AppCommand.Sim, "sim", _simOptions)
                : command == _replay ? (AppCommand.Replay, "replay", _replayOptions)
                : command == _check ? (AppCommand.LevelsCheck, "levels check", Array.Empty<Option>())
                : command == _solve ? (AppCommand.LevelsSolve, "levels solve", _solveOptions)
                : command == _events ? (AppCommand.Events, "events", _eventsOptions)
                : command == _settingsCommand ? (AppCommand.Settings, "settings", _settingsOptions)
                : (AppCommand.Play, "play", _playOptions);

            foreach (var o in Given(parsed))
            {
                // --level before the command word is read as the game's; sim and levels solve take it as theirs.
                bool levelOfCommand = o == _level && (Array.IndexOf(allowed, _simLevel) >= 0 || Array.IndexOf(allowed, _solveLevel) >= 0);
                // For --level 3 sim, the option found is the game's, which is not in the sim
                // array, but the array holds sim's own --level, so it passes. For --msaa sim
                // neither holds, and the answer is "--msaa does not go with sim".
                if (Array.IndexOf(allowed, o) < 0 && !levelOfCommand) return CommandLineResult.Failure($"{o.Name} does not go with {words}");
            }

            var size = parsed.GetValue(_size);
            // Level takes the first of the three --level options that has a value, the game's
            // before the others, and Json is true when any of the four --json flags is set.
            // Joining them this way works because the loop above has already turned away options
            // of other commands. Enum.Parse gets only names that Choice matched against the enum.
            var options = new CommandLineOptions
            {
                Command = app,
                DataDir = parsed.GetValue(_dataDir),
                SettingsPath = parsed.GetValue(_settings),
                Width = size.Width,
                Height = size.Height,
                Seed = parsed.GetValue(_seed),
                Msaa = parsed.GetValue(_msaa),
                ScreenshotPath = parsed.GetValue(_screenshot),
                Frames = parsed.GetValue(_frames),
                FrameStats = parsed.GetValue(_frameStats),
                Sample = parsed.GetValue(_sample),
                Screen = parsed.GetValue(_screen),
                AutoPlay = parsed.GetValue(_autoplay),
                Level = parsed.GetValue(_level) ?? parsed.GetValue(_simLevel) ?? parsed.GetValue(_solveLevel),
                Limb = parsed.GetValue(_limb) is { } limb ? Enum.Parse<limbType>(limb) : null,
                Power = parsed.GetValue(_power),
                Yaw = parsed.GetValue(_yaw),
                Json = parsed.GetValue(_json) || parsed.GetValue(_eventsJson) || parsed.GetValue(_settingsJson) || parsed.GetValue(_solveJson),
                RowsPath = parsed.GetValue(_rows),
                Tail = parsed.GetValue(_tail),
                ReplayOut = parsed.GetValue(_replayOut),
                ReplayPath = command == _replay ? parsed.GetValue(_replayFile) : null,
                Verify = parsed.GetValue(_verify),
            };
            // Only these four commands have rules across options; the others pass with null. Rows
            // with a level or with JSON output is refused because merging solves nothing and
            // prints no rows.
            string? error = app switch
            {
                AppCommand.Sim => CheckSim(options),
                AppCommand.LevelsSolve when options.RowsPath is not null && (options.Level is not null || options.Json) => "--rows writes the table from rows solved before; it goes without --level and --json",
                AppCommand.Play => CheckPlay(options),
                AppCommand.Replay => CheckReplay(options),
                _ => null,
            };
            return error is null ? CommandLineResult.Success(options) : CommandLineResult.Failure(error);
        }

        /// <summary>
        /// Yields the options that were really typed: GetResult gives null for an absent one, and
        /// Implicit marks one present only through its default, such as --size. Distinct is needed
        /// because shared options stand in several arrays. The order is that of the arrays, so with
        /// two misplaced options the refusal names the one listed first, not the one typed first.
        /// </summary>
        private IEnumerable<Option> Given(ParseResult parsed)
        {
            foreach (var o in _playOptions.Concat(_simOptions).Concat(_replayOptions).Concat(_solveOptions).Concat(_eventsOptions).Concat(_settingsOptions).Distinct())
                if (parsed.GetResult(o) is { Implicit: false }) yield return o;
        }

        /// <summary>
        /// Names the first missing option in the order level, limb, power, so a bare sim is told
        /// about --level only. Yaw and seed may stay null.
        /// </summary>
        private static string? CheckSim(CommandLineOptions o) =>
            o.Level is null ? "sim needs --level N"
            : o.Limb is null ? "sim needs --limb NAME"
            : o.Power is null ? "sim needs --power P"
            : null;

        /// <summary>
        /// The order decides the message: with --verify, --frames 10 is refused as a watching
        /// option before the rule that ties frames to a screenshot is reached. An empty FILE counts
        /// as missing.
        /// </summary>
        private static string? CheckReplay(CommandLineOptions o) =>
            o.ReplayPath is not { Length: > 0 } ? "replay needs the replay FILE"
            : o.Verify && (o.ScreenshotPath is not null || o.Frames is not null) ? "--verify plays the replay headless; --screenshot and --frames are for watching it"
            : o.Frames is not null && o.ScreenshotPath is null ? "--frames only goes with --screenshot"
            : null;

        private static string? CheckPlay(CommandLineOptions o)
        {
            // Frames needs something to count for: a screenshot run or the bot. Either one is
            // enough here, while replay accepts only the screenshot.
            if (o.Frames is not null && o.ScreenshotPath is null && !o.AutoPlay) return "--frames only goes with --screenshot or --autoplay";
            if (o.FrameStats && o.ScreenshotPath is null) return "--frame-stats only goes with --screenshot";
            // The sample scene replaces the game, so options that steer the game are refused with
            // it; the size, seed and screenshot options still go with it.
            if (o.Sample && (o.Screen is not null || o.AutoPlay || o.Level is not null))
                return "--screen, --autoplay and --level are for the game, not --sample";
            return null;
        }

        // ---- option kinds ----

        private static Option<bool> Flag(string name, string description) => new(name) { Description = description };

        /// <summary>
        /// An empty value and one that starts with a dash are both refused, so --data-dir=-x fails.
        /// A path that really begins with a dash can be written as ./-x.
        /// </summary>
        private static Option<string?> Text(string name, string helpName, string description) => new(name)
        {
            HelpName = helpName,
            Description = description,
            // An option where the value should be is a forgotten value, not a path.
            CustomParser = r => Token(r) is { Length: > 0 } value && !value.StartsWith('-')
                ? value
                : RefuseText(r, $"{name} needs a value, not '{Token(r)}'"),
        };

        private static Option<string?> Choice(string name, string helpName, IReadOnlyList<string> names, string description) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                // Only the names themselves: an enum would also take its numbers.
                string value = Token(r);
                // The comparison is exact, including case, so Home is not accepted for home.
                foreach (var n in names)
                    if (string.Equals(n, value, StringComparison.Ordinal)) return n;
                return RefuseText(r, $"{name} wants one of {string.Join(", ", names)}, not '{value}'");
            },
        };

        /// <summary>
        /// Builds an option for a whole number between min and max, both included. Text that is no
        /// number, an overflow of int and a value out of range all end in the same refusal, with
        /// the wants text naming what is accepted.
        /// </summary>
        private static Option<int?> Whole(string name, string helpName, int min, int max, string description, string wants) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                string value = Token(r);
                // Without the sign style, int.TryParse takes digits only: --frames +5 is refused,
                // while --seed +5 and --seed=-5 are read. Spaces and thousands separators are
                // refused in both cases.
                var style = min < 0 ? NumberStyles.AllowLeadingSign : NumberStyles.None;
                return int.TryParse(value, style, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                    ? n
                    : Refuse<int>(r, $"{name} wants {wants}, not '{value}'");
            },
        };

        private static Option<float?> Number(string name, string helpName, float min, float max, string description, string wants) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                string value = Token(r);
                // The Float style allows a sign, a decimal point and an exponent, so 5e-1 gives
                // 0.5, while 0,5 is refused whatever the system's language. IsFinite is needed
                // because TryParse also accepts NaN and infinity, and a huge value such as 1e39
                // becomes infinity.
                return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) && f >= min && f <= max
                    ? f
                    : Refuse<float>(r, $"{name} wants {wants}, not '{value}'");
            },
        };

        /// <summary>
        /// Splits at the first x of either case. For 540x960 the x is at index 3, giving 540 and
        /// 960. For 540x960x2 the second part is 960x2, which is not a number, so the value is
        /// refused.
        /// </summary>
        private static WindowSize ParseSize(ArgumentResult r)
        {
            string value = Token(r);
            int x = value.IndexOfAny(['x', 'X']);
            // Index 0 means there is no width and -1 means there is no x; both stop here, before
            // the slices are taken. For 540x the second slice is empty and fails to parse.
            if (x > 0
                && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width)
                && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height)
                && width is >= MinSide and <= MaxSide
                && height is >= MinSide and <= MaxSide)
                return new WindowSize(width, height);
            r.AddError($"--size wants WIDTHxHEIGHT, each {MinSide} to {MaxSide} pixels, not '{value}'");
            // This 0x0 size does not reach the options, because the error just added makes Parse
            // return before Read.
            return default;
        }

        /// <summary>
        /// Gives an empty string when the option came without a value, so each parser refuses it
        /// through its normal path and needs no null check.
        /// </summary>
        private static string Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

        /// <summary>
        /// Adding the error is what refuses the value; the null only completes the conditional
        /// expression in the caller. Text and Choice use this one because string is not a value
        /// type.
        /// </summary>
        private static string? RefuseText(ArgumentResult r, string error)
        {
            r.AddError(error);
            return null;
        }

        /// <summary>
        /// The struct constraint makes the return type a real Nullable, so null can be returned and
        /// the conditional in Whole or Number comes out as int? or float?.
        /// </summary>
        private static T? Refuse<T>(ArgumentResult r, string error) where T : struct
        {
            r.AddError(error);
            return null;
        }
    }
}
