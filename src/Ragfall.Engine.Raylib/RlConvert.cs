using System.Numerics;

namespace Ragfall.Engine.Raylib;

/// <summary>Engine values to the window library's.</summary>
internal static class RlConvert
{
    public static Raylib_cs.Color ToRl(this Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Engine matrices multiply row vectors (translation in the last row); the library stores
    /// column-vector matrices, so every matrix crossing over is transposed.
    /// </summary>
    public static Matrix4x4 ToRl(this Matrix4x4 m) => Matrix4x4.Transpose(m);
}
