using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragfall.Engine;

/// <summary>A cylinder along <see cref="Direction"/> of <see cref="Height"/> and <see cref="Radius"/>.</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public CapsuleDirection Direction { get; set; } = CapsuleDirection.Y;

    internal override void BuildLocalShapes(Vector3 scale, List<LocalShape> into)
    {
        var (along, across) = ShapeOffset.AxisScales(scale, Direction);
        float r = MathF.Max(MathF.Abs(Radius) * across, 1e-4f);
        float h = MathF.Max(MathF.Abs(Height) * along, 1e-4f);
        into.Add(new LocalShape(new CylinderShape(h, r), Center * scale, ShapeOffset.AxisRotation(Direction)));
    }
}
