using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragfall.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    internal override void BuildLocalShapes(Vector3 scale, List<LocalShape> into)
    {
        float r = MathF.Max(MathF.Abs(Radius) * MaxAbs(scale), 1e-4f);
        into.Add(new LocalShape(new SphereShape(r), Center * scale, Quaternion.Identity));
    }
}
