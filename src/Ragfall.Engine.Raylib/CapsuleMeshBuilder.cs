using System.Numerics;

namespace Ragfall.Engine.Raylib;

/// <summary>Vertices, normals and triangles of a Y-axis capsule: two hemispheres joined by a tube.</summary>
internal static class CapsuleMeshBuilder
{
    /// <param name="radius">Cap radius.</param>
    /// <param name="halfTube">Half the length of the straight part between the caps' centres.</param>
    public static (Vector3[] Vertices, Vector3[] Normals, int[] Indices) Build(float radius, float halfTube, int slices = 20, int capRings = 8)
    {
        // Rings from the top pole to the bottom pole; the equator ring is doubled so the tube gets its own row.
        var rings = new List<(float Y, float R, float Ny)>();
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI * 0.5f * (1f - i / (float)capRings);
            rings.Add((halfTube + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = -MathF.PI * 0.5f * (i / (float)capRings);
            rings.Add((-halfTube + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a)));
        }

        int cols = slices + 1;
        var vertices = new Vector3[rings.Count * cols];
        var normals = new Vector3[vertices.Length];
        for (int r = 0; r < rings.Count; r++)
        {
            var (y, rr, ny) = rings[r];
            float nr = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            for (int s = 0; s < cols; s++)
            {
                float t = s / (float)slices * MathF.Tau;
                float cx = MathF.Cos(t), sz = MathF.Sin(t);
                vertices[r * cols + s] = new Vector3(cx * rr, y, sz * rr);
                normals[r * cols + s] = Vector3.Normalize(new Vector3(cx * nr, ny, sz * nr));
            }
        }

        var indices = new List<int>();
        for (int r = 0; r < rings.Count - 1; r++)
        for (int s = 0; s < slices; s++)
        {
            int a = r * cols + s, b = a + 1, c = a + cols, d = c + 1;
            // Counter-clockwise seen from outside.
            indices.Add(a); indices.Add(b); indices.Add(c);
            indices.Add(b); indices.Add(d); indices.Add(c);
        }
        return (vertices, normals, indices.ToArray());
    }
}
