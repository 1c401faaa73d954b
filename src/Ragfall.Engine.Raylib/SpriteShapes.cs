/*
 * Measures how far a point lies from a shape's edge, so that SpriteRaster can turn the result into
 * coverage and SpriteArt can resize and combine shapes by plain arithmetic. The distance functions
 * run for each pixel and keep no state. Star differs: it returns corner points to hand to Polygon.
 */
using System.Numerics;

namespace Ragfall.Engine.Raylib;

/// <summary>Signed distance functions for the sprite art (negative inside, in sprite units).</summary>
internal static class SpriteShapes
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundRect(Vector2 p, Vector2 min, Vector2 max, float radius)
    {
        var c = (min + max) * 0.5f;
        // The box is shrunk by the radius and the radius is taken off the distance again at the
        // end, so the radius must not exceed half the shorter side. A 94-unit square with radius
        // 39 leaves a half size of 8.
        var half = (max - min) * 0.5f - new Vector2(radius);
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping to the ends gives round caps; a and b must differ, or this divides zero by
        // zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Distance to a closed polygon (any winding), negative inside.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // The sign flips for each edge crossed by a level ray from p. Using >= at one end and
            // < at the other counts a shared corner once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static Vector2[] Star(Vector2 c, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Starts straight up and alternates outer and inner corners, 36 degrees apart for five
            // points.
            float ang = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r;
        }
        return v;
    }

    /// <summary>The part of a ring between two angles (degrees, counter-clockwise from +x).</summary>
    public static float Arc(Vector2 p, Vector2 c, float radius, float halfWidth, float fromDeg, float toDeg)
    {
        var d = p - c;
        float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float mid = (fromDeg + toDeg) * 0.5f, half = (toDeg - fromDeg) * 0.5f;
        // Wraps the offset from the middle into -180 to 180; adding 540 keeps the remainder
        // positive. For a sweep of -200 to 100 the middle is -50, so 170 degrees gives -140,
        // within the half sweep of 150.
        float rel = ((ang - mid) % 360 + 540) % 360 - 180;
        if (MathF.Abs(rel) <= half) return MathF.Abs(d.Length() - radius) - halfWidth;
        // Outside the sweep: distance to the nearer round end cap.
        float a0 = fromDeg * MathF.PI / 180f, a1 = toDeg * MathF.PI / 180f;
        var e0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
        var e1 = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
        return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - halfWidth;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Negating b turns it inside out, so the result is inside only where a is and b is not.
    /// </summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
}
