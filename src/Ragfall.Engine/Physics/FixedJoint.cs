using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Ragfall.Engine;

/// <summary>Holds the two bodies in their relative pose, as if welded (until it breaks).</summary>
public sealed class FixedJoint : Joint
{
    private protected override void BuildAngular(World world, RigidBody own, RigidBody other, List<Constraint> into)
    {
        var angle = world.CreateConstraint<FixedAngle>(own, other);
        angle.Initialize();
        into.Add(angle);
    }
}
