using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// A polyline of world points drawn as a camera-facing strip. With <see cref="Glow"/> it reads as
/// a beam: a bright core over a wider translucent halo in <see cref="GlowColor"/>.
/// </summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> _points = new();

    /// <summary>The points in world space (or local, when <see cref="UseWorldSpace"/> is off). Edit in place; no copy is made.</summary>
    public List<Vector3> Points => _points;

    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.05f;
    public Color Color { get; set; } = Color.White;

    public bool Glow { get; set; }
    public Color GlowColor { get; set; } = Color.FromHex("#FF2D55");

    /// <summary>Halo width as a multiple of <see cref="Width"/>.</summary>
    public float GlowWidthFactor { get; set; } = 6f;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        _points.Clear();
        foreach (var p in points) _points.Add(p);
    }

    /// <summary>The i-th point in world space.</summary>
    public Vector3 WorldPoint(int i) => UseWorldSpace ? _points[i] : Transform.TransformPoint(_points[i]);

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
