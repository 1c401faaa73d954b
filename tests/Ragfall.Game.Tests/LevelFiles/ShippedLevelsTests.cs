/*
 * Loads the levels in the default folder once and holds each to rules a playable course needs: the
 * level check passes, the spawn point rests on a surface, and the geometry descends without
 * reaching the void. Failures name the level by its own name.
 */
using System.Numerics;

namespace Ragfall.Game.Tests.LevelFiles;

public class ShippedLevelsTests
{
    private static readonly LevelDatas Levels = new LevelLoader().LoadAll(LevelLoader.DefaultFolder);

    [Fact]
    public void The_level_check_passes_on_the_shipped_levels()
    {
        var output = new StringWriter();
        int code = new LevelCheck(new LevelLoader()).Run(LevelLoader.DefaultFolder, output);
        Assert.True(code == 0, output.ToString());
        Assert.Contains($"{Levels.datas.Count} levels ok", output.ToString());
        Assert.True(Levels.datas.Count >= 30, $"the game ships {Levels.datas.Count} levels");
    }

    [Fact]
    public void The_doll_starts_standing_on_solid_ground_above_the_void()
    {
        foreach (var d in Levels.datas)
        {
            var feet = d.level.Spawn.Position;
            var below = feet - new Vector3(0, 0.05f, 0);
            var above = feet + new Vector3(0, 0.05f, 0);
            // The spawn point must lie on a surface, not merely near one: 0.05 lower has to be
            // inside a solid and 0.05 higher outside that same solid.
            bool supported = d.level.Solids().Exists(b => Contains(b, below) && !Contains(b, above))
                || d.level.Pillars.Any(p => p.Contains(below) && !p.Contains(above));
            Assert.True(supported, $"{d.name}: nothing under the spawn point {feet}");
        }
    }

    [Fact]
    public void Every_level_leads_down_from_its_start()
    {
        foreach (var d in Levels.datas)
        {
            float lowestTop = d.level.Solids().Min(b => b.Position.Y + b.Size.Y / 2);
            // With a spawn at height 4, some top must lie below 1.
            Assert.True(lowestTop < d.level.Spawn.Position.Y - 3, $"{d.name}: the course never goes below the start");
            Assert.True(lowestTop > LevelTemplate.VoidHeight, $"{d.name}: geometry sits in the void");
        }
    }

    private static bool Contains(LevelBox box, Vector3 point)
    {
        // Undoing the box's rotation lets a turned box be tested against plain half sizes. Points
        // on a face count as inside.
        var local = Vector3.Transform(point - box.Position, Quaternion.Inverse(box.Rotation));
        var half = box.Size / 2;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
