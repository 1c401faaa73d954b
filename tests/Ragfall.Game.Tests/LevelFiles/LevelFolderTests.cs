using System.Text;
using Ragfall.Engine;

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

    public static TheoryData<byte[], string> BadFiles => new()
    {
        // bytes that are not UTF-8 in a value and in a key; a lone surrogate escape
        { [.. "{ \"name\": \"caf"u8, 0xE9, .. "\" }"u8], "a.json: name holds text that is not UTF-8 (line 1, byte 14)" },
        { [.. "{\n  \"spawn\": { \"posi"u8, 0xFF, .. "tion\": [0, 1, 0] } }"u8], "a.json: a key in $.spawn is not UTF-8 text (line 2, byte 20)" },
        { "{ \"name\": \"\\uDFFF\" }"u8.ToArray(), "a.json: name holds a \\u escape that is not a character (line 1)" },
        // the same key twice, at the top and inside a hazard: the last one must not quietly win
        { Encoding.UTF8.GetBytes(Level.TrimEnd('}') + ", \"target\": 1 }"), "a.json: the key 'target' appears twice at the top level (line 1)" },
        { Encoding.UTF8.GetBytes(Level.Replace("\"size\": [2, 2]", "\"size\": [2, 2], \"size\": [9, 9]")), "a.json: the key 'size' appears twice in $.platforms[0] (line 1)" },
        { [.. "{ \"name\": \"big\", \"pad\": \""u8, .. Enumerable.Repeat((byte)'x', LevelLoader.MaxFileBytes), .. "\" }"u8], "a.json: is 1,048,604 bytes, over the 1 MiB a file of this kind may have" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_level_file_that_cannot_be_read_as_strict_json_is_one_message_naming_file_and_field(byte[] file, string expected)
    {
        Write("levels.json", """["a.json", "b.json"]""");
        File.WriteAllBytes(Path.Combine(_dir, "a.json"), file);
        Write("b.json", Level);

        var (code, output) = Check();

        Assert.Equal(1, code);
        Assert.Equal([expected, $"1 problem in {_dir}", ""], output.Split(Environment.NewLine));
    }

    public static TheoryData<byte[], string> BadListNames => new()
    {
        { [.. "[\"a.json\", \"b"u8, 0xC0, 0xAF, .. ".json\"]"u8], "levels.json: [1] holds text that is not UTF-8 (line 1, byte 13)" },
        { "[\"a.json\", \"..\\\\a.json\"]"u8.ToArray(), "levels.json: [1] must be the name of a .json file in this folder, got \"..\\\\a.json\"" },
        { "[\"a\\u0000.json\"]"u8.ToArray(), "levels.json: [0] must be the name of a .json file in this folder, got \"a\\u0000.json\"" },
        { "[\"a.json\\n\"]"u8.ToArray(), "levels.json: [0] must be the name of a .json file in this folder, got \"a.json\\n\"" },
        { "[\"a.json:x.json\"]"u8.ToArray(), "levels.json: [0] must be the name of a .json file in this folder, got \"a.json:x.json\"" },
        { "[\"a.json\", \"a.json\", \"a.json\"]"u8.ToArray(), "levels.json: [1] names a.json a second time" },
    };

    [Theory]
    [MemberData(nameof(BadListNames))]
    public void A_list_entry_that_is_not_a_plain_name_in_the_folder_is_refused(byte[] list, string expected)
    {
        File.WriteAllBytes(Path.Combine(_dir, "levels.json"), list);
        Write("a.json", Level);

        var (code, output) = Check();

        Assert.Equal(1, code);
        Assert.Equal(expected, output.Split(Environment.NewLine)[0]);
    }

    [Theory]
    [InlineData("levels.json")]
    [InlineData("a.json")]
    public async Task A_named_pipe_in_place_of_a_file_is_refused_without_waiting_for_a_writer(string name)
    {
        Write("levels.json", """["a.json"]""");
        if (name == "levels.json") File.Delete(Path.Combine(_dir, name));
        SpecialFiles.MakeFifo(Path.Combine(_dir, name));

        var check = Task.Run(Check);

        Assert.Same(check, await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.StartsWith($"{name}: is a named pipe, not a regular file", (await check).Output);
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
