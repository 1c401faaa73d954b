/*
 * Checks an image's fill amount, its sizing from a sprite, and the catalogue's lookup and border
 * rules.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// NaN needs its own care, since Math.Clamp would hand it back unchanged; here it must read as
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]    // a bar full at four times the target still reads as full
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped_to_0_to_1(float set, float expected)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Native_size_and_preserved_aspect_follow_the_sprite()
    {
        using var ui = new UiScene(1080, 1920);
        var image = ui.Box("bone", Vector2.Zero, new Vector2(10, 10));
        image.Sprite = SpriteCatalog.Get("bone");
        image.SetNativeSize();
        Assert.Equal(image.Sprite.NativeSize, image.RectTransform.Size);

        image.RectTransform.SizeDelta = new Vector2(100, 100); // bone is 2:1
        image.PreserveAspect = true;
        // The 2:1 sprite in a 100 x 100 rect keeps the full width and takes half the height. It
        // stays centred, so y moves from -50 to -25.
        RectLayoutTests.AssertRect(new Rect(-50, -25, 100, 50), image.DrawRect(image.RectTransform.Rect));
    }

    /// <summary>
    /// TryGet must find each listed name, while Get throws for an unknown one. The constructor
    /// refuses borders of 6 + 6 = 12 on opposite sides of a sprite only 10 across.
    /// </summary>
    [Fact]
    public void Every_catalogued_sprite_has_a_border_that_fits()
    {
        foreach (var name in new[] { "panel", "button", "circle", "ring", "star", "star_outline", "coin", "bone", "hand", "arrow",
                     "lock", "check", "card", "gear", "play", "video", "sound_on", "sound_off", "music_on", "music_off",
                     "vibrate_on", "vibrate_off", "replay", "bar" })
            Assert.True(SpriteCatalog.TryGet(name, out _), name);
        Assert.Throws<KeyNotFoundException>(() => SpriteCatalog.Get("nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("bad", new Vector2(10, 10), new Vector4(6, 0, 6, 0)));
    }
}
