/*
 * Describes a cylinder to the physics world: each property setter stores its value and calls
 * Changed, and BuildLocalShapes turns the current values into one simulator shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragfall.Engine;

/// <summary>A cylinder along <see cref="Direction"/> of <see cref="Height"/> and <see cref="Radius"/>.</summary>
public sealed class CylinderCollider : Collider
{
    private CapsuleDirection _direction = CapsuleDirection.Y;
    private float _height = 2f;
    private float _radius = 0.5f;
    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }
    public float Height
    {
        get => _height;
        set { _height = value; Changed(); }
    }
    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; Changed(); }
    }

    internal override void BuildLocalShapes(Vector3 scale, List<LocalShape> into)
    {
        var (along, across) = ShapeOffset.AxisScales(scale, Direction);
        // Negative sizes count as positive, and the 0.0001 floor keeps a zero size or scale from
        // producing a flat shape: radius -0.5 with across 2 gives 1.
        float r = MathF.Max(MathF.Abs(Radius) * across, 1e-4f);
        float h = MathF.Max(MathF.Abs(Height) * along, 1e-4f);
        into.Add(new LocalShape(new CylinderShape(h, r), Center * scale, ShapeOffset.AxisRotation(Direction)));
    }
}
