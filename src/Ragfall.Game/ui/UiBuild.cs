using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The few calls every screen builder makes to lay out its elements.</summary>
internal static class UiBuild
{
    /// <summary>A UI object under <paramref name="parent"/>, anchored at one point with its pivot, offset and size.</summary>
    public static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(parent.SceneObject.Runtime, name, parent, ui: true);
        Place(obj.RectTransform!, anchor, pivot, position, size);
        return obj;
    }

    public static void Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color color)
    {
        var label = new SceneObject(parent.SceneObject.Runtime, name, parent, ui: true).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }
}
