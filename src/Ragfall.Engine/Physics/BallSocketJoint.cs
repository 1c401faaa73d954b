using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Ragfall.Engine;

/// <summary>
/// A shoulder or hip: the bodies share the anchor and may turn about it, tilting their
/// <see cref="Axis"/> up to <see cref="SwingLimit"/> away from the rest pose and twisting about it
/// between <see cref="MinTwist"/> and <see cref="MaxTwist"/> (degrees).
/// </summary>
public sealed class BallSocketJoint : Joint
{
    /// <summary>The twist axis in this object's local space (a limb's long axis).</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Degrees; 180 or more leaves swing free.</summary>
    public float SwingLimit { get; set; } = 45f;

    public float MinTwist { get; set; } = -30f;
    public float MaxTwist { get; set; } = 30f;

    private protected override void BuildAngular(World world, RigidBody own, RigidBody other, List<Constraint> into)
    {
        var axis = WorldAxis(Transform, Axis).ToJ();
        if (SwingLimit < 179f)
        {
            var cone = world.CreateConstraint<ConeLimit>(own, other);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0.5f, 179f)));
            into.Add(cone);
        }
        if (MaxTwist - MinTwist < 359f)
        {
            var twist = world.CreateConstraint<TwistAngle>(own, other);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(MinTwist, MaxTwist));
            into.Add(twist);
        }
    }
}
