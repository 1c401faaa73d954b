using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragfall.Engine;

/// <summary>Places simulator shapes at an offset inside a body's frame.</summary>
internal static class ShapeOffset
{
    /// <summary>Places a shape at an offset inside a body's frame.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        if (Unmoved(translation, rotation)) return shape;
        return new TransformedShape(shape, translation.ToJ(), rotation.ToJMatrix());
    }

    /// <summary>Whether a shape placed so stays itself: no offset worth a wrapper.</summary>
    public static bool Unmoved(Vector3 translation, Quaternion rotation) =>
        translation.LengthSquared() < 1e-14f && MathF.Abs(rotation.W) > 0.9999999f;

    public static (float Along, float Across) AxisScales(Vector3 scale, CapsuleDirection d)
    {
        var s = Vector3.Abs(scale);
        return d switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
    }

    /// <summary>The rotation taking the simulator's Y-aligned round shapes onto the axis.</summary>
    public static Quaternion AxisRotation(CapsuleDirection d) => d switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };
}
