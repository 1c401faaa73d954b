/*
 * Checks PortableMath against System.Numerics, using the library's result as the expected value
 * and allowing for rounding. Exact equality is asked only where the answer must be exact: the
 * identity given for a failed inverse, and the two ends of a lerp.
 */
using System.Numerics;

namespace Ragfall.Engine.Tests.Core;

public class PortableMathTests
{
    private static Quaternion Turn(float yaw, float pitch, float roll) => Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);

    /// <summary>
    /// The poses go from plain to hard: no rotation or offset, then uneven scale with a turn on all
    /// three axes, then a small scale beside a large offset, which strains rounding most.
    /// </summary>
    public static TheoryData<Vector3, Quaternion, Vector3> Poses => new()
    {
        { Vector3.One, Quaternion.Identity, Vector3.Zero },
        { new Vector3(2, 0.5f, 3), Turn(0.7f, -0.3f, 1.9f), new Vector3(-4, 12.5f, 0.25f) },
        { new Vector3(0.1f, 0.1f, 0.1f), Turn(-2.9f, 1.4f, 0f), new Vector3(1e3f, -7, 33) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_hand_worked_sums_agree_with_the_library_s_to_rounding(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var trs = PortableMath.ScaleRotateTranslate(scale, rotation, position);
        // System.Numerics multiplies row vectors from the left, so this product scales first, then
        // rotates, then translates.
        var library = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        AssertClose(library, trs, 1e-4f);

        var other = PortableMath.ScaleRotateTranslate(new Vector3(1.5f), Turn(0.2f, 0.4f, -0.6f), new Vector3(3, -1, 2));
        AssertClose(trs * other, PortableMath.Multiply(trs, other), 1e-3f);

        var p = new Vector3(0.3f, -2.2f, 5.5f);
        var moved = PortableMath.TransformPoint(p, trs);
        Assert.True(Vector3.Distance(Vector3.Transform(p, trs), moved) < 1e-3f);

        Assert.True(PortableMath.Invert(trs, out var inverse));
        Assert.True(Matrix4x4.Invert(trs, out var libraryInverse));
        // As close as the library's own inverse gets, give or take rounding.
        float back = Vector3.Distance(p, PortableMath.TransformPoint(moved, inverse));
        float libraryBack = Vector3.Distance(p, Vector3.Transform(moved, libraryInverse));
        // The bound follows the library's own error: if that is 0.0002, up to 0.0005 passes. The
        // constant keeps the bound above zero when the library is exact.
        Assert.True(back <= 2 * libraryBack + 1e-4f, $"the inverse brings the point back to within {back}, the library's to within {libraryBack}");
    }

    [Fact]
    public void A_matrix_without_an_inverse_gives_false_and_the_identity()
    {
        // A zero scale on Y flattens space onto a plane, so the determinant is 0.
        var flat = PortableMath.ScaleRotateTranslate(new Vector3(1, 0, 1), Quaternion.Identity, new Vector3(1, 2, 3));
        Assert.False(PortableMath.Invert(flat, out var result));
        Assert.Equal(Matrix4x4.Identity, result);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.37f)]
    public void Lerp_ends_on_its_ends_and_goes_in_between(float t)
    {
        var a = new Vector3(1, -2, 3);
        var b = new Vector3(-4, 8, 0.5f);
        var v = PortableMath.Lerp(a, b, t);
        Assert.True(Vector3.Distance(Vector3.Lerp(a, b, t), v) < 1e-5f);
        // The ends must match exactly, since the tolerance above would let a small drift through.
        if (t == 0f) Assert.Equal(a, v);
        if (t == 1f) Assert.Equal(b, v);
    }

    /// <summary>
    /// The tolerance is relative for large elements and absolute below 1: with 1e-4, an expected
    /// 1000 may be off by 0.1, an expected 0.5 by 0.0001.
    /// </summary>
    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual, float within)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= within * MathF.Max(1f, MathF.Abs(expected[r, c])),
                    $"[{r},{c}]: {actual[r, c]} against {expected[r, c]}");
    }
}
