using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// A rectangle in canvas space that reports overlaps with other 2D colliders. On a UI object it
/// covers the element's rect unless <see cref="Size"/> is set; elsewhere it is a box of
/// <see cref="Size"/> around the object's position. Overlaps where either side is a trigger call
/// <see cref="Component.OnTriggerEnter2D"/> and <see cref="Component.OnTriggerExit2D"/> on both
/// objects, once per start and end, after each fixed step.
/// </summary>
public sealed class Collider2D : Component
{
    private Vector2? _size;

    public bool IsTrigger { get; set; }

    /// <summary>An explicit size, centred on the rect's centre (or the object's position); null uses the rect.</summary>
    public Vector2? Size
    {
        get => _size;
        set
        {
            if (value is { } v && (v.X < 0 || v.Y < 0)) throw new ArgumentOutOfRangeException(nameof(value), v, "a collider's size is not negative");
            _size = value;
        }
    }

    /// <summary>Moves the box from where it would be, in the object's own units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The collider's bounds in canvas (world) space, with the object's scale and rotation.</summary>
    public Rect WorldBounds
    {
        get
        {
            Rect local;
            var rt = SceneObject.RectTransform;
            if (rt is not null)
            {
                var r = rt.Rect;
                local = _size is { } s ? new Rect(r.Center - s * 0.5f, s) : r;
            }
            else
            {
                var s = _size ?? Vector2.Zero;
                local = new Rect(-s * 0.5f, s);
            }
            local = local with { X = local.X + Offset.X, Y = local.Y + Offset.Y };
            var m = Transform.LocalToWorld;
            var a = Xy(Vector3.Transform(new Vector3(local.X, local.Y, 0), m));
            var b = Xy(Vector3.Transform(new Vector3(local.X, local.YMax, 0), m));
            var c = Xy(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m));
            var d = Xy(Vector3.Transform(new Vector3(local.XMax, local.Y, 0), m));
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    protected internal override void OnEnable() => Runtime.Ui.Register(this);

    protected internal override void OnDisable() => Runtime.Ui.Unregister(this);

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
