using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragfall.Engine;

/// <summary>
/// Puts its object under the physics: dynamic bodies fall, collide and write their pose into the
/// transform after each step; kinematic bodies follow their transform (moved by code or tweens)
/// and push dynamic bodies as they go. Colliders on the object and on children without a body of
/// their own make up its shape.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _friction = 0.6f;
    private float _bounciness;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _torque;
    private Vector3 _angularAcceleration;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;
    private float _appliedDamping = -1f;
    private bool _releasedThisStep;
    private float _appliedAngularDamping = -1f;
    private Transform? _poseParent;
    private uint _poseParentVersion;
    private Matrix4x4 _parentWorldToLocal;
    private Quaternion _parentInverseRotation;
    // A kinematic body's last look at its transform, and the transform's speed measured between looks.
    private bool _kinSampled;
    private Vector3 _kinSamplePos;
    private Quaternion _kinSampleRot;
    private float _kinSampleTime;
    private uint _kinSampleVersion;
    private Vector3 _kinVelocity;
    private Vector3 _kinAngularVelocity;

    internal RigidBody? Body { get; private set; }

    /// <summary>The simulator body made ahead by <see cref="MakeReady"/>, parked until the object is switched on.</summary>
    internal RigidBody? ReadyBody { get; set; }
    internal int Id { get; set; }
    internal List<Collider> Colliders { get; } = new();

    /// <summary>The body's collider when it has exactly one (most do), read by the broad phase for every pair it checks.</summary>
    internal Collider? SoleCollider { get; set; }
    internal uint SyncedVersion { get; set; }
    internal int Depth { get; set; }

    /// <summary>The body's mass in kilograms; its inertia follows its shape.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a mass is above 0");
            _mass = value;
            Body?.SetMassInertia(value);
        }
    }

    /// <summary>Linear damping per second: each step loses this × step of the velocity.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "drag is 0 or more");
    }

    /// <summary>Angular damping per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "drag is 0 or more");
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>
    /// A kinematic body ignores forces and follows its transform; switching either way keeps the
    /// current pose and velocity, so a frozen body starts falling from where it stands.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            if (!value)
            {
                _movePosition = null;
                _moveRotation = null;
                _releasedThisStep = true;
            }
            _kinSampled = false;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.SetActivationState(true);
            SyncedVersion = Transform.Version;
        }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = Math.Max(0f, value); if (Body is not null) Body.Friction = _friction; }
    }

    /// <summary>How much of the closing speed comes back after an impact, 0 to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); if (Body is not null) Body.Restitution = _bounciness; }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body is not null) Body.AllowedMotion = ToMotion(value); }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set { _collisionDetection = value; if (Body is not null) Body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.IsActive ? Body.Velocity.ToN() : Vector3.Zero;
        set
        {
            _velocity = value;
            if (Body is not null) Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.IsActive ? Body.AngularVelocity.ToN() : Vector3.Zero;
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's world position (its transform's, until the body exists).</summary>
    public Vector3 Position => Body is null ? Transform.Position : Body.Position.ToN();

    public Quaternion Rotation => Body is null ? Transform.Rotation : Body.Orientation.ToN();

    /// <summary>A sleeping body is at rest (its velocities read zero) until something touches or pushes it.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>The velocity of the body's material at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse:
                if (!AcceptsForces) return;
                Velocity += force / _mass;
                Body?.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                if (!AcceptsForces) return;
                Velocity += force;
                Body?.SetActivationState(true);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>A force at a world point: it pushes the body and turns it about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        var torque = Vector3.Cross(worldPoint - Position, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse:
                if (!AcceptsForces) return;
                AngularVelocity += InverseInertia(torque);
                break;
            case ForceMode.VelocityChange:
                if (!AcceptsForces) return;
                AngularVelocity += torque;
                break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Moves a kinematic body to a pose over the next step, pushing what is in its way.</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;

    public void MoveRotation(Quaternion rotation) => _moveRotation = Quaternion.Normalize(rotation);

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    private bool AcceptsForces => !_isKinematic;

    private Vector3 InverseInertia(Vector3 torque)
    {
        if (Body is null) return torque / _mass;
        var inv = Body.Data.InverseInertiaWorld;
        return JVector.Transform(torque.ToJ(), inv).ToN();
    }

    protected internal override void OnEnable() => Runtime.Physics.AddRigidbody(this);

    protected internal override void OnDisable() => Runtime.Physics.RemoveRigidbody(this);

    protected internal override void OnDestroy() => Runtime.Physics.DropReady(this);

    /// <summary>
    /// For a body whose object is switched off until something happens in play (a pane's shards):
    /// makes its place in the simulator and its colliders' shapes now, as the scene is built, so
    /// switching the object on makes no garbage. It then plays exactly as a body made at that
    /// moment would. Call it once the colliders are set; a collider changed afterwards is built anew.
    /// </summary>
    public void MakeReady() => Runtime.Physics.MakeReady(this);

    internal void AttachBody(RigidBody body)
    {
        Body = body;
        _kinSampled = false;
        body.Tag = this;
        body.Position = Transform.Position.ToJ();
        body.Orientation = Transform.Rotation.ToJ();
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.Friction = _friction;
        body.Restitution = _bounciness;
        body.EnableCcd = _collisionDetection == CollisionDetectionMode.Continuous;
        body.AllowedMotion = ToMotion(_constraints);
        body.SetMassInertia(_mass);
        body.Velocity = _velocity.ToJ();
        body.AngularVelocity = _angularVelocity.ToJ();
        _appliedDamping = _appliedAngularDamping = -1f;
        SyncedVersion = Transform.Version;
    }

    internal void DetachBody()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToN();
            _angularVelocity = Body.AngularVelocity.ToN();
        }
        Body = null;
    }

    internal void RefreshMass() => Body?.SetMassInertia(_mass);

    /// <summary>Before a step: teleports or drives the body toward its transform and applies the step's forces.</summary>
    internal void PreStep(float dt, float teleportDistance, Vector3 gravity)
    {
        var body = Body!;
        float damping = Math.Clamp(_drag * dt, 0f, 1f);
        float angularDamping = Math.Clamp(_angularDrag * dt, 0f, 1f);
        if (damping != _appliedDamping || angularDamping != _appliedAngularDamping)
        {
            body.Damping = (damping, angularDamping);
            _appliedDamping = damping;
            _appliedAngularDamping = angularDamping;
        }

        if (_isKinematic)
        {
            DriveKinematic(body, dt, teleportDistance);
            _force = _acceleration = _torque = _angularAcceleration = Vector3.Zero;
            return;
        }

        if (Transform.Version != SyncedVersion)
        {
            // Code moved the transform: the body jumps there, as a teleport.
            body.Position = Transform.Position.ToJ();
            body.Orientation = Transform.Rotation.ToJ();
            SyncedVersion = Transform.Version;
        }

        if (_releasedThisStep)
        {
            // The simulator folds gravity into the velocity one step late after a motion change;
            // give the first step its share so a released body falls from its first step.
            _releasedThisStep = false;
            if (_useGravity) _acceleration += gravity;
        }
        if (_force != Vector3.Zero || _acceleration != Vector3.Zero)
        {
            body.Velocity = (body.Velocity.ToN() + (_force / _mass + _acceleration) * dt).ToJ();
            _force = _acceleration = Vector3.Zero;
        }
        if (_torque != Vector3.Zero || _angularAcceleration != Vector3.Zero)
        {
            body.AngularVelocity = (body.AngularVelocity.ToN() + (InverseInertia(_torque) + _angularAcceleration) * dt).ToJ();
            _torque = _angularAcceleration = Vector3.Zero;
        }
        _stepStartSpeed = body.Velocity.ToN().Length();
    }

    private void DriveKinematic(RigidBody body, float dt, float teleportDistance)
    {
        if (_movePosition is not null || _moveRotation is not null)
        {
            // Asked for a pose at the end of this step: it gets there, whatever speed that takes.
            var pos = body.Position.ToN();
            var rot = body.Orientation.ToN();
            var targetPos = _movePosition ?? Transform.Position;
            var targetRot = _moveRotation ?? Transform.Rotation;
            if (Vector3.Distance(targetPos, pos) > teleportDistance) { Place(body, targetPos, targetRot); return; }
            SetMotion(body, (targetPos - pos) / dt, AngularStep(rot, targetRot) / dt);
            _kinSampled = false;
            return;
        }
        FollowTransform(body, dt, teleportDistance);
    }

    /// <summary>
    /// Follows a transform moved by code or tweens, which move it once per frame while the physics
    /// steps at its own rate: a step may see one frame of motion, two or none. Driving the body to
    /// each new pose within the step would make its speed jump between none and double (what it
    /// pushes and what its collisions report would jump with it). Instead the body moves at the
    /// transform's own speed, measured over the frames between two looks, and closes a share of
    /// what separates it from the transform each step, so it stays on the transform on average.
    /// </summary>
    private void FollowTransform(RigidBody body, float dt, float teleportDistance)
    {
        var t = Transform;
        var targetPos = t.Position;
        var targetRot = t.Rotation;
        var pos = body.Position.ToN();
        var rot = body.Orientation.ToN();
        if (!_kinSampled || Vector3.Distance(targetPos, pos) > teleportDistance)
        {
            // A first look, or a jump: the body is placed there, not hurled there.
            if (_kinSampled || Vector3.DistanceSquared(targetPos, pos) > 1e-12f || !RotationsMatch(targetRot, rot)) Place(body, targetPos, targetRot);
            else SetMotion(body, Vector3.Zero, Vector3.Zero);
            Sample(targetPos, targetRot, t.Version);
            _kinVelocity = _kinAngularVelocity = Vector3.Zero;
            return;
        }

        if (t.MovedInFixedStep)
        {
            // Moved by code that runs in the fixed steps, once a step before it: the body goes exactly
            // there within this step, so it moves the same whatever the frames around the steps were.
            var turnTo = AngularStep(rot, targetRot);
            if (turnTo.Length() > Runtime.Physics.KinematicSnapAngle * (MathF.PI / 180f))
            {
                body.Orientation = targetRot.ToJ();
                turnTo = Vector3.Zero;
            }
            SetMotion(body, (targetPos - pos) / dt, turnTo / dt);
            Sample(targetPos, targetRot, t.Version);
            _kinVelocity = _kinAngularVelocity = Vector3.Zero;
            return;
        }

        float now = Time.GameTime;
        if (t.Version != _kinSampleVersion)
        {
            float elapsed = now - _kinSampleTime;
            // Moved again inside the same frame: by code running every step, so the step is the time it took.
            float over = elapsed > 1e-6f ? elapsed : dt;
            _kinVelocity = (targetPos - _kinSamplePos) / over;
            var turn = AngularStep(_kinSampleRot, targetRot);
            if (turn.Length() > Runtime.Physics.KinematicSnapAngle * (MathF.PI / 180f))
            {
                // A snap turn (a vehicle facing the next leg of its route) is a placement, not a spin that
                // would sweep its far end through whatever it touches at many times its real speed.
                body.Orientation = targetRot.ToJ();
                rot = targetRot;
                _kinAngularVelocity = Vector3.Zero;
            }
            else _kinAngularVelocity = turn / over;
            Sample(targetPos, targetRot, t.Version);
        }
        else if (now > _kinSampleTime)
        {
            // A frame went by without a move: it has stopped.
            _kinVelocity = _kinAngularVelocity = Vector3.Zero;
        }

        var v = _kinVelocity + (targetPos - pos) * (KinematicCatchUp / dt);
        var w = _kinAngularVelocity + AngularStep(rot, targetRot) * (KinematicCatchUp / dt);
        if ((targetPos - pos).LengthSquared() < 1e-12f && _kinVelocity == Vector3.Zero) v = Vector3.Zero;
        if (_kinAngularVelocity == Vector3.Zero && RotationsMatch(targetRot, rot)) w = Vector3.Zero;
        SetMotion(body, v, w);
    }

    /// <summary>The share of the gap to its transform a kinematic body closes per step, on top of moving at the transform's speed.</summary>
    internal const float KinematicCatchUp = 0.3f;

    private void Sample(Vector3 pos, Quaternion rot, uint version)
    {
        _kinSamplePos = pos;
        _kinSampleRot = rot;
        _kinSampleTime = Time.GameTime;
        _kinSampleVersion = version;
        _kinSampled = true;
    }

    private static bool RotationsMatch(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    private static void Place(RigidBody body, Vector3 pos, Quaternion rot)
    {
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    private static void SetMotion(RigidBody body, Vector3 v, Vector3 w)
    {
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) body.SetActivationState(true);
    }

    /// <summary>The rotation from <paramref name="from"/> to <paramref name="to"/> as an axis times its angle in radians, the short way.</summary>
    private static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (dq.W < 0) dq = -dq;
        float s = MathF.Sqrt(Math.Max(0f, 1f - dq.W * dq.W));
        if (s <= 1e-6f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) / s * angle;
    }

    // ---- pushes by kinematic bodies ----

    private float _stepStartSpeed;
    private float _pushLimit = float.PositiveInfinity;

    /// <summary>
    /// A kinematic body touches this one during the step at <paramref name="pushSpeed"/> (at the
    /// contact). Knocked by it, this body can leave at most at twice that speed (a bounce off a
    /// moving wall), or as fast as it already was: anything more is the solver squeezing it out
    /// of a gap the kinematic body is closing, not a push.
    /// </summary>
    internal bool LimitPush(float pushSpeed)
    {
        bool first = float.IsPositiveInfinity(_pushLimit);
        float limit = MathF.Max(_stepStartSpeed, 2f * pushSpeed + PushSlack);
        _pushLimit = first ? limit : MathF.Max(_pushLimit, limit);
        return first;
    }

    /// <summary>Speed a body knocked by a kinematic body may gain beyond twice the push, for gravity and the pull of its joints.</summary>
    internal const float PushSlack = 1f;

    internal void ApplyPushLimit()
    {
        var body = Body;
        if (body is null) return;
        var v = body.Velocity.ToN();
        float speed = v.Length();
        if (speed > _pushLimit) body.Velocity = (v * (_pushLimit / speed)).ToJ();
    }

    internal void ClearPushLimit() => _pushLimit = float.PositiveInfinity;

    /// <summary>After a step: dynamic bodies (and kinematic ones moved by MovePosition) write their pose.</summary>
    internal void PostStep()
    {
        var body = Body!;
        if (_isKinematic)
        {
            if (_movePosition is null && _moveRotation is null) return;
            _movePosition = null;
            _moveRotation = null;
        }
        var t = Transform;
        var parent = t.Parent;
        if (parent is null) t.SetPositionAndRotation(body.Position.ToN(), body.Orientation.ToN());
        else
        {
            // The same sums as setting the world pose, with the parent's inverse kept while it stays put
            // (a doll's limbs hang under a root that does not move).
            if (parent != _poseParent || parent.Version != _poseParentVersion)
            {
                _poseParent = parent;
                _poseParentVersion = parent.Version;
                _parentWorldToLocal = parent.WorldToLocal;
                _parentInverseRotation = Quaternion.Inverse(parent.Rotation);
            }
            t.LocalPosition = PortableMath.TransformPoint(body.Position.ToN(), _parentWorldToLocal);
            t.LocalRotation = _parentInverseRotation * body.Orientation.ToN();
        }
        SyncedVersion = t.Version;
    }

    private static MotionAxes ToMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
