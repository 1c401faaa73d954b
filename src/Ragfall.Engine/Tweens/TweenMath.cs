using System.Numerics;

namespace Ragfall.Engine;

/// <summary>The arithmetic a value tween needs of its value type.</summary>
internal interface ITweenMath<T>
{
    /// <summary>Interpolates; t may leave 0..1 for overshooting eases. Exact at t = 0 and t = 1.</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>Applies a change (the relative end, or one incremental cycle).</summary>
    static abstract T Add(T value, T change);

    /// <summary>The change from a to b, such that Add(a, Delta(a, b)) is b.</summary>
    static abstract T Delta(T a, T b);

    /// <summary>How far apart a and b are, for speed-based timing.</summary>
    static abstract float Distance(T a, T b);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static float Add(float value, float change) => value + change;
    public static float Delta(float a, float b) => b - a;
    public static float Distance(float a, float b) => MathF.Abs(b - a);
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector2 Add(Vector2 value, Vector2 change) => value + change;
    public static Vector2 Delta(Vector2 a, Vector2 b) => b - a;
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Add(Vector3 value, Vector3 change) => value + change;
    public static Vector3 Delta(Vector3 a, Vector3 b) => b - a;
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R * (1f - t) + b.R * t, a.G * (1f - t) + b.G * t, a.B * (1f - t) + b.B * t, a.A * (1f - t) + b.A * t);

    public static Color Add(Color value, Color change) => new(value.R + change.R, value.G + change.G, value.B + change.B, value.A + change.A);
    public static Color Delta(Color a, Color b) => new(b.R - a.R, b.G - a.G, b.B - a.B, b.A - a.A);

    public static float Distance(Color a, Color b)
    {
        float r = b.R - a.R, g = b.G - a.G, bl = b.B - a.B, al = b.A - a.A;
        return MathF.Sqrt(r * r + g * g + bl * bl + al * al);
    }
}

/// <summary>Rotations slerp the shortest way; changes are local (applied on the right); distance is in degrees.</summary>
internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        if (t <= 0f) return a;
        if (t == 1f) return b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }

    public static Quaternion Add(Quaternion value, Quaternion change) => Quaternion.Normalize(value * change);
    public static Quaternion Delta(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(a) * b);

    public static float Distance(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(Math.Clamp(dot, 0f, 1f)) * Mathx.Rad2Deg;
    }
}
