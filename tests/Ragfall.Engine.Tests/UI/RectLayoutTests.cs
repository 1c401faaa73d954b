/*
 * Checks the layout arithmetic: how a canvas scales to its screen, and how anchors, pivot, offsets
 * and scale place a rect inside its parent. The reference size is 1080 x 1920, y grows upwards and
 * the origin is the bottom-left corner. Tests set layout properties and then read WorldRect in
 * canvas units, or ScreenRect in pixels. After a screen resize they call RefreshCanvases before
 * reading, whereas property changes show at once. AssertRect does the comparing with a small
 * tolerance.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// The scale is (w / 1080)^(1 - match) × (h / 1920)^match. For 1536 x 2048 at 0.5 that is the
    /// square root of 1.4222 × 1.0667, about 1.2317; a plain average would give 1.2444.
    /// </summary>
    [Theory]
    // screen w, h, match, expected scale factor
    [InlineData(1080, 1920, 0.0, 1.0)]
    [InlineData(540, 960, 0.0, 0.5)]
    [InlineData(540, 960, 1.0, 0.5)]
    [InlineData(1080, 2400, 0.0, 1.0)]   // tall phone matched on width
    [InlineData(1080, 2400, 1.0, 1.25)]  // same phone matched on height
    [InlineData(1536, 2048, 1.0, 1.0666667)] // tablet matched on height
    [InlineData(1536, 2048, 0.5, 1.2316806)] // sqrt(1.4222 * 1.0667)
    [InlineData(1920, 1080, 0.0, 1.7777778)]
    [InlineData(1920, 1080, 1.0, 0.5625)]
    public void Scaler_blends_width_and_height_in_log_space(int w, int h, double match, double expected)
    {
        using var ui = new UiScene(w, h, (float)match);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The canvas size is the screen divided by the scale, so whichever side is fully matched
        // comes out at its reference length.
        Assert.Equal(w / expected, ui.Canvas.Size.X, 2);
        Assert.Equal(h / expected, ui.Canvas.Size.Y, 2);
    }

    [Fact]
    public void Canvas_follows_screen_resize_and_weight_changes()
    {
        using var ui = new UiScene(540, 960, 0);
        ui.Runtime.Screen.Resize(1080, 2400);
        ui.Runtime.Ui.RefreshCanvases();
        Assert.Equal(new Vector2(1080, 2400), ui.Canvas.Size);
        ui.Scaler.MatchWidthOrHeight = 1; // applies at once, as the game sets it while building
        Assert.Equal(1.25f, ui.Canvas.ScaleFactor, 4);
        // Matching on height gives 2400 / 1920 = 1.25, and 2400 / 1.25 brings the canvas back to
        // 1920 high.
        Assert.Equal(1920f, ui.Canvas.Size.Y, 2);
    }

    /// <summary>
    /// Size is sizeDelta plus the anchor span times the parent's size, and the rect's corner is the
    /// anchor point plus the anchored position minus pivot × size. Top-left row: y = 1920 - 30 -
    /// 100 = 1790. Margin row: width = 1080 - 40 = 1040, starting at 540 - 520 = 20.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored, sizeDelta -> expected rect in canvas space (1080x1920)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]     // centred
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 200f, 100f, 20f, 1790f, 200f, 100f)]             // top-left corner, hangs down
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 50f, 60f, 1020f, 10f, 50f, 60f)]                // bottom-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1080f, 1920f)]                 // stretched over the parent
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1040f, 1880f)]          // stretched with a margin
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 150f, 0f, 0f, 1080f, 150f)]                  // a strip along the bottom
    [InlineData(0.5f, 1f, 0.5f, 1f, 0.5f, 1f, 0f, -100f, 300f, 80f, 390f, 1740f, 300f, 80f)]       // top centre title
    public void Anchors_pivot_and_offsets_place_the_rect(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float apX, float apY,
        float sdX, float sdY, float ex, float ey, float ew, float eh)
    {
        using var ui = new UiScene(1080, 1920);
        var rt = new SceneObject(ui.Runtime, "e", ui.Canvas.Transform, ui: true).RectTransform!;
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sdX, sdY);
        rt.AnchoredPosition = new Vector2(apX, apY);
        AssertRect(new Rect(ex, ey, ew, eh), rt.WorldRect);
        // Reading the position back must return what was set, whatever the anchors and pivot.
        Assert.Equal(new Vector2(apX, apY), rt.AnchoredPosition);
    }

    [Fact]
    public void Children_keep_their_anchored_positions_when_the_parent_resizes()
    {
        using var ui = new UiScene(1080, 1920);
        var panel = new SceneObject(ui.Runtime, "panel", ui.Canvas.Transform, ui: true).RectTransform!;
        panel.SizeDelta = new Vector2(600, 400);
        var corner = new SceneObject(ui.Runtime, "close", panel, ui: true).RectTransform!;
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(50, 50);
        corner.AnchoredPosition = new Vector2(-10, -10);
        var fill = new SceneObject(ui.Runtime, "fill", panel, ui: true).RectTransform!;
        fill.StretchToParent();

        panel.SizeDelta = new Vector2(800, 500);

        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        // The resized panel is centred on (540, 960), so its corner is at (140, 710). The close
        // box ends 10 short of the far edges and is 50 wide, so it starts 60 before them.
        AssertRect(new Rect(140 + 800 - 60, 710 + 500 - 60, 50, 50), corner.WorldRect);
        AssertRect(panel.WorldRect, fill.WorldRect);

        ui.Runtime.Screen.Resize(540, 1200); // a root resize reaches the grandchildren too
        ui.Runtime.Ui.RefreshCanvases();
        // 540 x 1200 matched on width has scale 0.5 and a canvas of 1080 x 2400, whose centre is
        // (540, 1200). The panel keeps its size and moves with that centre.
        AssertRect(new Rect(540 - 400, 1200 - 250, 800, 500), panel.WorldRect);
        AssertRect(panel.WorldRect, fill.WorldRect);
    }

    [Fact]
    public void Scale_grows_from_the_pivot_and_reaches_screen_pixels()
    {
        using var ui = new UiScene(540, 960); // scale factor 0.5
        var rt = new SceneObject(ui.Runtime, "popup", ui.Canvas.Transform, ui: true).RectTransform!;
        rt.SizeDelta = new Vector2(400, 200);
        rt.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The pivot stays at the canvas centre while 400 x 200 shrinks to 200 x 100 around it. The
        // canvas scale then halves position and size once more for the screen rect.
        AssertRect(new Rect(540 - 100, 960 - 50, 200, 100), rt.WorldRect);
        AssertRect(new Rect(270 - 50, 480 - 25, 100, 50), rt.ScreenRect);

        // Moving the transform directly and reading the anchored position agree.
        rt.Position = new Vector3(600, 1000, 0);
        // The anchor point is the canvas centre, so 600 - 540 = 60 and 1000 - 960 = 40.
        Assert.Equal(new Vector2(60, 40), rt.AnchoredPosition);
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_accounts_for_stretched_anchors()
    {
        using var ui = new UiScene(1080, 1920);
        var rt = new SceneObject(ui.Runtime, "bar", ui.Canvas.Transform, ui: true).RectTransform!;
        rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 500);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, 40);
        Assert.Equal(new Vector2(500, 40), rt.Size);
        // The horizontal anchors already span 1080, so a width of 500 needs 500 - 1080 = -580. The
        // vertical anchors coincide, and the delta there is the height itself.
        Assert.Equal(new Vector2(-580, 40), rt.SizeDelta);
    }

    /// <summary>
    /// Also used by ImageTests. The message prints both rects, as a bare failed condition would not
    /// show which side is off.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A NaN on either side makes the comparison false, so it fails the assertion.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;
}
