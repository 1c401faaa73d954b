/*
 * Places one button on a chosen layer, moves the pointer and checks whether Utils counts it as
 * over the interface. The three cases separate the two conditions: the pointer must hit an
 * element, and that element must be on the interface layer.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.LevelPlay;

[Collection(UIRootCollection.Name)]
public class PointerOverUiTests
{
    [Theory]
    [InlineData(LayerTable.UI, 100f, 100f, true)]       // over a button on the interface layer
    [InlineData(LayerTable.Default, 100f, 100f, false)] // over an element on another layer
    [InlineData(LayerTable.UI, 400f, 700f, false)]      // over the 3D scene
    public void Only_elements_on_the_interface_layer_count(int layer, float x, float y, bool over)
    {
        // Cleared so that the check has to look the layer up itself, which the assert on UILayer
        // below confirms.
        Utils.UILayer = -1;
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        new SceneObject(runtime, "EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject(runtime, "Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var button = new SceneObject(runtime, "button", canvas.Transform, ui: true) { Layer = layer };
        var rt = button.RectTransform!;
        // Anchoring both corners at zero makes the position and size plain distances from the
        // canvas corner.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(200, 200);
        rt.AnchoredPosition = new Vector2(100, 100);
        button.AddComponent<Image>();
        button.AddComponent<Button>();

        host.Input.MoveTo(x, y);
        host.RunFrame();

        Assert.Equal(over, Utils.IsPointerOverUIElement(runtime));
        Assert.Equal(LayerTable.UI, Utils.UILayer);
        // The raycast ignores the layer: the second case also gets one hit, although it does not
        // count as over the interface. Only the pointer at x = 400 misses the element.
        Assert.Equal(x < 300 ? 1 : 0, Utils.GetEventSystemRaycastResults(runtime).Count);
        Utils.UILayer = -1;
    }
}
