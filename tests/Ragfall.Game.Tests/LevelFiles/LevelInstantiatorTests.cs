/*
 * Builds a small level of one platform and two stair steps on a headless host and checks the scene
 * objects made from it. The callback given to Instantiate pairs each object with its box, and the
 * pairs are compared with the level's own Solids list, order included.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelFiles;

public class LevelInstantiatorTests
{
    [Fact]
    public void Every_solid_becomes_a_child_in_place_with_its_parts_and_the_spawn_marker_faces_the_spawn_yaw()
    {
        using var host = new HeadlessHost();
        var data = new LevelData
        {
            name = "tiny",
            target = 1,
            level = new LevelTemplate
            {
                Spawn = new LevelSpawn(new Vector3(0, 2, 0), 90),
                Platforms = [new LevelPlatform(new Vector3(0, 2, 0), new Vector2(2, 2), 1, 0, LevelSurface.platform)],
                Stairs = [new LevelStairs(new Vector3(0, 1, -2), 30, 2, new Vector3(1, 0.5f, 1), LevelSurface.platform)],
            },
        };
        var given = new List<(SceneObject Obj, LevelBox Box)>();

        var root = LevelInstantiator.Instantiate(host.Runtime, data, (o, b) => given.Add((o, b)));

        var expected = data.level.Solids();
        Assert.Equal(expected, given.Select(g => g.Box));
        foreach (var (obj, box) in given)
        {
            Assert.Same(root.Transform, obj.Transform.Parent);
            Assert.Equal(box.Position, obj.Transform.Position);
            // A dot product near 1 means the two rotations agree within rounding.
            Assert.True(Quaternion.Dot(box.Rotation, obj.Transform.Rotation) > 0.9999f);
        }
        var spawn = root.Transform.Find(LevelInstantiator.SpawnName)!;
        Assert.Equal(new Vector3(0, 2, 0), spawn.Position);
        // Yaw 90 turns forward from -Z to -X.
        Assert.True(Vector3.Distance(-Vector3.UnitX, spawn.Forward) < 1e-4f);
        // Three boxes plus the spawn marker make four children.
        Assert.Equal(given.Count + 1, root.Transform.ChildCount);
    }
}
