using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragfall.Engine;

/// <summary>
/// A capsule along <see cref="Direction"/>: <see cref="Height"/> is the whole length, caps included
/// (a height below twice the radius makes a sphere).
/// </summary>
public sealed class CapsuleCollider : Collider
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
        float r = MathF.Max(MathF.Abs(Radius) * across, 1e-4f);
        float length = MathF.Max(0f, MathF.Abs(Height) * along - 2f * r);
        RigidBodyShape shape = length > 0 ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(new LocalShape(shape, Center * scale, ShapeOffset.AxisRotation(Direction)));
    }
}
