using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragfall.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    internal override void BuildLocalShapes(Vector3 scale, List<LocalShape> into)
    {
        var size = Vector3.Max(Abs(Size * scale), new Vector3(1e-4f));
        into.Add(new LocalShape(new BoxShape(size.ToJ()), Center * scale, Quaternion.Identity));
    }
}
