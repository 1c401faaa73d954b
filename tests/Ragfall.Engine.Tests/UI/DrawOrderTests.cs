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
        Assert.Equal(new[] { 1f, 0.5f, 0.25f, 1f }, items.ConvertAll(i => i.Alpha));

        // Bringing the popup to the front moves its whole subtree after the rest.
        popup.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "popup", "inner", "own", "hud" }, ui.Runtime.Ui.BuildDrawList().ConvertAll(i => i.Graphic.Name));
    }
}
