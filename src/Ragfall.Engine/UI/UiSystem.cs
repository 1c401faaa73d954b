using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// The UI of a runtime: its canvases in drawing order, the current event system, and the 2D
/// trigger rectangles. Drawing order: canvases by sorting order (ties in hierarchy order), and
/// within one canvas every graphic in hierarchy order, parents before children, so later ones
/// draw on top and are hit first.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    // Sized for a scene's UI with every screen open, so a screen opening during play grows no list.
    private readonly List<Canvas> _canvases = new(16);
    private readonly List<Canvas> _batches = new(16);
    private readonly List<UiDrawItem> _items = new(1024);
    private readonly List<EventSystem> _eventSystems = new(4);
    private readonly Trigger2DStep _triggers;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        _triggers = new Trigger2DStep(runtime);
    }

    /// <summary>The event system that handles the pointer: the most recently enabled one.</summary>
    public EventSystem? EventSystem => _eventSystems.Count == 0 ? null : _eventSystems[^1];

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void Register(EventSystem e)
    {
        _eventSystems.Remove(e);
        _eventSystems.Add(e);
    }

    internal void Unregister(EventSystem e) => _eventSystems.Remove(e);

    internal void Register(Collider2D c) => _triggers.Add(c);
    internal void Unregister(Collider2D c) => _triggers.Remove(c);

    /// <summary>Lets root canvases follow the screen size; cheap when nothing changed.</summary>
    public void RefreshCanvases()
    {
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Refresh();
    }

    /// <summary>Every graphic under <paramref name="screenPoint"/> (pixels, y up) that catches the pointer, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        RefreshCanvases();
        var items = BuildDrawList();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            var g = item.Graphic;
            if (!g.RaycastTarget || !item.BlocksRaycasts) continue;
            var world = screenPoint / item.Canvas.ScaleFactor;
            if (!g.SceneObject.RectTransform!.ContainsWorldPoint(world)) continue;
            results.Add(new UiHit(g.SceneObject, g, g.SceneObject.Layer, item.Canvas));
        }
    }

    /// <summary>
    /// Whether the last <see cref="BuildDrawList"/> found an opaque graphic covering the whole
    /// screen: nothing under the UI shows, so the 3D view need not be drawn.
    /// </summary>
    internal bool ListCoversScreen { get; private set; }

    /// <summary>The graphics to draw this frame, back to front. The list is reused by the next call.</summary>
    internal List<UiDrawItem> BuildDrawList()
    {
        ListCoversScreen = false;
        _items.Clear();
        _batches.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsBatchRoot) InsertBatch(c);
        }
        for (int i = 0; i < _batches.Count; i++)
        {
            var c = _batches[i];
            Collect(c.SceneObject, c, GroupAlphaAbove(c.SceneObject), GroupBlocksAbove(c.SceneObject), true);
        }
        // Under the topmost opaque screen cover nothing shows; it is left out.
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (!item.Graphic.CoversScreen || item.Alpha < 1f || item.Graphic.DrawColor.A < 1f) continue;
            _items.RemoveRange(0, i);
            ListCoversScreen = true;
            break;
        }
        return _items;
    }

    internal void StepTriggers() => _triggers.Step();

    // Stable insertion by sorting order, then hierarchy order; there are only a few canvases.
    private void InsertBatch(Canvas c)
    {
        int order = c.SortingOrder;
        int at = _batches.Count;
        while (at > 0)
        {
            var prev = _batches[at - 1];
            if (prev.SortingOrder < order) break;
            if (prev.SortingOrder == order && HierarchyCompare(prev.Transform, c.Transform) <= 0) break;
            at--;
        }
        _batches.Insert(at, c);
    }

    private void Collect(SceneObject obj, Canvas batch, float alpha, bool blocks, bool isBatchRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is Canvas nested && !isBatchRoot && nested.Enabled && nested.IsBatchRoot) return;
            if (comp is CanvasGroup g && g.Enabled && !g.IsDestroyed)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            }
        }
        if (obj.RectTransform is not null)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.IsActiveAndEnabled) _items.Add(new UiDrawItem(gr, batch, alpha, blocks));
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, batch, alpha, blocks, false);
    }

    // Groups above a canvas still fade and block it (a canvas nested in a faded popup).
    private static float GroupAlphaAbove(SceneObject obj)
    {
        float alpha = 1f;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            alpha *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    private static bool GroupBlocksAbove(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Negative when <paramref name="a"/> comes first in a depth-first walk of the scene.</summary>
    internal static int HierarchyCompare(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a == x ? -1 : 1; // one is the other's ancestor, which comes first
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
