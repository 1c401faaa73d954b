/*
 * Writes exact bytes to a temporary file, reads them back through TextFileReader or StrictJson,
 * and checks either the content or the type and wording of the refusal. xUnit builds a new
 * instance for each test case, so each has its own folder, removed by Dispose.
 */
using System.Text;
using System.Text.Json;

namespace Ragfall.Engine.Tests;

public sealed class TextFileReaderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Write(byte[] bytes)
    {
        // The name is fixed, so a second call in the same test would replace the first file.
        string path = _folder.File("file.txt");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Text_comes_back_without_its_byte_order_mark()
    {
        string path = Write([0xEF, 0xBB, 0xBF, .. "{ \"name\": \"caf\u00e9 \u2708 \U0001F600\" }"u8]);
        Assert.Equal("{ \"name\": \"caf\u00e9 \u2708 \U0001F600\" }", TextFileReader.ReadText(path));
        Assert.Equal((byte)'{', TextFileReader.ReadUtf8(path).Span[0]);
    }

    public static TheoryData<byte[], long, int> BadUtf8 => new()
    {
        // a stray continuation byte, an overlong '/', an encoded surrogate, a sequence cut by the end of the file
        { [.. "ok\n"u8, 0x80], 3, 2 },
        { [.. "a\nb\nc"u8, 0xC0, 0xAF], 5, 3 },
        { [.. "\u00e9"u8, 0xED, 0xA0, 0x80], 2, 1 },
        { [.. "{\"a\": \""u8, 0xE2, 0x82], 7, 1 },
        // after a byte-order mark, the offset still counts from the start of the file
        { [0xEF, 0xBB, 0xBF, (byte)'x', 0xFF], 4, 1 },
    };

    [Theory]
    [MemberData(nameof(BadUtf8))]
    public void Bytes_that_are_not_utf8_are_rejected_with_where(byte[] bytes, long offset, int line)
    {
        string path = Write(bytes);
        var e = Assert.Throws<TextFileException>(() => TextFileReader.ReadText(path));
        Assert.Equal((offset, line), (e.ByteOffset, e.Line));
        Assert.Equal(path, e.FilePath);
        Assert.Equal($"\"{path}\" is not valid UTF-8 text at byte {offset} (line {line})", e.Message);
    }

    [Fact]
    public void Raw_bytes_come_back_as_they_are_for_a_reader_that_checks_them_itself()
    {
        string path = Write([0xEF, 0xBB, 0xBF, (byte)'x', 0xFF]);
        Assert.Equal([(byte)'x', 0xFF], TextFileReader.ReadBytes(path).ToArray());
        // The mark counts towards the limit: the file has 5 bytes, though only 2 are returned.
        Assert.Throws<TextFileException>(() => TextFileReader.ReadBytes(path, limit: 4));
        Assert.Contains("is a character device", Assert.Throws<TextFileException>(() => TextFileReader.ReadBytes("/dev/zero")).Message);
    }

    [Fact]
    public void The_limit_is_inclusive_and_one_byte_more_is_refused()
    {
        // ASCII takes one byte a character, so the text length below equals the file size.
        string path = Write(Encoding.ASCII.GetBytes(new string('a', 1000)));
        Assert.Equal(1000, TextFileReader.ReadText(path, limit: 1000).Length);
        var e = Assert.Throws<TextFileException>(() => TextFileReader.ReadText(path, limit: 999));
        Assert.Contains("is 1,000 bytes, over the 999 bytes", e.Message);
    }

    [Fact]
    public void A_device_that_never_ends_is_refused_before_it_is_read()
    {
        var e = Assert.Throws<TextFileException>(() => TextFileReader.ReadText("/dev/zero"));
        Assert.Equal("\"/dev/zero\" is a character device, not a regular file", e.Message);
    }

    [Fact]
    public async Task A_named_pipe_is_refused_without_waiting_for_a_writer()
    {
        string path = _folder.File("pipe");
        SpecialFiles.MakeFifo(path);

        // Opening a pipe to read normally blocks until a writer appears, so the read runs in a
        // task and a blocked one fails after 20 seconds instead of hanging the run.
        var read = Task.Run(() => Assert.Throws<TextFileException>(() => TextFileReader.ReadText(path)));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.Contains("is a named pipe, not a regular file", (await read).Message);
    }

    [Fact]
    public void A_missing_file_is_file_not_found_so_callers_can_use_their_defaults()
    {
        Assert.Throws<FileNotFoundException>(() => TextFileReader.ReadText(_folder.File("nope.json")));
        // Assert.Throws wants the exact type, so a missing folder must also give
        // FileNotFoundException, not DirectoryNotFoundException.
        Assert.Throws<FileNotFoundException>(() => TextFileReader.ReadText(_folder.File("no-folder/nope.json")));
        Assert.Contains("is a folder", Assert.Throws<TextFileException>(() => TextFileReader.ReadText(_folder.Path)).Message);
    }

    [Fact]
    public void A_json_file_with_a_repeated_key_names_the_file_the_key_and_the_line()
    {
        string path = Write("{\n  \"levels\": [\n    { \"name\": \"a\" },\n    { \"name\": \"b\", \"target\": 3,\n      \"target\": 1 }\n  ]\n}"u8.ToArray());

        var e = Assert.Throws<JsonException>(() => StrictJson.ParseFile(path));

        Assert.Equal($"\"{path}\": the key 'target' appears twice in $.levels[1] (line 5)", e.Message);
        Assert.Equal("$.levels[1].target", e.Path);
        Assert.Equal(4, e.LineNumber);
    }
}
