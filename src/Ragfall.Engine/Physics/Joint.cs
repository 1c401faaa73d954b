using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Ragfall.Engine;

/// <summary>
/// Ties the body on this object to <see cref="ConnectedBody"/> (or to the world when that is null)
/// at <see cref="Anchor"/>. The joint takes the bodies' poses when it is first built (at the first
/// physics step after both bodies exist) as its rest pose. Joined bodies do not collide unless
/// <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    private readonly List<Constraint> _constraints = new(3);

    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    public bool EnableCollision { get; set; }

    /// <summary>The force in newtons above which the joint breaks and stays broken; infinite by default.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    public bool IsBroken { get; private set; }

    /// <summary>Whether the joint is currently holding its bodies.</summary>
    public bool IsBuilt => _constraints.Count > 0;

    /// <summary>The world distance between the anchor as seen from each body; near zero for a joint that holds.</summary>
    public float AnchorGap
    {
        get
        {
            if (_constraints.Count == 0 || _constraints[0] is not BallSocket b) return 0f;
            return Vector3.Distance(b.Anchor1.ToN(), b.Anchor2.ToN());
        }
    }

    internal Rigidbody? OwnBody { get; set; }
    internal bool Registered { get; set; }
    internal List<Constraint> Built => _constraints;

    protected internal override void OnEnable() => Runtime.Physics.AddJoint(this);

    protected internal override void OnDisable() => Runtime.Physics.RemoveJoint(this);

    internal void Build(World world, RigidBody own, RigidBody other)
    {
        var anchor = Transform.TransformPoint(Anchor);
        var ball = world.CreateConstraint<BallSocket>(own, other);
        ball.Initialize(anchor.ToJ());
        _constraints.Add(ball);
        BuildAngular(world, own, other, _constraints);
    }

    /// <summary>Adds the joint's rotation limits to the point constraint.</summary>
    private protected abstract void BuildAngular(World world, RigidBody own, RigidBody other, List<Constraint> into);

    private Vector3 _stepImpulse;

    internal bool Breakable => !float.IsPositiveInfinity(BreakForce) && _constraints.Count > 0;

    /// <summary>Adds the point constraint's impulse of one solver substep.</summary>
    internal void CollectImpulse()
    {
        if (_constraints[0] is BallSocket b) _stepImpulse += b.Impulse.ToN();
    }

    /// <summary>True when the step's mean pull (its impulse over the step) exceeded <see cref="BreakForce"/>; starts the next step's tally.</summary>
    internal bool Overloaded(float dt)
    {
        float force = _stepImpulse.Length() / dt;
        _stepImpulse = Vector3.Zero;
        return force > BreakForce;
    }

    internal void MarkBroken() => IsBroken = true;

    private protected static Vector3 WorldAxis(Transform t, Vector3 localAxis)
    {
        var a = t.TransformDirection(localAxis);
        return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Vector3.UnitY;
    }
}
