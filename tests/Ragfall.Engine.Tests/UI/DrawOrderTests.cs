/*
 * Checks the flat list that the UI system builds for drawing: its order, the alpha of each item
 * and what an opaque full-screen cover removes. Each test sets up boxes in a scene and compares
 * names taken from the list, which runs from back to front. Pointer hits are compared in the
 * second test and run the other way, topmost first.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.UI;

public class DrawOrderTests
{
    [Fact]
    public void Graphics_draw_parents_first_in_sibling_order_with_group_alpha_multiplied()
    {
        using var ui = new UiScene();
        var popup = ui.Box("popup", Vector2.Zero, new Vector2(100, 100));
        popup.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = ui.Box("inner", Vector2.Zero, new Vector2(10, 10), popup.SceneObject);
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var own = ui.Box("own", Vector2.Zero, new Vector2(10, 10), popup.SceneObject);
        own.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        var hud = ui.Box("hud", Vector2.Zero, new Vector2(10, 10));
        hud.Transform.SetAsFirstSibling();
        var hidden = ui.Box("hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.Enabled = false;

        var items = ui.Runtime.Ui.BuildDrawList();
        Assert.Equal(new[] { "hud", "popup", "inner", "own" }, items.ConvertAll(i => i.Graphic.Name));
        // Group alphas multiply down the tree: popup 0.5, inner 0.5 × 0.5 = 0.25. "own" ignores
        // the groups above it and stays at 1.
        Assert.Equal(new[] { 1f, 0.5f, 0.25f, 1f }, items.ConvertAll(i => i.Alpha));

        // Bringing the popup to the front moves its whole subtree after the rest.
        popup.Transform.SetAsFirstSibling();
        // The first sibling is drawn earliest, so the popup and its children now come before hud.
        Assert.Equal(new[] { "popup", "inner", "own", "hud" }, ui.Runtime.Ui.BuildDrawList().ConvertAll(i => i.Graphic.Name));
    }

    /// <summary>
    /// The CoversScreen flag is set in each row but works only when both the graphic and its group
    /// are fully opaque. The cover's own child comes after it in the order and so stays drawn and
    /// clickable.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0.6f, 1f, false)] // a see-through cover leaves the screen under it showing
    [InlineData(1f, 0.5f, false)] // so does one in a fading group
    public void An_opaque_screen_cover_leaves_out_everything_before_it_from_drawing_and_from_the_pointer(float coverAlpha, float groupAlpha, bool covers)
    {
        using var ui = new UiScene();
        ui.Box("hud", Vector2.Zero, new Vector2(100, 100));
        // Larger than the 1080 x 1920 canvas, so it really hides the hud.
        var screen = ui.Box("screen", Vector2.Zero, new Vector2(2000, 2000));
        screen.Color = Color.Black.WithAlpha(coverAlpha);
        screen.CoversScreen = true;
        screen.SceneObject.AddComponent<CanvasGroup>().Alpha = groupAlpha;
        ui.Box("button", Vector2.Zero, new Vector2(50, 50), screen.SceneObject);

        var drawn = ui.Runtime.Ui.BuildDrawList().ConvertAll(i => i.Graphic.Name);
        var hits = new List<UiHit>();
        ui.Runtime.Ui.RaycastAll(new Vector2(270, 480), hits);

        Assert.Equal(covers ? ["screen", "button"] : new[] { "hud", "screen", "button" }, drawn);
        Assert.Equal(covers ? ["button", "screen"] : new[] { "button", "screen", "hud" }, hits.ConvertAll(h => h.SceneObject.Name));
    }
}
