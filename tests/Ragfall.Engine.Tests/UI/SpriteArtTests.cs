/*
 * Paints catalogue sprites into rasters at scale 1 and inspects the pixels for coverage, soft
 * edges and neutral colour. Each check follows the same path: make a raster of the sprite's native
 * size, let SpriteArt paint into it, then read the result as RGBA bytes.
 */
using Ragfall.Engine;
using Ragfall.Engine.Raylib;

namespace Ragfall.Engine.Tests.UI;

public class SpriteArtTests
{
    /// <summary>
    /// Gives one test case per catalogue entry, so a new sprite is covered without editing the
    /// tests and a failure names its sprite.
    /// </summary>
    public static TheoryData<string> SpriteNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in SpriteCatalog.All) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_sprite_is_painted_with_soft_edges_and_stays_inside_its_size(string name)
    {
        var sprite = SpriteCatalog.Get(name);
        var raster = new SpriteRaster(sprite.NativeSize, 1f);
        Assert.True(SpriteArt.TryPaint(sprite, raster));
        var rgba = raster.ToRgba();

        int opaque = 0, partial = 0, edge = 0;
        for (int y = 0; y < raster.Height; y++)
            for (int x = 0; x < raster.Width; x++)
            {
                // Pixels lie row by row with four bytes each, and alpha is the fourth.
                byte a = rgba[(y * raster.Width + x) * 4 + 3];
                if (a == 255) opaque++;
                else if (a > 0) partial++;
                // The outermost pixels stay nearly clear so clamped sampling does not smear the art.
                if ((x == 0 || y == 0 || x == raster.Width - 1 || y == raster.Height - 1) && a > 128) edge++;
            }
        // At least a twentieth of the area must be solid: a 64 x 64 raster needs more than 4096 /
        // 20 = 204 opaque pixels.
        Assert.True(opaque > raster.Width * raster.Height / 20, $"{name} is mostly empty");
        Assert.True(partial > 0, $"{name} has hard edges");
        // Bordered sprites are exempt and may be solid right up to their edge.
        if (!sprite.HasBorder) Assert.Equal(0, edge);
    }

    [Fact]
    public void Tintable_sprites_are_drawn_in_greys_so_the_image_colour_shows_true()
    {
        foreach (var sprite in SpriteCatalog.All)
        {
            if (!sprite.Tintable) continue;
            var raster = new SpriteRaster(sprite.NativeSize, 1f);
            SpriteArt.TryPaint(sprite, raster);
            var rgba = raster.ToRgba();
            for (int i = 0; i < rgba.Length; i += 4)
            {
                // Only nearly opaque pixels are compared; soft edge pixels are skipped. Equal red,
                // green and blue mean that a tint multiplied in keeps its hue.
                if (rgba[i + 3] < 250) continue;
                Assert.True(rgba[i] == rgba[i + 1] && rgba[i + 1] == rgba[i + 2], $"{sprite.Name} has a coloured pixel");
            }
        }
    }
}
