/*
 * Covers hazards from level JSON to running objects. The first tests read small hand-made levels,
 * checking fields, defaults, building and the exact error messages. The later ones load the levels
 * in the default folder and check how they introduce and mix the kinds, then build and run each
 * one. Reading goes through LevelLoader and building through HazardKinds, so a new kind has to be
 * known to both and needs an entry in the sample list.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ragfall.Engine;
using Ragfall.Game.Tests.Progress;

namespace Ragfall.Game.Tests.Hazards;

[Collection(UIRootCollection.Name)]
public sealed class HazardLevelFileTests
{
    /// <summary>
    /// The smallest surroundings a hazard needs to be read. Its empty hazard list is replaced for
    /// each test, so an error can come only from the hazard under test.
    /// </summary>
    private const string Level = """
    {
      "name": "Hazard test",
      "target": 1000,
      "spawn": { "position": [0, 4, 0] },
      "platforms": [ { "position": [0, 4, 0], "size": [4, 4] } ],
      "hazards": []
    }
    """;

    /// <summary>
    /// Takes one hazard object or several separated by commas, since the text is wrapped in
    /// brackets to form the list. The name h.json is passed only for the messages. On a bad field
    /// the level comes back null and the errors say why.
    /// </summary>
    private static (LevelData? Level, List<string> Errors) Read(string hazardJson)
    {
        var doc = JsonNode.Parse(Level)!.AsObject();
        doc["hazards"] = JsonNode.Parse("[" + hazardJson + "]");
        var errors = new List<string>();
        return (new LevelLoader().ReadText("h.json", doc.ToJsonString(), errors), errors);
    }

    /// <summary>One entry of every kind, in the order the kinds are registered.</summary>
    private const string EveryKind = """
        { "type": "glass", "position": [1, 2, 3], "size": [2, 3] },
        { "type": "laser", "from": [0, 1, 0], "to": [4, 1, 0], "points": 6 },
        { "type": "hammer", "position": [0, 1, -5], "yaw": 90, "distance": -3, "mirrored": true, "speed": 8, "duration1": 0.5, "duration2": 1 },
        { "type": "tnt", "position": [2, 0, 2], "force": 3001 },
        { "type": "car", "start": [0, 0, 0], "path": [[5, 0, 0], [5, 0, 5]], "close_path": true, "color": "blue" },
        { "type": "fan", "position": [0, 0, 4], "force": 200 },
        { "type": "bounce_pad", "position": [3, 0, 3] },
        { "type": "star", "position": [0, 5, -2] },
        { "type": "mover", "position": [0, 2, -3], "size": [3, 2], "path": [[4, 2, -3]] }
        """;

    [Fact]
    public void Every_kind_reads_its_fields_and_its_defaults()
    {
        var (level, errors) = Read(EveryKind);
        Assert.Empty(errors);
        var h = level!.level.Hazards;
        // Records compare by value, so one comparison covers the fields given in the JSON and the
        // defaults. Here 0.1, 0 and 3 are defaults; the rest was written in the entry.
        Assert.Equal(new LevelGlass(new Vector3(1, 2, 3), new Vector2(2, 3), 0.1f, 0, 3), h[0]);
        Assert.Equal(new LevelLaser(Vector3.UnitY, new Vector3(4, 1, 0), 6), h[1]);
        Assert.Equal(new LevelHammer(new Vector3(0, 1, -5), 90, -3, true, 8, 0.5f, 1), h[2]);
        Assert.Equal(new LevelTnt(new Vector3(2, 0, 2), 1, 3001), h[3]);
        // The path is an array, which a record compares by reference, so two equal cars would
        // still differ. The points and the plain fields are therefore compared separately, as for
        // the mover below.
        var car = Assert.IsType<LevelCar>(h[4]);
        Assert.Equal([new(5, 0, 0), new(5, 0, 5)], car.Path);
        // Colours are stored as an index into orange, blue, yellow, so blue becomes 1. The loop
        // count of -1, meaning for ever, is the default.
        Assert.Equal((-1, true, 10f, 0f, 1), (car.Loop, car.ClosePath, car.Speed, car.Delay, car.Color));
        Assert.Equal(new LevelFan(new Vector3(0, 0, 4), 1.5f, 5, 200), h[5]);
        Assert.Equal(new LevelBouncePad(new Vector3(3, 0, 3), new Vector2(2, 2), 0), h[6]);
        Assert.Equal(new LevelStar(new Vector3(0, 5, -2)), h[7]);
        var mover = Assert.IsType<LevelMover>(h[8]);
        Assert.Equal([new(4, 2, -3)], mover.Path);
        // Only the size comes from the entry; the other seven values are the defaults.
        Assert.Equal((new Vector2(3, 2), 0.5f, 0f, 2f, -1, false, 0f, 0f), (mover.Size, mover.Thickness, mover.Yaw, mover.Speed, mover.Loop, mover.ClosePath, mover.Delay, mover.Spin));
    }

    [Fact]
    public void Every_registered_kind_is_read_by_the_loader_and_built_from_its_own_records()
    {
        var (level, errors) = Read(EveryKind);
        Assert.Empty(errors);
        // The entries keep their file order, which the comparison with the registration order
        // relies on.
        var hazards = level!.level.Hazards;
        // A kind registered without an entry above fails here, so every kind is read and built below.
        Assert.Equal(HazardKinds.All.Select(k => k.Type), hazards.Select(h => h.Type));

        using var scene = new HazardScene();
        foreach (var hazard in hazards)
        {
            var built = HazardKinds.Build(scene.Runtime, hazard, scene.Root);
            // The returned component may sit deeper than the hazard's top object, so this climbs
            // to the ancestor just below the root. It also stops at an object without a parent,
            // and the check then fails for a hazard built outside the level.
            var t = built.Transform;
            while (t.Parent is not null && t.Parent != scene.Root) t = t.Parent;
            Assert.True(t.Parent == scene.Root, $"the {hazard.Type} was not built under the level's root");
        }
        // Building alone would miss errors raised in the hazards' own updates, so all of them run
        // together for a second.
        scene.Seconds(1);

        var stranger = Assert.Throws<ArgumentException>(() => HazardKinds.Build(scene.Runtime, new Unregistered(), scene.Root));
        Assert.Contains("'seesaw'", stranger.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A record whose type has no registration. The builder must refuse it with an
    /// ArgumentException that quotes the type, not skip it.
    /// </summary>
    private sealed record Unregistered() : LevelHazard("seesaw");

    /// <summary>
    /// Each row breaks one rule and keeps its other fields valid, because the test accepts exactly
    /// one message. Positions in a message count from zero, so path[1][1] is the y of the second
    /// point. The limits differ by field: a zero fails where a size or speed must be above 0, while
    /// a force may be 0. When changing a limit or a list of known fields, change the message here
    /// too.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "glass", "position": [0, 1, 0] }""", "h.json: hazards[0].size is missing")]
    [InlineData("""{ "type": "glass", "position": [0, 1, 0], "size": [2, 2], "shards": 9 }""", "h.json: hazards[0].shards must be 1 to 6, got 9")]
    [InlineData("""{ "type": "glass", "position": [0, 1, 0], "size": [2, 0] }""", "h.json: hazards[0].size[1] must be a number above 0 and at most 50, got 0")]
    [InlineData("""{ "type": "laser", "from": [0, 1, 0], "to": [0.1, 1, 0] }""", "h.json: hazards[0].to must lie at least 0.5 away from from")]
    [InlineData("""{ "type": "laser", "from": [0, 1, 0], "to": [3, 1, 0], "color": "red" }""", "h.json: hazards[0].color is not a known field (known: type, from, to, points)")]
    [InlineData("""{ "type": "hammer", "position": [0, 1, 0], "distance": 3, "duration1": 1, "duration2": 1 }""", "h.json: hazards[0].speed is missing")]
    [InlineData("""{ "type": "hammer", "position": [0, 1, 0], "distance": 3, "speed": 0, "duration1": 1, "duration2": 1 }""", "h.json: hazards[0].speed must be a number above 0 and at most 200, got 0")]
    [InlineData("""{ "type": "hammer", "position": [0, 1, 0], "distance": 0.5, "speed": 5, "duration1": 1, "duration2": 1 }""", "h.json: hazards[0].distance must be at least 1 away from 0, got 0.5")]
    [InlineData("""{ "type": "hammer", "position": [0, 1, 0], "distance": 3, "mirrored": "yes", "speed": 5, "duration1": 1, "duration2": 1 }""", "h.json: hazards[0].mirrored must be true or false, got \"yes\"")]
    [InlineData("""{ "type": "tnt", "position": [0, 1, 0] }""", "h.json: hazards[0].force is missing")]
    [InlineData("""{ "type": "tnt", "position": [0, 1, 0], "force": -5 }""", "h.json: hazards[0].force must be a number 0 to 1000000, got -5")]
    [InlineData("""{ "type": "car", "start": [0, 0, 0], "path": [] }""", "h.json: hazards[0].path must be a list of 1 to 64 points [x, y, z], got []")]
    [InlineData("""{ "type": "car", "start": [0, 0, 0], "path": [[1, 0, 0], [2, "x", 0]] }""", "h.json: hazards[0].path[1][1] must be a number -1000 to 1000, got \"x\"")]
    [InlineData("""{ "type": "car", "start": [0, 0, 0], "path": [[1, 0, 0]], "loop": 0 }""", "h.json: hazards[0].loop must be -1 (for ever) or 1 to 1000, got 0")]
    [InlineData("""{ "type": "car", "start": [0, 0, 0], "path": [[1, 0, 0]], "color": "green" }""", "h.json: hazards[0].color must be one of orange, blue, yellow, got \"green\"")]
    [InlineData("""{ "type": "fan", "position": [0, 0, 0], "height": 0 }""", "h.json: hazards[0].height must be a number 1 to 50, got 0")]
    [InlineData("""{ "type": "bounce_pad", "position": [0, 0, 0], "size": [2] }""", "h.json: hazards[0].size must be 2 numbers [x, y], got [2]")]
    [InlineData("""{ "type": "star" }""", "h.json: hazards[0].position is missing")]
    [InlineData("""{ "type": "mover", "position": [0, 1, 0], "size": [2, 2] }""", "h.json: hazards[0] never moves: give it a path, a spin or both")]
    [InlineData("""{ "type": "mover", "position": [0, 1, 0], "size": [2, 2], "spin": 1000 }""", "h.json: hazards[0].spin must be a number -720 to 720, got 1000")]
    [InlineData("""{ "type": "mover", "position": [0, 1, 0], "size": [2, 2], "path": [], "spin": 30 }""", "h.json: hazards[0].path must be a list of 1 to 64 points [x, y, z], got []")]
    public void A_bad_hazard_field_fails_with_one_message_naming_file_and_field(string hazard, string expected)
    {
        var (level, errors) = Read(hazard);
        Assert.Null(level);
        // Comparing the whole list also catches a second, follow-on error for the same mistake.
        Assert.Equal([expected], errors);
    }

    [Fact]
    public void The_new_levels_bring_in_every_kind_each_on_its_own_level_first()
    {
        // These are the real level files, so adding, removing or reordering levels can change the
        // expected numbers below.
        var levels = new LevelLoader().LoadAll(LevelLoader.DefaultFolder).datas;
        Assert.True(levels.Count >= 30, $"{levels.Count} levels");
        // Maps each kind to the first level it appears on, counted from 1. TryAdd keeps the
        // earliest and ignores later ones. Stars are left out because they are on every level.
        var firstSeen = new Dictionary<string, int>();
        for (int i = 0; i < levels.Count; i++)
            foreach (var h in levels[i].level.Hazards)
                if (h is not LevelStar) firstSeen.TryAdd(h.Type, i + 1);
        // The comparison needs the exact set, so a kind that no level uses, or an extra one, fails
        // as well. The fan and the bounce pad are both expected on level 9.
        Assert.Equal(new Dictionary<string, int>
        {
            ["glass"] = 4, ["laser"] = 5, ["hammer"] = 6, ["tnt"] = 7, ["car"] = 8, ["fan"] = 9, ["bounce_pad"] = 9, ["mover"] = 24,
        }, firstSeen);
        // Indexes 9 to 11 are levels 10 to 12, which must each combine at least three kinds.
        for (int i = 9; i < 12; i++)
            Assert.True(KindsIn(levels[i]) >= 3, $"{levels[i].name} combines too few kinds");
        // The last three levels each mix four kinds or more.
        for (int i = levels.Count - 3; i < levels.Count; i++)
            Assert.True(KindsIn(levels[i]) >= 4, $"{levels[i].name} mixes only {KindsIn(levels[i])} kinds");
        // Every level has a star or two along the way.
        Assert.All(levels, l => Assert.Contains(l.level.Hazards, h => h is LevelStar));
    }

    /// <summary>
    /// Counts different kinds, not hazards: two lasers, a fan and a star make 2.
    /// </summary>
    private static int KindsIn(LevelData level) => level.level.Hazards.Where(h => h is not LevelStar).Select(h => h.Type).Distinct().Count();

    [Fact]
    public void Every_hazard_of_every_level_builds_and_runs_and_leaves_the_spawn_point_clear()
    {
        foreach (var data in new LevelLoader().LoadAll(LevelLoader.DefaultFolder).datas)
        {
            // A new scene for each level, disposed before the next begins, so neither objects nor
            // the game's statics carry over.
            using var scene = new HazardScene();
            // The instantiator makes the level's solid boxes and hands each one to the callback,
            // which gives it a collider of its size. The hazards are built afterwards under the
            // same root.
            var root = LevelInstantiator.Instantiate(scene.Runtime, data, (o, box) => o.AddComponent<BoxCollider>().Size = box.Size);
            foreach (var hazard in data.level.Hazards) HazardKinds.Build(scene.Runtime, hazard, root.Transform);
            // Hook errors are thrown here, so a hazard that breaks while running fails the test.
            scene.Seconds(3);
            // Nothing a level builds stands where the doll is put down.
            var spawn = data.level.Spawn.Position + new Vector3(0, 1, 0);
            // Looks at the colliders where they stand after the three seconds, so a moving hazard
            // is judged by its place at that moment.
            foreach (var c in scene.Runtime.FindObjectsOfType<Collider>())
            {
                // The fixed solids are exempt, since the doll needs ground close beneath it. A
                // solid that belongs to a rigid body is still checked, because it can move.
                if (c.AttachedRigidbody is null && c.SceneObject.Name.StartsWith("solid", StringComparison.Ordinal)) continue;
                var (min, max) = c.Bounds;
                // Widens the bounds by one unit on every side. With a spawn at y = 4 the tested
                // point is y = 5, so a collider below it with its top at 3.9 is clear, while one
                // reaching 4.2 is too close.
                bool inside = spawn.X > min.X - 1 && spawn.X < max.X + 1 && spawn.Y > min.Y - 1 && spawn.Y < max.Y + 1 && spawn.Z > min.Z - 1 && spawn.Z < max.Z + 1;
                Assert.False(inside, $"{data.name}: {c.SceneObject.Name} stands on the spawn point");
            }
        }
    }
}
