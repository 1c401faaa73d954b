using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// A shape to draw: a primitive with its dimensions (centred on the origin, Y up) or custom
/// triangles with normals. Meshes are immutable; build a new one to change the shape.
/// </summary>
public sealed class Mesh
{
    private Mesh(MeshShape shape, Vector3 size, Vector3[]? vertices = null, Vector3[]? normals = null, int[]? indices = null)
    {
        Shape = shape;
        Size = size;
        Vertices = vertices ?? [];
        Normals = normals ?? [];
        Indices = indices ?? [];
        BoundingRadius = vertices is null ? size.Length() * 0.5f : FarthestVertex(vertices);
    }

    /// <summary>The radius of a sphere around the mesh's own origin that holds all of it (for culling).</summary>
    public float BoundingRadius { get; }

    private static float FarthestVertex(Vector3[] vertices)
    {
        float max = 0f;
        foreach (var v in vertices) max = MathF.Max(max, v.LengthSquared());
        return MathF.Sqrt(max);
    }

    public MeshShape Shape { get; }

    /// <summary>The bounding size: box extents; sphere, capsule and cylinder as (diameter, height, diameter); plane as (width, 0, depth).</summary>
    public Vector3 Size { get; }

    public float Radius => Size.X * 0.5f;
    public float Height => Size.Y;

    public IReadOnlyList<Vector3> Vertices { get; }
    public IReadOnlyList<Vector3> Normals { get; }
    public IReadOnlyList<int> Indices { get; }

    public static Mesh Box(Vector3 size) => new(MeshShape.Box, Positive(size));
    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));
    public static Mesh Sphere(float radius) => new(MeshShape.Sphere, new Vector3(Positive(radius) * 2f));

    /// <summary>A capsule along Y; height includes both caps and is at least the diameter.</summary>
    public static Mesh Capsule(float radius, float height)
    {
        Positive(radius);
        return new(MeshShape.Capsule, new Vector3(radius * 2f, MathF.Max(height, radius * 2f), radius * 2f));
    }

    public static Mesh Cylinder(float radius, float height) => new(MeshShape.Cylinder, new Vector3(Positive(radius) * 2f, Positive(height), radius * 2f));

    /// <summary>A flat rectangle in XZ facing +Y.</summary>
    public static Mesh Plane(float width, float depth) => new(MeshShape.Plane, new Vector3(Positive(width), 0f, Positive(depth)));

    /// <summary>Triangles from vertex positions, one normal per vertex, and three indices per triangle (counter-clockwise from the front).</summary>
    public static Mesh Custom(Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length) throw new ArgumentException($"{normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (indices.Length == 0 || indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices is not a whole number of triangles", nameof(indices));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), i, $"index outside the {vertices.Length} vertices");
        return new(MeshShape.Custom, max - min, (Vector3[])vertices.Clone(), (Vector3[])normals.Clone(), (int[])indices.Clone());
    }

    private static float Positive(float v) => v > 0f && float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "a mesh dimension must be positive");

    private static Vector3 Positive(Vector3 v)
    {
        Positive(v.X); Positive(v.Y); Positive(v.Z);
        return v;
    }
}
