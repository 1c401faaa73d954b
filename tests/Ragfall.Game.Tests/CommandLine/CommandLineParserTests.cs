/*
 * Checks how a command line becomes options, a refusal or help text. Good lines go straight to
 * CommandLineParser.Parse and their options are compared field by field. Refusals and help
 * requests go through a CommandDispatcher with in-memory writers, so the exit code and both output
 * streams can be checked as well. The dispatcher's last argument is the callback that would start
 * the game, and here it only sets a flag or throws.
 */
namespace Ragfall.Game.Tests;

public sealed class CommandLineParserTests
{
    /// <summary>
    /// Splits on spaces only and drops empty pieces, so "" becomes an empty array, the same as
    /// starting with no arguments. There is no quoting, so a test value cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Each expected string spells out the defaults too, so a row also fails when an option it does
    /// not mention changes. The rows pair `--seed 7` with `--seed=-3`, and `--seed -3` shows that a
    /// leading minus is read as a number there, not as the next option. 120x8192 sits on both size
    /// limits at once. Autoplay and level are not in the string, so their row proves only that 600
    /// frames are accepted without a screenshot.
    /// </summary>
    [Theory]
    [InlineData("", "play 540x960 seed=- msaa=False sample=False data=- settings=- shot=- frames=-")]
    [InlineData("play", "play 540x960 seed=- msaa=False sample=False data=- settings=- shot=- frames=-")]
    [InlineData("--seed 7 play --msaa", "play 540x960 seed=7 msaa=True sample=False data=- settings=- shot=- frames=-")]
    [InlineData("play --seed=-3 --size 720X1280", "play 720x1280 seed=-3 msaa=False sample=False data=- settings=- shot=- frames=-")]
    [InlineData("--seed -3 --sample", "play 540x960 seed=-3 msaa=False sample=True data=- settings=- shot=- frames=-")]
    [InlineData("--data-dir /tmp/d --settings s.json play", "play 540x960 seed=- msaa=False sample=False data=/tmp/d settings=s.json shot=- frames=-")]
    [InlineData("--screenshot out.png", "play 540x960 seed=- msaa=False sample=False data=- settings=- shot=out.png frames=-")]
    [InlineData("--frames 5 --screenshot=out.png --size=120x8192", "play 120x8192 seed=- msaa=False sample=False data=- settings=- shot=out.png frames=5")]
    [InlineData("levels check", "levelscheck 540x960 seed=- msaa=False sample=False data=- settings=- shot=- frames=-")]
    [InlineData("--autoplay --frames 600 --level 9", "play 540x960 seed=- msaa=False sample=False data=- settings=- shot=- frames=600")]
    [InlineData("events --data-dir /tmp/d", "events 540x960 seed=- msaa=False sample=False data=/tmp/d settings=- shot=- frames=-")]
    [InlineData("settings --settings s.json --data-dir=/tmp/d", "settings 540x960 seed=- msaa=False sample=False data=/tmp/d settings=s.json shot=- frames=-")]
    public void Good_arguments_give_these_options(string line, string expected)
    {
        var result = CommandLineParser.Parse(Split(line));
        // Must come before Options is read, since the `!` below only silences the compiler.
        // Passing the parser's error as the message makes a failing row say why it was refused.
        Assert.True(result.Ok, result.Error);
        var o = result.Options!;
        // The command is the enum member's name in lower case, which is why `levels check` reads
        // as levelscheck. A dash stands for null, so "not given" stays distinct from a given zero.
        string actual = $"{o.Command.ToString().ToLowerInvariant()} {o.Width}x{o.Height} seed={o.Seed?.ToString() ?? "-"} " +
            $"msaa={o.Msaa} sample={o.Sample} data={o.DataDir ?? "-"} settings={o.SettingsPath ?? "-"} " +
            $"shot={o.ScreenshotPath ?? "-"} frames={o.Frames?.ToString() ?? "-"}";
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Events_and_settings_take_their_own_json_and_tail()
    {
        var events = CommandLineParser.Parse(Split("events --json --tail 20")).Options!;
        var settings = CommandLineParser.Parse(Split("settings --json")).Options!;
        var plain = CommandLineParser.Parse(Split("events")).Options!;

        Assert.Equal((AppCommand.Events, true, 20), (events.Command, events.Json, events.Tail));
        Assert.Equal((AppCommand.Settings, true), (settings.Command, settings.Json));
        // The bare null has no type of its own, so the cast is what lets the two tuples share one
        // type.
        Assert.Equal((false, (int?)null), (plain.Json, plain.Tail));
    }

    /// <summary>
    /// The reason is only a fragment, so wording around it may change. Several rows guard against
    /// lenient parsing: `--screen 1` and `--limb 3` would pass a plain enum parse, `+5` would pass
    /// a default integer parse, 99999999999 overflows an int, and NaN slips through a check written
    /// as "below 0 or above 1". `-s.png` is refused as a file name because it starts with a dash,
    /// although a seed may.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "'--fullscreen'")]
    [InlineData("fly", "'fly'")]
    [InlineData("play play", "'play'")]
    [InlineData("levels", "levels check")]
    [InlineData("levels check --seed 2", "'--seed'")]
    [InlineData("--msaa sim --level 1 --limb head --power 1", "--msaa does not go with sim")]
    [InlineData("sim --level 1 --limb 3 --power 1", "--limb wants one of head, body")]
    [InlineData("sim --level 1 --limb Head --power 1", "--limb wants one of")]
    [InlineData("--screen garage", "--screen wants one of home, level-select, settings, rating, win, lose, shop, finale, star-offer, loading, consent, ad-consent, not 'garage'")]
    [InlineData("--screen 1", "--screen wants one of")]
    [InlineData("--frame-stats", "--frame-stats only goes with --screenshot")]
    [InlineData("--sample --autoplay", "not --sample")]
    [InlineData("--level 0", "--level wants a level number from 1")]
    [InlineData("sim --level 2 --limb head", "sim needs --power P")]
    [InlineData("sim --limb head --power 1", "sim needs --level N")]
    [InlineData("sim --level 0 --limb head --power 1", "--level wants a level number from 1")]
    [InlineData("sim --level 1 --limb head --power 1.5", "--power wants a number from 0 to 1")]
    [InlineData("sim --level 1 --limb head --power NaN", "--power wants a number from 0 to 1")]
    [InlineData("--json", "'--json'")]
    [InlineData("play --limb head", "'--limb'")]
    [InlineData("--seed", "--seed")]
    [InlineData("--data-dir --msaa", "--data-dir needs a value")]
    [InlineData("--screenshot -s.png", "--screenshot needs a value")]
    [InlineData("--settings=", "--settings")]
    [InlineData("--seed seven", "--seed wants a whole number")]
    [InlineData("--seed 99999999999", "--seed wants a whole number")]
    [InlineData("--size 540", "--size wants")]
    [InlineData("--size 100x960", "--size wants")]
    [InlineData("--size 540x9000", "--size wants")]
    [InlineData("--size -540x960", "--size")]
    [InlineData("--size 540x960x2", "--size wants")]
    [InlineData("--screenshot a.png --frames 0", "--frames wants")]
    [InlineData("--screenshot a.png --frames +5", "--frames wants")]
    [InlineData("--frames 10", "--frames only goes with --screenshot or --autoplay")]
    [InlineData("--msaa=yes", "'yes'")]
    [InlineData("--seed 1 play --seed 2", "--seed")]
    [InlineData("events --tail x", "--tail wants a number of events from 1 to 1000000, not 'x'")]
    [InlineData("events --settings s.json", "'--settings'")]
    [InlineData("settings --tail 3", "'--tail'")]
    [InlineData("--autoplay settings", "--autoplay does not go with settings")]
    public void Bad_arguments_exit_2_with_one_line_on_stderr(string line, string reason)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Set only if the dispatcher gets as far as starting the game, which a refused line must
        // not do. The callback returns 0, so a wrongly accepted line would also miss the expected
        // exit code 2.
        bool ran = false;
        int code = new CommandDispatcher(stdout, stderr, _ => { ran = true; return 0; }).Run(Split(line));

        Assert.Equal(2, code);
        Assert.False(ran);
        Assert.Equal("", stdout.ToString());
        string[] lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // An empty stderr fails here instead of at the index below. The split has already dropped
        // the empty piece after the final newline, so one message counts as one line.
        Assert.Single(lines);
        Assert.Contains(reason, lines[0]);
    }

