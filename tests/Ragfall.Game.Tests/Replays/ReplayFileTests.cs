/*
 * Checks the replay format both ways: a PushReplay must come back unchanged after writing and
 * reading, and an edited, oversized or missing file must be refused with a ReplayFileException.
 * The cases start from one Sample and its JSON. ToJson and Parse are exercised in memory, while
 * Write and Read use a temporary folder made in the constructor and deleted in Dispose.
 */
using System.Numerics;
using System.Text;

namespace Ragfall.Game.Tests.Replays;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives a test a folder of
    /// its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ragfall-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; swallowing it keeps a
        // leftover folder from failing the test.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The edit rows below search this replay's JSON for text such as "gauge": 0.9, so a value
    /// changed here must be changed there too. The normal is normalised because Parse refuses one
    /// whose length is not 1.
    /// </summary>
    private static readonly PushReplay Sample = new()
    {
        GameVersion = "1.0.0+abc",
        Level = 12,
        LevelHash = new string('a', 64),
        Outfit = outfit.stickman,
        Limb = limbType.head,
        AimPoint = new Vector3(0.1f, 13.789014f, 0.1905489f),
        AimNormal = Vector3.Normalize(new Vector3(0f, 0.5f, 0.8660254f)),
        Gauge = 0.9f,
        CameraPitch = -8.400009f,
        CameraYaw = 21.6f,
        Seed = 1782195211,
        PushStep = 45,
        Score = 14700,
        Result = FinishStatus.win,
    };

    /// <summary>
    /// Serialises again on each access, so a test can compare the text from before and after a
    /// refused write.
    /// </summary>
    private static string Json => ReplayFile.ToJson(Sample);

    [Fact]
    public void A_written_replay_reads_back_field_for_field_floats_exactly()
    {
        string path = Path.Combine(_folder, "push.replay.json");
        ReplayFile.Write(path, Sample);

        Assert.Equal(Sample, ReplayFile.Read(path));
        Assert.False(File.Exists(path + ".part"));
    }

    [Fact]
    public void A_push_refused_half_way_through_writing_leaves_the_next_one_whole()
    {
        // The writer is kept between replays: one that threw mid-object must not leak into the next.
        string before = Json;
        // FinishStatus.none is not a result the file can hold, so ToJson throws here; the Json
        // built next must still equal the text taken before.
        Assert.Throws<ArgumentOutOfRangeException>(() => ReplayFile.ToJson(Sample with { Result = FinishStatus.none }));
        Assert.Equal(before, Json);
        Assert.EndsWith("}\n", before);
        Assert.Equal(Sample, ReplayFile.Parse(System.Text.Encoding.UTF8.GetBytes(before), "test"));
    }

    [Theory]
    // what is changed in the file, the field the refusal must name
    [InlineData("\"gauge\": 0.9", "\"gauge\": 2", "\"gauge\" must be a number from 0 to 1")]
    [InlineData("\"gauge\": 0.9", "\"gauge\": \"0.9\"", "\"gauge\"")]
    [InlineData("\"seed\": 1782195211,", "", "\"seed\" is missing")]
    [InlineData("\"score\": 14700,", "\"score\": 14700, \"bonus\": 1,", "\"bonus\" is not a replay field")]
    [InlineData("\"limb\": \"head\"", "\"limb\": \"tail\"", "\"limb\" must be one of")]
    [InlineData("\"limb\": \"head\"", "\"limb\": 0", "\"limb\" must be one of")]
    [InlineData("\"outfit\": \"stickman\"", "\"outfit\": \"Stickman\"", "\"outfit\" must be one of")]
    [InlineData("\"level\": 12", "\"level\": 0", "\"level\" must be a whole number")]
    [InlineData("\"level\": 12", "\"level\": 12.5", "\"level\" must be a whole number")]
    [InlineData("\"push_step\": 45", "\"push_step\": -1", "\"push_step\" must be a whole number")]
    [InlineData("\"result\": \"win\"", "\"result\": \"draw\"", "\"result\" must be \"win\" or \"lose\"")]
    [InlineData("\"format_version\": 1", "\"format_version\": 2", "\"format_version\" is 2")]
    [InlineData("\"format\": \"ragfall replay\"", "\"format\": \"something else\"", "\"format\" must be")]
    [InlineData("\"yaw\": 21.6", "\"yaw\": 21.6, \"roll\": 0", "\"camera.roll\" is not a field of \"camera\"")]
    public void A_damaged_or_edited_field_is_refused_by_name(string find, string replace, string message)
    {
        string edited = Json.Replace(find, replace, StringComparison.Ordinal);
        // Replace returns its input when nothing matches, so this catches a row whose search text
        // the writer no longer produces.
        Assert.NotEqual(Json, edited);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(Encoding.UTF8.GetBytes(edited), "push.json"));

        Assert.StartsWith("push.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_aim_must_be_a_point_within_the_world_and_a_direction()
    {
        string Refusal(string json) => Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(Encoding.UTF8.GetBytes(json), "p")).Message;

        // The inserted 9 turns the normal's three numbers into four.
        Assert.Contains("\"aim.normal\" must be three numbers", Refusal(Json.Replace("\"normal\": [", "\"normal\": [9,", StringComparison.Ordinal)));
        // ToJson writes this zero vector, and the far-off point below, without complaint; the
        // refusal comes from Parse.
        Assert.Contains("\"aim.normal\" must be a direction of length 1", Refusal(ReplayFile.ToJson(Sample with { AimNormal = Vector3.Zero })));
        Assert.Contains("\"aim.point\" must lie within", Refusal(ReplayFile.ToJson(Sample with { AimPoint = new Vector3(0f, 1e9f, 0f) })));
    }

    [Theory]
    [InlineData("{\"format\": \"ragfall replay\", \"format\": \"ragfall replay\"}")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    public void Text_that_is_not_one_replay_object_is_refused(string text)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(Encoding.UTF8.GetBytes(text), "push.json"));
        Assert.StartsWith("push.json: ", e.Message);
    }

    [Fact]
    public void A_missing_file_a_folder_and_an_oversized_file_are_refused_with_why()
    {
        Assert.Contains("does not exist", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(Path.Combine(_folder, "none.json"))).Message);
        Assert.Throws<ReplayFileException>(() => ReplayFile.Read(_folder));
        string big = Path.Combine(_folder, "big.json");
        // A space is one byte in UTF-8 and WriteAllText adds no byte order mark, so the file is
        // one byte over the limit.
        File.WriteAllText(big, new string(' ', ReplayFile.MaxBytes + 1));
        Assert.Throws<ReplayFileException>(() => ReplayFile.Read(big));
    }
}
