using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Ragfall.Engine;

/// <summary>An elbow or knee: the bodies share the anchor and turn about <see cref="Axis"/> only, within the limits when <see cref="UseLimits"/> is set.</summary>
public sealed class HingeJoint : Joint
{
    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    public bool UseLimits { get; set; } = true;

    /// <summary>Degrees from the rest pose, about <see cref="Axis"/>.</summary>
    public float MinAngle { get; set; } = -90f;

    public float MaxAngle { get; set; }

    private protected override void BuildAngular(World world, RigidBody own, RigidBody other, List<Constraint> into)
    {
        var hinge = world.CreateConstraint<HingeAngle>(own, other);
        var limit = UseLimits ? AngularLimit.FromDegree(MinAngle, MaxAngle) : AngularLimit.Full;
        hinge.Initialize(WorldAxis(Transform, Axis).ToJ(), limit);
        into.Add(hinge);
    }
}
