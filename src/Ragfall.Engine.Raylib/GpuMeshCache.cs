using System.Numerics;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Ragfall.Engine.Raylib;

/// <summary>
/// One uploaded mesh per primitive shape, drawn scaled to each renderer's size; capsules by
/// length-to-radius class since their caps must stay round; custom meshes once per instance.
/// Spheres and capsules come in a few levels of detail, chosen by how large they are on screen
/// (or in the shadow map): enough sides that the outline is never more than half a pixel off.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>Sides around a sphere or capsule, from the least detailed level to the most.</summary>
    internal static readonly int[] Slices = [6, 8, 12, 16, 24];

    // The largest radius in pixels each level draws within half a pixel of a true circle.
    private static readonly float[] MaxPixelRadius = BuildMaxPixelRadius();

    private readonly RlMesh _box;
    private readonly RlMesh[] _spheres = new RlMesh[Slices.Length];
    private readonly RlMesh _cylinder;
    private readonly RlMesh _plane;
    private readonly Dictionary<(int Length, int Detail), RlMesh> _capsules = new();
    private readonly Dictionary<Mesh, RlMesh> _custom = new(ReferenceEqualityComparer.Instance);

    // Capsule classes step by 1/16 of the radius in length; the eye does not see the difference.
    private const float CapsuleStep = 1f / 16f;

    public GpuMeshCache()
    {
        _box = GenMeshCube(1f, 1f, 1f);
        for (int d = 0; d < Slices.Length; d++)
        {
            var (v, n, i) = CapsuleMeshBuilder.Build(0.5f, 0f, Slices[d], CapRings(d));
            _spheres[d] = Upload(v, n, i);
        }
        _cylinder = GenMeshCylinder(0.5f, 1f, 24);
        _plane = GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>The world radius of a sphere's or capsule's round section (0 for other shapes, which have no detail levels).</summary>
    public static float RoundRadius(MeshRenderer r)
    {
        if (r.Mesh!.Shape is not (MeshShape.Sphere or MeshShape.Capsule)) return 0f;
        var scale = Vector3.Abs(r.Transform.LossyScale);
        return r.Mesh.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }

    /// <summary>The level of detail for a round shape this many pixels in radius.</summary>
    public static int DetailFor(float pixelRadius)
    {
        for (int d = 0; d < MaxPixelRadius.Length; d++)
            if (pixelRadius <= MaxPixelRadius[d]) return d;
        return Slices.Length - 1;
    }

    private static float[] BuildMaxPixelRadius()
    {
        // A chord of a circle of radius r spanning 2 pi / n misses the arc by r (1 - cos(pi / n)).
        var max = new float[Slices.Length];
        for (int d = 0; d < Slices.Length; d++) max[d] = 0.5f / (1f - MathF.Cos(MathF.PI / Slices[d]));
        return max;
    }

    // Rings per cap: a third of the sides, as round across as around.
    private static int CapRings(int detail) => Math.Max(2, Slices[detail] / 3);

    /// <summary>The uploaded mesh and the model matrix (engine convention) that fits it to the renderer's mesh.</summary>
    /// <param name="pixelRadius">How many pixels the shape's radius covers where it is drawn; picks a sphere's or capsule's detail.</param>
    public RlMesh Get(Mesh mesh, in Matrix4x4 world, float pixelRadius, out Matrix4x4 model)
    {
        var s = mesh.Size;
        switch (mesh.Shape)
        {
            case MeshShape.Box:
                model = Matrix4x4.CreateScale(s) * world;
                return _box;
            case MeshShape.Sphere:
                model = Matrix4x4.CreateScale(s) * world;
                return _spheres[DetailFor(pixelRadius)];
            case MeshShape.Cylinder:
                // The generated cylinder stands on y = 0; centre it.
                model = Matrix4x4.CreateTranslation(0f, -0.5f, 0f) * Matrix4x4.CreateScale(s) * world;
                return _cylinder;
            case MeshShape.Plane:
                model = Matrix4x4.CreateScale(s.X, 1f, s.Z) * world;
                return _plane;
            case MeshShape.Capsule:
                model = Matrix4x4.CreateScale(mesh.Radius) * world;
                return Capsule(CapsuleClass(mesh), DetailFor(pixelRadius));
            default:
            {
                if (!_custom.TryGetValue(mesh, out var m))
                {
                    m = Upload(mesh.Vertices, mesh.Normals, mesh.Indices);
                    _custom[mesh] = m;
                }
                model = world;
                return m;
            }
        }
    }

    private static int CapsuleClass(Mesh mesh) => (int)MathF.Round((mesh.Height / mesh.Radius - 2f) * 0.5f / CapsuleStep);

    private RlMesh Capsule(int key, int detail)
    {
        if (!_capsules.TryGetValue((key, detail), out var cap))
        {
            var (v, n, i) = CapsuleMeshBuilder.Build(1f, key * CapsuleStep, Slices[detail], CapRings(detail));
            cap = Upload(v, n, i);
            _capsules[(key, detail)] = cap;
        }
        return cap;
    }

    /// <summary>
    /// Builds every level of detail of the scene's capsules now, after a load: a doll tumbling
    /// towards the camera otherwise builds them one by one mid-play, each a frame's garbage.
    /// </summary>
    public void PrepareCapsules(IReadOnlyList<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Mesh is not { Shape: MeshShape.Capsule } mesh) continue;
            int key = CapsuleClass(mesh);
            for (int d = 0; d < Slices.Length; d++) Capsule(key, d);
        }
    }

    /// <summary>Uploaded capsules, one per length class and level of detail.</summary>
    public int CapsuleCount => _capsules.Count;

    public int CustomCount => _custom.Count;

    /// <summary>Frees custom meshes no renderer uses any more (after a scene load).</summary>
    public void ReleaseCustomExcept(HashSet<Mesh> inUse)
    {
        List<Mesh>? gone = null;
        foreach (var kv in _custom)
            if (!inUse.Contains(kv.Key)) (gone ??= new()).Add(kv.Key);
        if (gone is null) return;
        foreach (var m in gone)
        {
            UnloadMesh(_custom[m]);
            _custom.Remove(m);
        }
    }

    private static RlMesh Upload(IReadOnlyList<Vector3> vertices, IReadOnlyList<Vector3> normals, IReadOnlyList<int> indices)
    {
        if (vertices.Count > ushort.MaxValue) throw new ArgumentException($"a mesh may have at most {ushort.MaxValue} vertices, not {vertices.Count}");
        var mesh = new RlMesh(vertices.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vs = mesh.VerticesAs<Vector3>();
        var ns = mesh.NormalsAs<Vector3>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < vertices.Count; i++) { vs[i] = vertices[i]; ns[i] = normals[i]; }
        for (int i = 0; i < indices.Count; i++) ix[i] = (ushort)indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        UnloadMesh(_box);
        foreach (var m in _spheres) UnloadMesh(m);
        UnloadMesh(_cylinder);
        UnloadMesh(_plane);
        foreach (var m in _capsules.Values) UnloadMesh(m);
        foreach (var m in _custom.Values) UnloadMesh(m);
        _capsules.Clear();
        _custom.Clear();
    }
}
