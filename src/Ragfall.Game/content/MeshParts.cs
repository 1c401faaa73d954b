using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>The few calls the builders of everything in the world (hazards, dolls, the arrow, the level) share to put drawn and solid parts together.</summary>
public static class MeshParts
{
    /// <summary>A child object drawing <paramref name="mesh"/> in <paramref name="color"/> at a local position.</summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var o = new SceneObject(parent.SceneObject.Runtime, name, parent);
        o.Transform.LocalPosition = localPosition;
        if (localRotation is { } r) o.Transform.LocalRotation = r;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material.Color = color;
        return renderer;
    }

    /// <summary>A drawn box with a solid collider of the same size.</summary>
    public static MeshRenderer SolidBox(Transform parent, string name, Vector3 size, Color color, Vector3 localPosition)
    {
        var part = Part(parent, name, Mesh.Box(size), color, localPosition);
        part.AddComponent<BoxCollider>().Size = size;
        return part;
    }

    /// <summary>
    /// A triangular prism: the triangle a, b, c (counter-clockwise seen from +Z) in the XY plane,
    /// <paramref name="thickness"/> deep along Z, with flat faces.
    /// </summary>
    public static Mesh Prism(Vector2 a, Vector2 b, Vector2 c, float thickness)
    {
        float h = thickness / 2;
        Vector3 F(Vector2 p) => new(p.X, p.Y, h);
        Vector3 B(Vector2 p) => new(p.X, p.Y, -h);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        void Tri(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 normal)
        {
            int s = v.Count;
            v.Add(p0); v.Add(p1); v.Add(p2);
            n.Add(normal); n.Add(normal); n.Add(normal);
            idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
        }
        Tri(F(a), F(b), F(c), Vector3.UnitZ);
        Tri(B(a), B(c), B(b), -Vector3.UnitZ);
        Vector2[] ring = [a, b, c];
        for (int i = 0; i < 3; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % 3];
            var edge = q - p;
            var normal = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            Tri(F(p), B(p), B(q), normal);
            Tri(F(p), B(q), F(q), normal);
        }
        return Mesh.Custom(v.ToArray(), n.ToArray(), idx.ToArray());
    }
}
