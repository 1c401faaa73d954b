namespace Ragfall.Game.Tests.LevelFiles;

public sealed class LevelFolderTests : IDisposable
{
    private const string Level = """{ "name": "n", "target": 10, "spawn": { "position": [0, 1, 0] }, "platforms": [ { "position": [0, 1, 0], "size": [2, 2] } ] }""";

    private readonly string _dir = Directory.CreateTempSubdirectory("ragfall-levels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_dir, name), text);

    private (int Code, string Output) Check()
    {
        var output = new StringWriter();
        int code = new LevelCheck(new LevelLoader()).Run(_dir, output);
        return (code, output.ToString());
    }

    [Fact]
    public void The_list_gives_the_play_order()
    {
        Write("levels.json", """["b.json", "a.json"]""");
        Write("a.json", Level.Replace("\"n\"", "\"A\""));
        Write("b.json", Level.Replace("\"n\"", "\"B\""));

        var levels = new LevelLoader().LoadAll(_dir);

        Assert.Equal(["B", "A"], levels.datas.Select(d => d.name));
        Assert.Equal(0, Check().Code);
    }

    [Theory]
    [InlineData("""["../outside.json"]""", "levels.json: [0] must be the name of a .json file in this folder, got \"../outside.json\"")]
    [InlineData("""["/etc/passwd.json"]""", "levels.json: [0] must be the name of a .json file in this folder, got \"/etc/passwd.json\"")]
    [InlineData("""["a.json", "a.json"]""", "levels.json: [1] names a.json a second time")]
    [InlineData("""["a.txt"]""", "levels.json: [0] must be the name of a .json file in this folder, got \"a.txt\"")]
    [InlineData("""["levels.json"]""", "levels.json: [0] must be the name of a .json file in this folder, got \"levels.json\"")]
    [InlineData("""["missing.json"]""", "missing.json: is missing")]
    [InlineData("""[]""", "levels.json: must name 1 to 500 level files, got 0")]
    [InlineData("""{"levels": []}""", "levels.json: must be a list of level file names, got {\"levels\": []}")]
    public void A_bad_list_fails_the_check_with_its_message(string list, string expected)
    {
        Write("levels.json", list);
        Write("a.json", Level);

        var (code, output) = Check();

        Assert.Equal(1, code);
        Assert.Contains(expected, output.Split(Environment.NewLine));
        var thrown = Assert.Throws<LevelDataException>(() => new LevelLoader().LoadAll(_dir));
        Assert.Contains(expected, thrown.Errors);
    }

    [Fact]
    public void The_check_reports_every_bad_level_and_keeps_going()
    {
        Write("levels.json", """["a.json", "b.json", "c.json"]""");
        Write("a.json", Level.Replace("10", "0"));
        Write("b.json", Level);
        Write("c.json", Level.Replace("[2, 2]", "[2, -2]"));

        var (code, output) = Check();

        Assert.Equal(1, code);
        Assert.Contains("a.json: target must be 1 to 2147483647, got 0", output);
        Assert.Contains("c.json: platforms[0].size[1] must be a number above 0 and at most 200, got -2", output);
        Assert.DoesNotContain("b.json", output);
        Assert.Contains("2 problems", output);
    }

    [Fact]
    public void No_list_file_fails_clearly()
    {
        var (code, output) = Check();
        Assert.Equal(1, code);
        Assert.StartsWith("levels.json: is missing", output);
    }
}
