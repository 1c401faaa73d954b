namespace Ragfall.Game.Tests;

public sealed class CommandLineParserTests
{
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("", "play 540x960 seed=- msaa=False sample=False data=- settings=- shot=- frames=30")]
    [InlineData("play", "play 540x960 seed=- msaa=False sample=False data=- settings=- shot=- frames=30")]
    [InlineData("--seed 7 play --msaa", "play 540x960 seed=7 msaa=True sample=False data=- settings=- shot=- frames=30")]
    [InlineData("play --seed=-3 --size 720X1280", "play 720x1280 seed=-3 msaa=False sample=False data=- settings=- shot=- frames=30")]
    [InlineData("--seed -3 --sample", "play 540x960 seed=-3 msaa=False sample=True data=- settings=- shot=- frames=30")]
    [InlineData("--data-dir /tmp/d --settings s.json play", "play 540x960 seed=- msaa=False sample=False data=/tmp/d settings=s.json shot=- frames=30")]
    [InlineData("--screenshot out.png", "play 540x960 seed=- msaa=False sample=False data=- settings=- shot=out.png frames=30")]
    [InlineData("--frames 5 --screenshot=out.png --size=120x8192", "play 120x8192 seed=- msaa=False sample=False data=- settings=- shot=out.png frames=5")]
    [InlineData("--data-dir /tmp/d levels check", "levelscheck 540x960 seed=- msaa=False sample=False data=/tmp/d settings=- shot=- frames=30")]
    [InlineData("levels --seed 2 check", "levelscheck 540x960 seed=2 msaa=False sample=False data=- settings=- shot=- frames=30")]
    public void Good_arguments_give_these_options(string line, string expected)
    {
        var result = CommandLineParser.Parse(Split(line));
        Assert.True(result.Ok, result.Error);
        var o = result.Options!;
        string actual = $"{o.Command.ToString().ToLowerInvariant()} {o.Width}x{o.Height} seed={o.Seed?.ToString() ?? "-"} " +
            $"msaa={o.Msaa} sample={o.Sample} data={o.DataDir ?? "-"} settings={o.SettingsPath ?? "-"} " +
            $"shot={o.ScreenshotPath ?? "-"} frames={o.Frames}";
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("--fullscreen", "unknown option --fullscreen")]
    [InlineData("fly", "unknown command 'fly'")]
    [InlineData("play play", "unknown command 'play play'")]
    [InlineData("levels", "unknown command 'levels'")]
    [InlineData("sim --level 2 --limb head", "sim needs --power P")]
    [InlineData("sim --limb head --power 1", "sim needs --level N")]
    [InlineData("sim --level 0 --limb head --power 1", "--level wants a level number from 1")]
    [InlineData("sim --level 1 --limb head --power 1.5", "--power wants a number from 0 to 1")]
    [InlineData("sim --level 1 --limb head --power NaN", "--power wants a number from 0 to 1")]
    [InlineData("--json", "only go with sim")]
    [InlineData("play --level 3", "only go with sim")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--data-dir --msaa", "--data-dir needs a value")]
    [InlineData("--settings=", "--settings needs a value")]
    [InlineData("--seed seven", "--seed wants a whole number")]
    [InlineData("--seed 99999999999", "--seed wants a whole number")]
    [InlineData("--size 540", "--size wants")]
    [InlineData("--size 100x960", "--size wants")]
    [InlineData("--size 540x9000", "--size wants")]
    [InlineData("--size -540x960", "--size needs a value")]
    [InlineData("--size 540x960x2", "--size wants")]
    [InlineData("--screenshot a.png --frames 0", "--frames wants")]
    [InlineData("--screenshot a.png --frames +5", "--frames wants")]
    [InlineData("--frames 10", "--frames only goes with --screenshot")]
    [InlineData("--msaa=yes", "--msaa takes no value")]
    [InlineData("--seed 1 play --seed 2", "--seed is given twice")]
    public void Bad_arguments_exit_2_with_one_line_on_stderr(string line, string reason)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        bool ran = false;
        int code = new CommandDispatcher(stdout, stderr, _ => { ran = true; return 0; }).Run(Split(line));

        Assert.Equal(2, code);
        Assert.False(ran);
        Assert.Equal("", stdout.ToString());
        string[] lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(reason, lines[0]);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("play --seed nonsense --help")]
    public void Help_prints_usage_and_exits_0_without_opening_anything(string line)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = new CommandDispatcher(stdout, stderr, _ => throw new InvalidOperationException("no window for --help")).Run(Split(line));

        Assert.Equal(0, code);
        Assert.Contains("Usage: ragfall", stdout.ToString());
        foreach (string option in new[] { "--data-dir", "--settings", "--size", "--seed", "--msaa", "--screenshot", "--frames", "--sample" })
            Assert.Contains(option, stdout.ToString());
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void Sim_options_are_read_before_or_after_the_command_word()
    {
        var result = CommandLineParser.Parse(Split("--level 3 sim --limb left_foot --power 0.75 --yaw -45 --seed 9 --json"));
        Assert.True(result.Ok, result.Error);
        var o = result.Options!;
        Assert.Equal((AppCommand.Sim, 3, "left_foot", 0.75f, -45f, 9, true), (o.Command, o.Level, o.Limb, o.Power, o.Yaw, o.Seed, o.Json));
    }
}
