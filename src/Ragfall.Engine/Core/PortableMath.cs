using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// The vector and matrix sums the scene's transforms and animations are built from, worked one
/// multiply and one add at a time. The library's own matrix product, point transform, inverse and lerp use fused
/// multiply-adds where the processor has them, so their last bits differ between a processor with
/// them and one without (and between the JIT, which uses them, and the ahead-of-time build, which
/// targets processors without): a hazard's kinematic body driven through a parent then lands a
/// hair elsewhere, and a replay or a solved push no longer gives the same score on every machine.
/// </summary>
public static class PortableMath
{
    /// <summary>Scale, then rotation, then translation, as a row-vector matrix (the library's S·R·T).</summary>
    public static Matrix4x4 ScaleRotateTranslate(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix4x4(
            r.M11 * scale.X, r.M12 * scale.X, r.M13 * scale.X, 0f,
            r.M21 * scale.Y, r.M22 * scale.Y, r.M23 * scale.Y, 0f,
            r.M31 * scale.Z, r.M32 * scale.Z, r.M33 * scale.Z, 0f,
            position.X, position.Y, position.Z, 1f);
    }

    /// <summary>From a to b by t.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => new(
        a.X * (1f - t) + b.X * t,
        a.Y * (1f - t) + b.Y * t,
        a.Z * (1f - t) + b.Z * t);

    /// <summary>The product a·b.</summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>A point through the matrix (the row vector [p, 1] times it).</summary>
    public static Vector3 TransformPoint(Vector3 p, in Matrix4x4 m) => new(
        p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41,
        p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42,
        p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43);

    /// <summary>The inverse by cofactors; false (and the identity) when the matrix has none.</summary>
    public static bool Invert(in Matrix4x4 m, out Matrix4x4 result)
    {
        float a = m.M11, b = m.M12, c = m.M13, d = m.M14;
        float e = m.M21, f = m.M22, g = m.M23, h = m.M24;
        float i = m.M31, j = m.M32, k = m.M33, l = m.M34;
        float q = m.M41, n = m.M42, o = m.M43, p = m.M44;

        float kp_lo = k * p - l * o, jp_ln = j * p - l * n, jo_kn = j * o - k * n;
        float ip_lq = i * p - l * q, io_kq = i * o - k * q, in_jq = i * n - j * q;
        float a11 = f * kp_lo - g * jp_ln + h * jo_kn;
        float a12 = -(e * kp_lo - g * ip_lq + h * io_kq);
        float a13 = e * jp_ln - f * ip_lq + h * in_jq;
        float a14 = -(e * jo_kn - f * io_kq + g * in_jq);
        float det = a * a11 + b * a12 + c * a13 + d * a14;
        if (MathF.Abs(det) < float.Epsilon || !float.IsFinite(det))
        {
            result = Matrix4x4.Identity;
            return false;
        }
        float s = 1f / det;

        float gp_ho = g * p - h * o, fp_hn = f * p - h * n, fo_gn = f * o - g * n;
        float ep_hq = e * p - h * q, eo_gq = e * o - g * q, en_fq = e * n - f * q;
        float gl_hk = g * l - h * k, fl_hj = f * l - h * j, fk_gj = f * k - g * j;
        float el_hi = e * l - h * i, ek_gi = e * k - g * i, ej_fi = e * j - f * i;
        result = new Matrix4x4(
            a11 * s,
            -(b * kp_lo - c * jp_ln + d * jo_kn) * s,
            (b * gp_ho - c * fp_hn + d * fo_gn) * s,
            -(b * gl_hk - c * fl_hj + d * fk_gj) * s,
            a12 * s,
            (a * kp_lo - c * ip_lq + d * io_kq) * s,
            -(a * gp_ho - c * ep_hq + d * eo_gq) * s,
            (a * gl_hk - c * el_hi + d * ek_gi) * s,
            a13 * s,
            -(a * jp_ln - b * ip_lq + d * in_jq) * s,
            (a * fp_hn - b * ep_hq + d * en_fq) * s,
            -(a * fl_hj - b * el_hi + d * ej_fi) * s,
            a14 * s,
            (a * jo_kn - b * io_kq + c * in_jq) * s,
            -(a * fo_gn - b * eo_gq + c * en_fq) * s,
            (a * fk_gj - b * ek_gi + c * ej_fi) * s);
        return true;
    }
}