    /// <summary>
    /// The third row puts a bad seed before `--help`: help wins over the error, and the command
    /// word still selects which usage is printed.
    /// </summary>
    [Theory]
    [InlineData("--help", "ragfall [command] [options]")]
    [InlineData("-h", "ragfall [command] [options]")]
    [InlineData("play --seed nonsense --help", "ragfall play [options]")]
    [InlineData("sim -h", "ragfall sim [options]")]
    public void Help_prints_usage_and_exits_0_without_opening_anything(string line, string usage)
    {
        var (code, stdout, stderr) = RunForHelp(Split(line));

        Assert.Equal(0, code);
        Assert.Contains(usage, stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void The_top_help_lists_every_command_and_option_with_ranges_and_defaults()
    {
        var (_, help, _) = RunForHelp(["--help"]);

        // The added space matters: without it `--screen` would be found inside `--screenshot`, and
        // its own entry could vanish unnoticed.
        foreach (string option in new[] { "--data-dir", "--settings", "--size", "--seed", "--msaa", "--screenshot", "--frames",
                     "--frame-stats", "--sample", "--screen", "--autoplay", "--level", "--limb", "--power", "--yaw", "--json", "--tail", "--help" })
            Assert.Contains(option + " ", help);
        foreach (string command in new[] { "play ", "levels check", "sim ", "ragfall events [options]", "ragfall settings [options]" }) Assert.Contains(command, help);
        // Contains does not see across a line break, so each fragment has to stay unbroken on one
        // help line. That is why the screen names are matched only as far as "rating,": the list
        // may wrap after it.
        Assert.Contains("1 to 1000000 [default: all]", help);
        Assert.Contains("each side 120 to 8192 [default: 540x960]", help);
        Assert.Contains("1 to 100000", help);
        Assert.Contains("[default: 30 with --screenshot", help);
        Assert.Contains("home, level-select, settings, rating,", help);
        Assert.Contains("head, body, left_arm", help);
        // Laid out for a fixed width, whatever the terminal.
        Assert.All(help.Split('\n'), l => Assert.True(l.Length <= CommandLineParser.HelpWidth, l));
    }

    /// <summary>
    /// Runs the dispatcher and returns everything it produced. The callback throws instead of
    /// returning a code, so a help request that tried to open the window could not pass as a normal
    /// exit 0.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) RunForHelp(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = new CommandDispatcher(stdout, stderr, _ => throw new InvalidOperationException("no window for --help")).Run(args);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void The_shared_options_are_read_before_or_after_the_command_word()
    {
        // `--level` stands before the command word and `--seed` after it, and both must reach sim.
        // `--yaw -45` shows another option whose value may start with a minus.
        var result = CommandLineParser.Parse(Split("--level 3 sim --limb left_foot --power 0.75 --yaw -45 --seed 9 --json"));
        Assert.True(result.Ok, result.Error);
        var o = result.Options!;
        // 0.75 and -45 are exact in a float, so plain equality needs no tolerance.
        Assert.Equal((AppCommand.Sim, 3, limbType.left_foot, 0.75f, -45f, 9, true), (o.Command, o.Level, o.Limb, o.Power, o.Yaw, o.Seed, o.Json));
    }
}
