/*
 * Copies vector and quaternion components one for one between System.Numerics and Jitter2, with no
 * change of axes, sign or length.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Ragfall.Engine;

/// <summary>Conversions between the engine's math types and the simulator's.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q)
    {
        // Identity is only a starting value; all four components are overwritten by name.
        var j = JQuaternion.Identity;
        j.X = q.X; j.Y = q.Y; j.Z = q.Z; j.W = q.W;
        return j;
    }

    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// The quaternion is not normalized here, so pass a unit one to get a pure rotation.
    /// </summary>
    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}
