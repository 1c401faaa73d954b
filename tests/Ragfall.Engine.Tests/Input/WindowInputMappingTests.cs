using System.Numerics;
using Ragfall.Engine;
using Ragfall.Engine.Raylib;
using Rectangle = Raylib_cs.Rectangle;

namespace Ragfall.Engine.Tests.Input;

public class WindowInputMappingTests
{
    [Theory]
    // Whole 540x960 window: top-left corner of the window is the top of the view.
    [InlineData(0, 0, 540, 960, 540, 960, 0, 0, 0, 960)]
    [InlineData(0, 0, 540, 960, 540, 960, 540, 960, 540, 0)]
    [InlineData(0, 0, 540, 960, 540, 960, 100, 900, 100, 60)]
    // View letterboxed 200 px in from the left of a wider window.
    [InlineData(200, 0, 540, 960, 540, 960, 200, 960, 0, 0)]
    [InlineData(200, 0, 540, 960, 540, 960, 100, 480, -100, 480)]
    // View drawn at half size with bars above and below: window pixels count double.
    [InlineData(0, 100, 270, 480, 540, 960, 135, 340, 270, 480)]
    public void Window_pixels_become_view_pixels_from_the_bottom_left(
        float vx, float vy, float vw, float vh, int screenW, int screenH, float mx, float my, float ex, float ey)
    {
        var p = RaylibInputSource.ToView(new Vector2(mx, my), new Rectangle(vx, vy, vw, vh), new Screen(screenW, screenH));
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    [Fact]
    public void Every_engine_key_has_its_own_window_key()
    {
        var keys = RaylibInputSource.Keys;
        foreach (Key k in Enum.GetValues<Key>())
            if (k != Key.None) Assert.Contains(keys, e => e.Key == k);
        Assert.Equal(keys.Count, keys.Select(e => e.Native).Distinct().Count());
        Assert.Contains(keys, e => e.Key == Key.Digit7 && e.Native == Raylib_cs.KeyboardKey.Seven);
        Assert.Contains(keys, e => e.Key == Key.Z && e.Native == Raylib_cs.KeyboardKey.Z);
        Assert.Contains(keys, e => e.Key == Key.F12 && e.Native == Raylib_cs.KeyboardKey.F12);
    }
}
