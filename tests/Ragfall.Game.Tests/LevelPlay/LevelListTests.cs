/*
 * Covers both ends of level loading: a faulty file must stop the start with a message naming file
 * and field, and the shipped levels must each build a complete world. The first test writes its
 * own folder and starts a HeadlessHost directly; the second starts LevelGame once for each level
 * of the default GameSceneBuilder.
 */
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class LevelListTests
{
    [Fact]
    public void A_bad_level_file_stops_the_start_with_the_loaders_message()
    {
        var folder = Directory.CreateTempSubdirectory("ragfall-levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, LevelLoader.ListFileName), "[\"one.json\"]");
            File.WriteAllText(Path.Combine(folder, "one.json"), "{ \"name\": \"x\", \"target\": 0, \"spawn\": { \"position\": [0, 1, 0] }, \"boxes\": [ { \"position\": [0, 0, 0], \"size\": [1, 1, 1] } ] }");
            // This test bypasses LevelGame, so it clears the game's static state itself, before
            // the start and again in the finally block.
            GameStatics.Reset();
            using var host = new HeadlessHost(new GameSceneBuilder(levelFolder: folder));

            // The error surfaces from Start, not from building the host, and names the file along
            // with the field.
            var e = Assert.Throws<LevelDataException>(() => host.Start());
            Assert.Contains("one.json: target", e.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
            GameStatics.Reset();
        }
    }

    [Fact]
    public void The_shipped_levels_load_and_each_puts_solids_and_a_spawn_point_in_the_world()
    {
        var levels = new GameSceneBuilder().Levels;
        // Counts from 1 because LevelGame.Start takes level numbers, not indexes.
        for (int n = 1; n <= levels.datas.Count; n++)
        {
            using var game = LevelGame.Start(level: n, levels: levels, push: false);
            var world = game.Level.LevelObject!;
            Assert.NotEmpty(world.GetComponentsInChildren<BoxCollider>());
            var solid = world.Transform.Find("solid 0")!.SceneObject;
            Assert.Equal(Color.FromHex("#CFC4B3"), solid.GetComponent<MeshRenderer>()!.Material.Color);
            Assert.Equal(Color.FromHex("#EDE6DA"), solid.Transform.Find("top")!.SceneObject.GetComponent<MeshRenderer>()!.Material.Color);
            // The floor lies below the void height, so a falling limb passes that height before it
            // can land.
            Assert.True(world.Transform.Find("floor")!.Position.Y < LevelTemplate.VoidHeight);
            var spawn = world.GetComponentInChildren<OutfitSpawn>()!;
            Assert.Equal(CharacterTemplates.All.Count, spawn.outfits.Count);
            Assert.Equal("placeholder", spawn.Transform.GetChild(0).SceneObject.Name);
            Assert.NotNull(game.Level.CameraFollow!.target);
        }
    }
}
