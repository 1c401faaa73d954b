using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragfall.Engine;

/// <summary>
/// Static level geometry from a triangle list in the object's local space. Triangles wind
/// counter-clockwise seen from outside, as the renderer's front faces do; contacts from behind a
/// face are dropped. A mesh collider is always static, even under a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private int[] _indices = [];
    private Vector3[] _vertices = [];
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; Changed(); }
    }
    public int[] Indices
    {
        get => _indices;
        set { _indices = value; Changed(); }
    }

    internal override bool AlwaysStatic => true;

    internal override void BuildLocalShapes(Vector3 scale, List<LocalShape> into)
    {
        if (Indices.Length % 3 != 0) throw new InvalidOperationException($"mesh collider on '{Name}': the index count {Indices.Length} is not a multiple of 3");
        foreach (int i in Indices)
            if ((uint)i >= (uint)Vertices.Length) throw new InvalidOperationException($"mesh collider on '{Name}': index {i} is outside the {Vertices.Length} vertices");
        if (Indices.Length == 0) return;
        var verts = new JVector[Vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = ((Vertices[i] + Center) * scale).ToJ();
        var mesh = new TriangleMesh(verts, Indices, true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) into.Add(new LocalShape(t, Vector3.Zero, Quaternion.Identity));
    }
}
