/*
 * Feeds JSON text to LevelLoader.ReadText and checks the LevelData it returns or the messages it
 * adds to the caller's error list. Good is the shared starting point: one test reads it unchanged,
 * while the bad-field and hazard tests parse it, change a field and write it back to text.
 * Rejected input must give a null level and messages that start with the file name passed in. The
 * stairs, ramp and platform tests skip the loader and check the boxes those records turn into.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Ragfall.Game.Tests.LevelFiles;

public class LevelLoaderTests
{
    /// <summary>
    /// Leaves out the ramp's thickness, the platform's surface and the first flight's yaw, so a
    /// plain read of it also relies on defaults.
    /// </summary>
    private const string Good = """
    {
      "name": "Test ledge",
      "target": 1500,
      "spawn": { "position": [0, 4, 0], "yaw": 90 },
      "camera": { "position": [5, 8, 5], "look_at": [0, 2, -4] },
      "platforms": [ { "position": [0, 4, 0], "size": [4, 6], "thickness": 2 } ],
      "boxes": [ { "position": [1, 2, -6], "size": [1, 2, 3], "rotation": [0, 45, 0], "surface": "floor" } ],
      "ramps": [ { "from": [0, 4, -3], "to": [0, 0, -11], "width": 3 } ],
      "stairs": [
        { "position": [0, 0, -12], "count": 3, "step": [2, 0.5, 1] },
        { "position": [0, -2, -16], "yaw": 90, "count": 2, "step": [2, 0.5, 1] }
      ],
      "hazards": []
    }
    """;

    /// <summary>
    /// Each call gets a fresh loader and error list, so messages can't carry over between reads.
    /// The file name is only a label: no file is opened, and it comes back as the prefix of the
    /// messages.
    /// </summary>
    private static (LevelData? Level, List<string> Errors) Read(string json, string file = "good.json")
    {
        var errors = new List<string>();
        return (new LevelLoader().ReadText(file, json, errors), errors);
    }

    [Fact]
    public void A_good_file_loads_every_field()
    {
        var (level, errors) = Read(Good);
        Assert.Empty(errors);
        Assert.NotNull(level);
        Assert.Equal("Test ledge", level.name);
        Assert.Equal(1500, level.target);
        var t = level.level;
        Assert.Equal(new LevelSpawn(new Vector3(0, 4, 0), 90), t.Spawn);
        Assert.Equal(new LevelCamera(new Vector3(5, 8, 5), new Vector3(0, 2, -4)), t.Camera);
        // Assert.Single fails unless the list holds exactly one item, then returns it, so count
        // and value are checked together. The box names its surface in the JSON; the platform's
        // surface and the ramp's thickness come from defaults.
        Assert.Equal(LevelSurface.floor, Assert.Single(t.Boxes).Surface);
        Assert.Equal(LevelSurface.platform, Assert.Single(t.Platforms).Surface);
        Assert.Equal(0.5f, Assert.Single(t.Ramps).Thickness);
        Assert.Equal(2, t.Stairs.Count);
        Assert.Empty(t.Hazards);
        // The platform, box and ramp give one solid apiece and the flights one per step (3 and 2),
        // so 8 in all.
        Assert.Equal(1 + 1 + 1 + 3 + 2, t.Solids().Count);
    }

    [Fact]
    public void Optional_parts_may_be_left_out()
    {
        var (level, errors) = Read("""{ "name": "n", "target": 1, "spawn": { "position": [0, 1, 0] }, "platforms": [ { "position": [0, 1, 0], "size": [2, 2] } ] }""");
        Assert.Empty(errors);
        // A missing camera stays null, while a missing yaw reads as 0 and a missing platform
        // thickness as 1, not the ramp's 0.5.
        Assert.Null(level!.level.Camera);
        Assert.Equal(0, level.level.Spawn.Yaw);
        Assert.Equal(1f, level.level.Platforms[0].Thickness);
    }

    [Fact]
    public void Stairs_go_down_the_way_they_face_and_each_step_is_solid_to_the_bottom_of_the_flight()
    {
        var steps = new List<LevelBox>();
        // The position is the centre of the first step's top face, so step 0 is expected at X 0
        // with its top at 3.
        new LevelStairs(new Vector3(0, 3, 0), 90, 3, new Vector3(2, 0.5f, 1), LevelSurface.platform).AddBoxes(steps);

        Assert.Equal(3, steps.Count);
        for (int i = 0; i < 3; i++)
        {
            var s = steps[i];
            float top = s.Position.Y + s.Size.Y / 2, bottom = s.Position.Y - s.Size.Y / 2;
            Assert.Equal(3 - 0.5f * i, top, 4);
            // Three steps of 0.5 below 3 put the shared bottom at 1.5, so the boxes are 1.5, 1 and
            // 0.5 tall.
            Assert.Equal(1.5f, bottom, 4);
            // Facing 90 degrees turns forward (-Z) to -X.
            Assert.Equal(-1f * i, s.Position.X, 4);
            Assert.Equal(0f, s.Position.Z, 4);
        }
    }

    [Fact]
    public void A_ramp_box_has_its_top_face_running_from_end_to_end()
    {
        // A run of 3 along X and a drop of 4 make a slope 5 long, which must become the box's Z
        // size.
        var ramp = new LevelRamp(new Vector3(0, 4, -2), new Vector3(3, 0, -2), 2, 0.5f, LevelSurface.platform);
        var box = ramp.ToBox();

        Assert.Equal(5f, box.Size.Z, 4);
        Assert.Equal(0.5f, box.Size.Y, 4);
        foreach (float end in new[] { -0.5f, 0.5f })
        {
            // Goes from the box's centre up half its thickness and out to one end of its Z axis,
            // then turns that offset into world space. Without the half thickness the point would
            // lie 0.25 under the surface.
            var topEnd = box.Position + Vector3.Transform(new Vector3(0, box.Size.Y / 2, end * box.Size.Z), box.Rotation);
            // The box's local -Z end is the one at To, so -0.5 must land there and 0.5 on From.
            var expected = end < 0 ? ramp.To : ramp.From;
            Assert.True(Vector3.Distance(expected, topEnd) < 1e-3f, $"top face end {topEnd}, expected {expected}");
        }
    }

    [Fact]
    public void A_platform_box_hangs_below_its_top_face()
    {
        // The position is the centre of the top face: top 5 with thickness 2 puts the box's centre
        // at 4. The two size numbers become X and Z, and the thickness becomes Y.
        var box = new LevelPlatform(new Vector3(1, 5, 2), new Vector2(4, 6), 2, 0, LevelSurface.platform).ToBox();
        Assert.Equal(new Vector3(1, 4, 2), box.Position);
        Assert.Equal(new Vector3(4, 2, 6), box.Size);
    }

    // Each case changes one top-level field of the good file (null removes it) and expects exactly one message.
    [Theory]
    [InlineData("target", "0", "bad.json: target must be 1 to 2147483647, got 0")]
    [InlineData("target", "\"many\"", "bad.json: target must be 1 to 2147483647, got \"many\"")]
    [InlineData("target", "2.5", "bad.json: target must be 1 to 2147483647, got 2.5")]
    [InlineData("win_share", "0.9", "bad.json: win_share must be a number 0.2 to 0.8, got 0.9")]
    [InlineData("name", null, "bad.json: name is missing")]
    [InlineData("name", "\"  \"", "bad.json: name must be a non-empty text, got \"  \"")]
    [InlineData("spawn", null, "bad.json: spawn is missing")]
    [InlineData("spawn", "{ \"position\": [0, -12, 0] }", "bad.json: spawn.position[1] must be above the void at -10, got -12")]
    [InlineData("spawn", "{ \"position\": [0, 1, 0], \"facing\": 3 }", "bad.json: spawn.facing is not a known field (known: position, yaw)")]
    [InlineData("camera", "{ \"position\": [1, 1, 1], \"look_at\": [1, 1, 1] }", "bad.json: camera.look_at must differ from camera.position")]
    [InlineData("stairs", "[ { \"position\": [0, 0, 0], \"count\": 2, \"step\": [1, 1, 1] }, { \"position\": [0, 0, 0], \"count\": 0, \"step\": [1, 1, 1] } ]",
        "bad.json: stairs[1].count must be 1 to 50, got 0")]
    [InlineData("stairs", "[ { \"position\": [0, 0, 0], \"count\": 51, \"step\": [1, 1, 1] } ]", "bad.json: stairs[0].count must be 1 to 50, got 51")]
    [InlineData("stairs", "[ { \"position\": [0, 0, 0], \"count\": 2 } ]", "bad.json: stairs[0].step is missing")]
    [InlineData("boxes", "[ { \"position\": [0, 0, 0], \"size\": [1, 0, 1] } ]", "bad.json: boxes[0].size[1] must be a number above 0 and at most 200, got 0")]
    [InlineData("boxes", "[ { \"position\": [0, 0, 0], \"size\": [1, 2] } ]", "bad.json: boxes[0].size must be 3 numbers [x, y, z], got [1,2]")]
    [InlineData("boxes", "[ { \"position\": [0, 5000, 0], \"size\": [1, 1, 1] } ]", "bad.json: boxes[0].position[1] must be a number -1000 to 1000, got 5000")]
    [InlineData("boxes", "[ { \"position\": [0, 0, 0], \"size\": [1, 1, 1], \"surface\": \"lava\" } ]", "bad.json: boxes[0].surface must be one of platform, floor, got \"lava\"")]
    [InlineData("boxes", "[ 3 ]", "bad.json: boxes[0] must be an object, got 3")]
    [InlineData("platforms", "[ { \"position\": [0, 0, 0], \"size\": [1, 1], \"yaw\": 400 } ]", "bad.json: platforms[0].yaw must be a number -360 to 360, got 400")]
    [InlineData("ramps", "[ { \"from\": [0, 4, 0], \"to\": [0, 0, 0], \"width\": 2 } ]", "bad.json: ramps[0].to must lie at least 0.1 away from from, measured along the ground")]
    [InlineData("hazards", "[ { \"type\": \"volcano\" } ]", "bad.json: hazards[0].type \"volcano\" is not a known hazard type (known: glass, laser, hammer, tnt, car, fan, bounce_pad, star, mover)")]
    [InlineData("walls", "[ { \"from\": [0, 0, 0], \"to\": [6, 0, 0], \"height\": 3 , \"openings\": [ { \"at\": 0.5, \"width\": 2, \"height\": 1 } ] } ]", "bad.json: walls[0].openings[0] must lie inside the wall: from -0.5 to 1.5 along a wall 6 long")]
    [InlineData("walls", "[ { \"from\": [0, 0, 0], \"to\": [6, 0, 0], \"height\": 3 , \"openings\": [ { \"at\": 3, \"width\": 1, \"height\": 2, \"bottom\": 1.5 } ] } ]", "bad.json: walls[0].openings[0].height must end below the wall's top: bottom 1.5 + height 2 is above 3")]
    [InlineData("walls", "[ { \"from\": [0, 0, 0], \"to\": [6, 0, 0], \"height\": 3 , \"openings\": [ { \"at\": 4, \"width\": 2, \"height\": 1 }, { \"at\": 2, \"width\": 2.5, \"height\": 1 } ] } ]", "bad.json: walls[0].openings[0] overlaps another opening of the wall (from 0.75 to 3.25)")]
    [InlineData("walls", "[ { \"from\": [0, 0, 0], \"to\": [6, 1, 0], \"height\": 3 } ]", "bad.json: walls[0].to[1] must be the height of from (0): a wall stands level; use a ramp for a slope")]
    [InlineData("walls", "[ { \"from\": [0, 0, 0], \"to\": [0, 0, 0.05], \"height\": 3 } ]", "bad.json: walls[0].to must lie at least 0.1 away from from")]
    [InlineData("walls", "[ { \"from\": [0, 0, 0], \"to\": [6, 0, 0], \"height\": 3 , \"openings\": [ { \"at\": 3, \"width\": 1 } ] } ]", "bad.json: walls[0].openings[0].height is missing")]
    [InlineData("pillars", "[ { \"position\": [0, 0, 0], \"radius\": 0.01, \"height\": 2 } ]", "bad.json: pillars[0].radius must be a number 0.05 to 100, got 0.01")]
    [InlineData("pillars", "[ { \"position\": [0, 0, 0], \"radius\": 1 } ]", "bad.json: pillars[0].height is missing")]
    [InlineData("hazards", "[ { \"kind\": \"laser\" } ]", "bad.json: hazards[0].type is missing")]
    [InlineData("hazards", "\"none\"", "bad.json: hazards must be a list, got \"none\"")]
    [InlineData("stair", "[]", "bad.json: stair is not a known field (known: name, target, win_share, spawn, camera, boxes, ramps, stairs, platforms, walls, pillars, hazards)")]
    public void A_bad_field_fails_with_one_message_naming_file_and_field(string field, string? value, string expected)
    {
        var doc = JsonNode.Parse(Good)!.AsObject();
        // Setting a key that Good lacks adds it, which is how walls, pillars, win_share and the
        // unknown stair get in.
        if (value is null) doc.Remove(field);
        else doc[field] = JsonNode.Parse(value);

        // ToJsonString writes compact JSON, so a short array is expected back as [1,2] here, while
        // text read without that step keeps its space, as in [0, 1].
        var (level, errors) = Read(doc.ToJsonString(), "bad.json");

        Assert.Null(level);
        // The whole list is compared, so a follow-on message fails the case too. A hazard with
        // kind but no type, for instance, must report the missing type and say nothing about kind.
        Assert.Equal([expected], errors);
    }

    [Fact]
    public void Every_bad_field_of_a_file_is_reported_in_one_pass()
    {
        // Reading has to go on after a failure, even inside one flight of stairs, where both count
        // and step[1] are reported. The order of the messages is checked too, and the lack of a
        // usable solid must not add a message about geometry.
        var (_, errors) = Read("""{ "name": "x", "target": -1, "spawn": { "position": [0, 1] }, "stairs": [ { "position": [0, 0, 0], "count": 0, "step": [1, -1, 1] } ] }""", "many.json");
        Assert.Equal(
        [
            "many.json: target must be 1 to 2147483647, got -1",
            "many.json: spawn.position must be 3 numbers [x, y, z], got [0, 1]",
            "many.json: stairs[0].count must be 1 to 50, got 0",
            "many.json: stairs[0].step[1] must be a number above 0 and at most 20, got -1",
        ], errors);
    }

    // What a file says is shown as written, but a message stays one line: a line break or an
    // invisible character from the file would otherwise split or hide the report.
    [Theory]
    [InlineData("\"target\": [1,\n      2]", "one.json: target must be 1 to 2147483647, got [1, 2]")]
    [InlineData("\"target\": \"a\u2028b\u202e\"", "one.json: target must be 1 to 2147483647, got \"a\\u2028b\\u202e\"")]
    // a long value is cut, never between the two halves of a character
    [InlineData("\"target\": \"a\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\"", "one.json: target must be 1 to 2147483647, got \"a\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600...")]
    [InlineData("\"target\": 1, \"tar\\nget\\u0000\": 2", "one.json: tar\\nget\\u0000 is not a known field (known: name, target, win_share, spawn, camera, boxes, ramps, stairs, platforms, walls, pillars, hazards)")]
    [InlineData("\"target\": 1, \"hazards\": [ { \"type\": \"la\\nser\" } ]", "one.json: hazards[0].type \"la\\nser\" is not a known hazard type (known: glass, laser, hammer, tnt, car, fan, bounce_pad, star, mover)")]
    public void Text_from_the_file_is_shown_on_one_line(string fields, string expected)
    {
        // With two dollar signs only double braces interpolate, so the JSON's single braces stay
        // literal. The rest of the level is valid, so the one expected message must come from
        // fields. Where a case has an escaped line break in its JSON, parsing turns it into a real
        // one, and the message must show it escaped again.
        var (level, errors) = Read($$"""{ "name": "n", {{fields}}, "spawn": { "position": [0, 1, 0] }, "platforms": [ { "position": [0, 1, 0], "size": [2, 2] } ] }""", "one.json");
        Assert.Null(level);
        Assert.Equal([expected], errors);
    }

    [Theory]
    [InlineData("{ \"name\": ", "broken.json: is not valid JSON")]
    [InlineData("[1, 2]", "broken.json: must be an object, got [1, 2]")]
    [InlineData("{ \"name\": \"n\", \"target\": 1, \"spawn\": { \"position\": [0, 1, 0] } }", "broken.json: has no geometry")]
    public void A_file_that_is_not_a_level_says_so(string json, string expectedStart)
    {
        var (level, errors) = Read(json, "broken.json");
        Assert.Null(level);
        // Only the start is compared, so a message may go on with more detail, but there must be
        // exactly one.
        Assert.StartsWith(expectedStart, Assert.Single(errors));
    }

    [Fact]
    public void A_hazard_type_with_a_reader_is_read_by_it()
    {
        // marker is not among the types the default loader lists as known; handing the loader a
        // reader for it makes it readable.
        var loader = new LevelLoader([new MarkerReader()]);
        var doc = JsonNode.Parse(Good)!.AsObject();
        // The second hazard has no at, so the message must carry index 1, and that one bad entry
        // is enough to make the whole level null.
        doc["hazards"] = JsonNode.Parse("""[ { "type": "marker", "at": [1, 2, 3] }, { "type": "marker" } ]""");
        var errors = new List<string>();

        var level = loader.ReadText("h.json", doc.ToJsonString(), errors);

        Assert.Null(level);
        Assert.Equal(["h.json: hazards[1].at is missing"], errors);
        doc["hazards"] = JsonNode.Parse("""[ { "type": "marker", "at": [1, 2, 3] } ]""");
        errors.Clear();
        var good = loader.ReadText("h.json", doc.ToJsonString(), errors);
        // Records compare by value, so a separately built Marker with the same At matches the one
        // that was read.
        Assert.Equal(new Marker(new Vector3(1, 2, 3)), Assert.Single(good!.level.Hazards));
    }

    private sealed record Marker(Vector3 At) : LevelHazard("marker");

    private sealed class MarkerReader() : LevelHazardReader<Marker>("marker", "at")
    {
        /// <summary>
        /// The path is passed on so that a message can name the hazard's place in the list, as in
        /// hazards[1].at.
        /// </summary>
        protected override Marker ReadFields(LevelFieldReader fields, System.Text.Json.JsonElement element, string path) =>
            new(fields.Vector(element, "at", path, -100, 100));
    }
}
