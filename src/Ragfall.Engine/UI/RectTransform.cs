using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// The transform of a UI element. The element's size is its parent's size times the anchor span
/// plus <see cref="SizeDelta"/>; its pivot sits at <see cref="AnchoredPosition"/> from the anchor
/// reference point (the anchors' box, sampled at the pivot). Units are canvas units, y up.
/// The local position stays the source of truth for the matrix, so moving the transform directly
/// (tweens, world positions) and setting the anchored position agree; when the parent's rect
/// changes, children keep their anchored positions.
/// </summary>
public class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100, 100);

    internal RectTransform(SceneObject owner) : base(owner) { }

    private RectTransform? ParentRectTransform => Parent as RectTransform;

    /// <summary>The parent's rect in its own space; a zero rect at the origin outside UI parents.</summary>
    private Rect ParentRect => ParentRectTransform?.Rect ?? default;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeShape(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeShape(_anchorMin, value, _pivot, _sizeDelta);
    }

    /// <summary>Where the element's origin sits inside its rect (0,0 lower left, 1,1 upper right); scale grows from it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeShape(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    /// <summary>The size beyond the anchors' span; the plain size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeShape(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => LocalXY - AnchorReference(ParentRect);
        set
        {
            var p = AnchorReference(ParentRect) + value;
            var lp = LocalPosition;
            if (lp.X != p.X || lp.Y != p.Y) LocalPosition = new Vector3(p, lp.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The element's size in canvas units, before its own scale.</summary>
    public Vector2 Size => SizeFor(ParentRect.Size);

    /// <summary>The rect in the element's own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The rect in the parent's space, before this element's scale.</summary>
    public Rect RectInParent
    {
        get
        {
            var size = Size;
            return new Rect(LocalXY - _pivot * size, size);
        }
    }

    /// <summary>Sets both anchors at once, keeping the size delta and the anchored position.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) => ChangeShape(min, max, _pivot, _sizeDelta);

    /// <summary>Stretches the element over its whole parent, with no margin.</summary>
    public void StretchToParent()
    {
        ChangeShape(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero);
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Makes the element this size along one axis, keeping its anchors and anchored position.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parent = ParentRect.Size;
        var sd = _sizeDelta;
        if (axis == RectAxis.Horizontal) sd.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>The four corners in canvas space (lower left, upper left, upper right, lower right).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Xy(Vector3.Transform(new Vector3(r.X, r.Y, 0), m));
        corners[1] = Xy(Vector3.Transform(new Vector3(r.X, r.YMax, 0), m));
        corners[2] = Xy(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m));
        corners[3] = Xy(Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m));
    }

    /// <summary>The four corners in screen pixels from the bottom-left of the view, same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        GetWorldCorners(corners);
        float k = ScaleFactor;
        for (int i = 0; i < 4; i++) corners[i] *= k;
    }

    /// <summary>The bounds of the element in canvas space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>The bounds of the element in screen pixels, y up.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return Bounds(c);
        }
    }

    /// <summary>Pixels per canvas unit of the canvas this element is on (1 off any canvas).</summary>
    public float ScaleFactor => RootCanvas?.ScaleFactor ?? 1f;

    /// <summary>The outermost canvas above (or on) this element.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>Whether a point in canvas space lies inside the element, with its scale and rotation.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix4x4.Invert(LocalToWorld, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Whether a point in screen pixels lies inside the element.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ContainsWorldPoint(screen / ScaleFactor);

    // ---- layout ----

    private Vector2 LocalXY
    {
        get
        {
            var p = LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    private Vector2 AnchorReference(Rect parent) =>
        parent.Min + parent.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);

    private Vector2 SizeFor(Vector2 parentSize) => parentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var sd = offsetMax - offsetMin;
        var ap = offsetMin + sd * _pivot;
        ChangeShape(_anchorMin, _anchorMax, _pivot, sd);
        AnchoredPosition = ap;
    }

    /// <summary>Applies new anchors, pivot and size delta, keeping the anchored position, and re-lays the children.</summary>
    private void ChangeShape(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        if (anchorMin == _anchorMin && anchorMax == _anchorMax && pivot == _pivot && sizeDelta == _sizeDelta) return;
        var parent = ParentRect;
        var anchored = LocalXY - AnchorReference(parent);
        var oldRect = Rect;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        var p = AnchorReference(parent) + anchored;
        var lp = LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) LocalPosition = new Vector3(p, lp.Z);
        RelayoutChildren(oldRect);
    }

    private void RelayoutChildren(Rect oldRect)
    {
        var newRect = Rect;
        if (newRect == oldRect) return;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt) rt.ParentRectChanged(oldRect, newRect);
    }

    private void ParentRectChanged(Rect oldParent, Rect newParent)
    {
        var anchored = LocalXY - AnchorReference(oldParent);
        var oldSize = SizeFor(oldParent.Size);
        var p = AnchorReference(newParent) + anchored;
        var lp = LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) LocalPosition = new Vector3(p, lp.Z);
        RelayoutChildren(new Rect(-_pivot * oldSize, oldSize));
    }

    /// <summary>Lays out a canvas root: this size, its lower-left corner at the canvas origin, unscaled.</summary>
    internal void LayOutAsCanvasRoot(Vector2 size)
    {
        var oldRect = Rect;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _sizeDelta = size;
        var pos = new Vector3(_pivot * size, 0);
        if (Position != pos) Position = pos;
        if (LocalScale != Vector3.One) LocalScale = Vector3.One;
        if (LocalRotation != Quaternion.Identity) LocalRotation = Quaternion.Identity;
        RelayoutChildren(oldRect);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }
}
