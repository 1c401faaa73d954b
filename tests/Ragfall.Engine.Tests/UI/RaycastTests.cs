/*
 * Checks which UI elements lie under a screen point, in what order they are reported and with
 * which layer. Tests place overlapping boxes in a scene, then cast at a point given in screen
 * pixels, while box sizes and positions are in canvas units, twice as many at scale 0.5. Names
 * turns the hits into a list that can be compared directly, so a wrong order fails as well as a
 * wrong element.
 */
using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Engine.Tests.UI;

public class RaycastTests
{
    // 540x960 screen, scale 0.5: canvas (540, 960) is screen (270, 480).
    private static readonly Vector2 Centre = new(270, 480);

    private static List<string> Names(UiScene ui, Vector2 screen)
    {
        var hits = new List<UiHit>();
        ui.Events.RaycastAll(screen, hits);
        return hits.ConvertAll(h => h.SceneObject.Name);
    }

    [Fact]
    public void Hits_come_topmost_first_by_hierarchy_and_canvas_order()
    {
        using var ui = new UiScene();
        var back = ui.Box("back", Vector2.Zero, new Vector2(600, 600));
        ui.Box("child", Vector2.Zero, new Vector2(100, 100), back.SceneObject);
        ui.Box("front", Vector2.Zero, new Vector2(300, 300));

        // A second root canvas sorted above, added first so that list order alone would be wrong.
        var overlayObj = new SceneObject(ui.Runtime, "Overlay", ui: true);
        var overlay = overlayObj.AddComponent<Canvas>();
        overlay.SortingOrder = 10;
        overlayObj.AddComponent<CanvasScaler>();
        ui.Box("dim", Vector2.Zero, new Vector2(2000, 2000), overlayObj);
        overlayObj.Transform.SetAsFirstSibling();

        // A nested canvas that sorts itself below the main one.
        var nestedObj = new SceneObject(ui.Runtime, "nested", ui.Canvas.Transform, ui: true);
        var nested = nestedObj.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = -1;
        ui.Box("under", Vector2.Zero, new Vector2(50, 50), nestedObj);

        // Canvas sorting decides first (10, then the main canvas, then -1), and hierarchy decides
        // within a canvas: later siblings lie above earlier ones and children above their parent.
        // Without its override, "under" would be on top of the main canvas, as it was added last.
        Assert.Equal(new[] { "dim", "front", "child", "back", "under" }, Names(ui, Centre));
        // 120 pixels are 240 canvas units: beyond front's half width of 150 but within back's 300.
        Assert.Equal(new[] { "dim", "back" }, Names(ui, Centre + new Vector2(120, 0))); // outside front, inside back
    }

    /// <summary>
    /// Each box sits at the same point with one reason to be passed over, except the popup, whose
    /// zero alpha does not stop it from blocking. The ghost child has no setting of its own and is
    /// let through because of its parent's group.
    /// </summary>
    [Fact]
    public void Inactive_disabled_non_targets_and_non_blocking_groups_are_not_hit()
    {
        using var ui = new UiScene();
        var a = ui.Box("inactive", Vector2.Zero, new Vector2(100, 100));
        a.SceneObject.SetActive(false);
        var b = ui.Box("disabled", Vector2.Zero, new Vector2(100, 100));
        b.Enabled = false;
        var c = ui.Box("no-target", Vector2.Zero, new Vector2(100, 100));
        c.RaycastTarget = false;
        var d = ui.Box("ghost-parent", Vector2.Zero, new Vector2(100, 100));
        d.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Box("ghost-child", Vector2.Zero, new Vector2(100, 100), d.SceneObject);
        var e = ui.Box("popup", Vector2.Zero, new Vector2(100, 100));
        e.SceneObject.AddComponent<CanvasGroup>().Alpha = 0; // invisible but still blocking
        var f = ui.Box("collapsed", Vector2.Zero, new Vector2(100, 100));
        // Added last, this box would come first in the list if a zero scale did not leave it
        // without area.
        f.Transform.LocalScale = Vector3.Zero;

        Assert.Equal(new[] { "popup" }, Names(ui, Centre));
        Assert.False(ui.Events.IsPointerOverUi); // the pointer is still at the origin
        ui.Host.Input.MoveTo(Centre);
        // The pointer state is refreshed by a frame, so moving the input alone is not enough.
        ui.Host.RunFrame();
        Assert.True(ui.Events.IsPointerOverUi);
    }

    [Fact]
    public void Hits_report_their_object_layer()
    {
        using var ui = new UiScene();
        ui.Box("button", Vector2.Zero, new Vector2(100, 100));
        var other = ui.Box("world-marker", new Vector2(300, 0), new Vector2(100, 100));
        other.SceneObject.Layer = LayerTable.Default;

        var hits = new List<UiHit>();
        ui.Events.RaycastAll(Centre, hits);
        Assert.Equal(LayerTable.UI, Assert.Single(hits).Layer); // inherited from the canvas
        // The same list is reused, so Assert.Single holds only if each cast replaces the earlier
        // hits. The marker's offset of 300 canvas units is 150 pixels here.
        ui.Events.RaycastAll(Centre + new Vector2(150, 0), hits);
        Assert.Equal(LayerTable.Default, Assert.Single(hits).Layer);
        ui.Events.RaycastAll(new Vector2(5, 5), hits);
        Assert.Empty(hits);
    }
}
