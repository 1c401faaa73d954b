using System.Numerics;

namespace Ragfall.Game.Tests.LevelFiles;

public class WallAndPillarTests
{
    private static bool Solid(List<LevelBox> boxes, Vector3 point) => boxes.Exists(b =>
    {
        var local = Vector3.Transform(point - b.Position, Quaternion.Inverse(b.Rotation));
        var half = b.Size / 2;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    });

    [Fact]
    public void A_wall_is_solid_everywhere_but_its_openings()
    {
        // 8 long on the x axis, 3 tall: a doorway 2 wide in the middle and a window 1.5 wide from 1 to 2 up near the start.
        var wall = new LevelWall(new Vector3(-4, 1, -5), new Vector3(4, 1, -5), 3, 0.4f,
            [new LevelWallOpening(4, 2, 2.2f, 0), new LevelWallOpening(1.25f, 1.5f, 1, 1)], LevelSurface.platform);
        var boxes = new List<LevelBox>();
        wall.AddBoxes(boxes);

        (Vector3 At, bool Solid)[] cases =
        [
            (new(0, 1.5f, -5), false),     // through the doorway
            (new(0, 3.8f, -5), true),      // the lintel above it
            (new(-2.75f, 2.5f, -5), false),// through the window
            (new(-2.75f, 1.5f, -5), true), // the sill below it
            (new(-2.75f, 3.5f, -5), true), // above it
            (new(2.5f, 2, -5), true),      // plain wall
            (new(-3.9f, 2, -5), true),     // its first end
            (new(0, 2, -5.3f), false),     // beside the wall
            (new(0, 4.2f, -5), false),     // above its top
            (new(4.1f, 2, -5), false),     // past its end
        ];
        foreach (var (at, solid) in cases) Assert.True(Solid(boxes, at) == solid, $"{at} should be {(solid ? "solid" : "open")}");
        Assert.All(boxes, b => Assert.Equal(0.4f, b.Size.X, 4));
    }

    [Fact]
    public void A_pillar_hangs_below_its_top_face()
    {
        var pillar = new LevelPillar(new Vector3(1, 6, -2), 0.5f, 4, LevelSurface.platform);
        Assert.Equal(new Vector3(1, 4, -2), pillar.Centre);
        Assert.True(pillar.Contains(new Vector3(1.3f, 5.9f, -2)));
        Assert.False(pillar.Contains(new Vector3(1.4f, 5, -1.6f)));
        Assert.False(pillar.Contains(new Vector3(1, 6.1f, -2)));
        Assert.True(pillar.Contains(new Vector3(1, 2.1f, -2)));
    }
}
