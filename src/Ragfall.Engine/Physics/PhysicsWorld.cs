using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragfall.Engine;

/// <summary>
/// The 3D physics of a runtime, stepped at the fixed step: bodies, colliders, joints, the layer
/// collision matrix, ray casts, and the collision and trigger reports delivered after each step.
/// Single-threaded and deterministic: the same scene and inputs give the same poses.
/// </summary>
/// <remarks>
/// The game's fixed step stays 0.02 s; inside it the solver runs <see cref="Substeps"/> substeps
/// (8: 2.5 ms each) of 8 iterations, in the simulator's deterministic solve order. Against 4 × 16
/// (the same work) it settled a ragdoll dropped on steps in every pose tried and stretched its
/// joints less on landing; 4 × 8 left resting arms trembling.
/// Reports are sorted by collider creation order, so they come in the same order every run.
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly Runtime _runtime;
    private World _world;
    private readonly uint[] _ignoreLayers = new uint[LayerTable.Count];
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Joint> _joints = new();
    private readonly List<Collider> _dirty = new();
    private readonly Dictionary<long, int> _unjoinedPairs = new();
    private readonly List<LocalShape> _shapeScratch = new();
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggerTracker;
    private readonly RayCaster _rays;
    private int _nextColliderId = 1;
    private int _nextBodyId = 1;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = NewSimulator();
        _world.SubstepCount = 8;
        _world.SolverIterations = (8, 4);
        _contacts = new ContactTracker(this, runtime);
        _triggerTracker = new TriggerTracker(this, runtime);
        _rays = new RayCaster(this);
    }

    private bool _reserveWarned;

    private void WarnReserve()
    {
        if (_reserveWarned) return;
        _reserveWarned = true;
        _runtime.Log.Warning("physics: the simulator's pools could not all be sized up front (its internals differ from the version this was written for); new contacts may allocate during play");
    }

    internal World Simulator => _world;

    private World NewSimulator()
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        world.BroadPhaseFilter = new PairFilter(this);
        world.PostSubStep += AfterSubstep;
        // Each simulator, the first and every fresh one after a scene load, gets its pools sized up front.
        if (!SimulatorReserve.ForWorld(world)) WarnReserve();
        return world;
    }

    /// <summary>
    /// Starts the simulator afresh once nothing is left in it, as after a scene load: its broad
    /// phase and islands keep traces of the bodies that were (an emptied simulator does not solve a
    /// new scene quite as a new one does), and a scene must play out the same whatever ran before
    /// it, so that a push made after other levels plays back alike in a run that made no other.
    /// The settings carry over. Returns whether it started afresh.
    /// </summary>
    internal bool RestartIfEmpty()
    {
        if (_bodies.Count > 0 || _staticColliders.Count > 0 || _joints.Count > 0) return false;
        // A body made ready on an object that outlived the load had its place in the old simulator; it is made the usual way when switched on.
        foreach (var rb in _ready) rb.ReadyBody = null;
        _ready.Clear();
        _readyShapes = 0;
        var old = _world;
        _world = NewSimulator();
        _world.Gravity = old.Gravity;
        _world.SubstepCount = old.SubstepCount;
        _world.SolverIterations = old.SolverIterations;
        _world.AllowDeactivation = old.AllowDeactivation;
        old.Dispose();
        return true;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Solver substeps per fixed step; more is stiffer and costs more.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>A kinematic body whose transform jumps further than this in one step is placed there, not driven.</summary>
    public float KinematicTeleportDistance { get; set; } = 5f;

    /// <summary>A kinematic body whose transform turns further than this (degrees) from one frame to the next is turned there, not spun.</summary>
    public float KinematicSnapAngle { get; set; } = 30f;

    /// <summary>Lets bodies at rest fall asleep (they wake when touched or pushed).</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int BodyCount => _bodies.Count;

    // ---- layer matrix ----

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _ignoreLayers[layerA] |= 1u << layerB;
            _ignoreLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoreLayers[layerA] &= ~(1u << layerB);
            _ignoreLayers[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignoreLayers[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerTable.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
    }

    internal bool LayersCollide(Collider a, Collider b) =>
        (_ignoreLayers[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) == 0;

    // ---- ray casts ----

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>, on a layer in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        FlushChanges();
        return _rays.Nearest(ray, maxDistance, layerMask, hitTriggers, out hit);
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray, maxDistance, ~0, out hit);

    /// <summary>Every collider the ray meets, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results, bool hitTriggers = false)
    {
        FlushChanges();
        return _rays.All(ray, maxDistance, layerMask, hitTriggers, results);
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return null;
        // A static body carries its one collider, and most bodies have a single collider: no lookup.
        switch (s.RigidBody?.Tag)
        {
            case Collider c when c.Registered: return c;
            case Rigidbody { SoleCollider: { } only }: return only;
        }
        return _byShape.TryGetValue(s.ShapeId, out var found) ? found : null;
    }

    internal Collider? ColliderOf(ulong shapeId) => _byShape.TryGetValue(shapeId, out var c) ? c : null;

    // ---- registration ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        RigidBody body;
        if (rb.ReadyBody is { } ready)
        {
            // Out of its parking as a new body starts: awake, and moving as the body says below.
            rb.ReadyBody = null;
            _ready.Remove(rb);
            body = ready;
            body.MotionType = MotionType.Kinematic;
        }
        else
        {
            body = _world.CreateRigidBody();
            // Sized as the scene is made; a body switched on by a hit without being made ready is not worth the time it would take then.
            if (!_runtime.Time.InFixedStep && !SimulatorReserve.ForBody(body, isStatic: false)) WarnReserve();
        }
        rb.Id = _nextBodyId++;
        rb.AttachBody(body);
        _contacts.Watch(body);
        _bodies.Add(rb);

        // Colliders already standing (static or on a parent body) that now belong to this body move over.
        var found = _found;
        found.Clear();
        rb.SceneObject.CollectInChildren(found);
        try
        {
            foreach (var c in found)
            {
                if (!c.Registered || c.AlwaysStatic || OwnerOf(c) != rb) continue;
                Detach(c);
                AttachTo(c, rb);
            }
        }
        finally { found.Clear(); }
        rb.RefreshMass();
        KeepRoomForReady();
    }

    // Reused by each body added, so a body switched on during play (a shard) makes no list.
    private readonly List<Collider> _found = new(16);

    // Bodies made ready and not switched on yet, and the shapes their colliders hold for them.
    private readonly List<Rigidbody> _ready = new();
    private int _readyShapes;
    private readonly List<RigidBodyShape> _placed = new(16);

    /// <summary>
    /// Makes a switched-off body's simulator body and its colliders' shapes ahead (see
    /// <see cref="Rigidbody.MakeReady"/>). The body waits parked: static, asleep and without
    /// shapes, it meets and moves nothing. The shapes take their simulator ids when they join it,
    /// so contacts, which the simulator orders by those ids, come in the order they would have.
    /// </summary>
    internal void MakeReady(Rigidbody rb)
    {
        if (rb.Body is not null || rb.ReadyBody is not null || rb.IsDestroyed) return;
        if (_runtime.Time.InFixedStep) throw new InvalidOperationException($"'{rb.SceneObject.Name}': a body is made ready as the scene is built, not inside a physics step");
        var body = _world.CreateRigidBody();
        if (!SimulatorReserve.ForBody(body, isStatic: false)) WarnReserve();
        body.MotionType = MotionType.Static;
        rb.ReadyBody = body;
        _ready.Add(rb);

        var found = _found;
        found.Clear();
        rb.SceneObject.CollectInChildren(found, includeInactive: true);
        try
        {
            var frame = rb.Transform;
            foreach (var c in found)
            {
                if (c.AlwaysStatic || c.ReadyShapes is not null || !Owns(rb, c)) continue;
                var (offset, turn) = PoseIn(frame, c);
                var scale = c.Transform.LossyScale;
                var shapes = new List<RigidBodyShape>();
                _shapeScratch.Clear();
                c.BuildLocalShapes(scale, _shapeScratch);
                bool atCentre = ShapeOffset.Unmoved(offset, turn);
                foreach (var ls in _shapeScratch)
                {
                    shapes.Add(Place(ls, offset, turn));
                    atCentre &= ls.Position == Vector3.Zero && ls.Rotation == Quaternion.Identity;
                }
                c.ReadyShapes = shapes;
                c.ReadyPose = (offset, turn, scale);
                c.ReadyAtCentre = atCentre;
                _readyShapes += shapes.Count;
            }
        }
        finally { found.Clear(); }
        KeepRoomForReady();
    }

    /// <summary>A body made ready is destroyed without ever being switched on: its parked body leaves the simulator.</summary>
    internal void DropReady(Rigidbody rb)
    {
        if (rb.ReadyBody is not { } body) return;
        rb.ReadyBody = null;
        _ready.Remove(rb);
        if (!_world.IsDisposed) _world.Remove(body);
    }

    // The first body at or above the collider is the one it would join.
    private static bool Owns(Rigidbody rb, Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { } found) return found == rb;
        return false;
    }

    // Room, made while the scene is built, for what switching the ready bodies on adds to the lookups.
    private void KeepRoomForReady()
    {
        if (_ready.Count == 0 || _runtime.Time.InFixedStep) return;
        _bodies.EnsureCapacity(_bodies.Count + _ready.Count);
        _byShape.EnsureCapacity(_byShape.Count + _readyShapes);
    }

    private static (Vector3 Offset, Quaternion Turn) PoseIn(Transform frame, Collider c) =>
        (Vector3.Transform(c.Transform.Position - frame.Position, Quaternion.Conjugate(frame.Rotation)),
         Quaternion.Normalize(Quaternion.Conjugate(frame.Rotation) * c.Transform.Rotation));

    private static RigidBodyShape Place(LocalShape ls, Vector3 offset, Quaternion turn) =>
        ShapeOffset.Place(ls.Shape, offset + Vector3.Transform(ls.Position, turn), Quaternion.Normalize(turn * ls.Rotation));

    /// <summary>The collider's shapes placed in its body's frame: the ones made ready for it when they still fit, else new ones.</summary>
    private void PlacedShapes(Collider c, Vector3 offset, Quaternion turn, Vector3 scale, List<RigidBodyShape> into)
    {
        into.Clear();
        if (c.ReadyShapes is { } ready)
        {
            c.ReadyShapes = null;
            _readyShapes -= ready.Count;
            // Where the pose differs only by rounding (a shard taken out of its pane), a shape at the centre is placed as it was.
            if (c.ReadyPose == (offset, turn, scale) || (c.ReadyAtCentre && c.ReadyPose.Scale == scale && ShapeOffset.Unmoved(offset, turn)))
            {
                // Each takes the id a shape made now would get: the simulator breaks ties between
                // contacts by shape id, so a shard made at load meets things in the same order as
                // one made as the pane breaks. Nothing holds the old id: the shape is in no world yet.
                foreach (var s in ready)
                {
                    Unsafe.AsRef(in s.ShapeId) = World.RequestId();
                    into.Add(s);
                }
                return;
            }
        }
        _shapeScratch.Clear();
        c.BuildLocalShapes(scale, _shapeScratch);
        foreach (var ls in _shapeScratch) into.Add(Place(ls, offset, turn));
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        foreach (var j in _joints)
            if (j.OwnBody == rb || j.ConnectedBody == rb) Unbuild(j);
        var owned = rb.Colliders.ToArray();
        foreach (var c in owned) Detach(c);
        rb.DetachBody();
        _contacts.Forget(body);
        _world.Remove(body);
        _bodies.Remove(rb);
        // Its colliders fall back to a parent body or stand as static geometry.
        foreach (var c in owned)
            if (c.IsActiveAndEnabled && !c.IsDestroyed) Attach(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Id = _nextColliderId++;
        c.Registered = true;
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c);
        KeepRoomForReady();
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        Detach(c);
        c.Registered = false;
        if (c.IsTrigger) _triggers.Remove(c);
        _contacts.ForgetCollider(c);
        _triggerTracker.ForgetCollider(c);
    }

    internal void MarkDirty(Collider c)
    {
        c.Dirty = true;
        _dirty.Add(c);
    }

    /// <summary>Rebuilds the colliders whose settings changed since they were built.</summary>
    internal void FlushChanges()
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.Dirty = false;
            if (!c.Registered) continue;
            // Bad content (a broken mesh) leaves that collider without shapes instead of stopping the game.
            try { Rebuild(c); }
            catch (InvalidOperationException e) { _runtime.Log.Error(e.Message); }
        }
        _dirty.Clear();
    }

    /// <summary>Builds a collider's shapes again, after a change such as turning it into a trigger.</summary>
    private void Rebuild(Collider c)
    {
        _triggers.Remove(c);
        Detach(c);
        _contacts.ForgetCollider(c);
        _triggerTracker.ForgetCollider(c);
        if (c.IsTrigger) _triggers.Add(c);
        Attach(c);
    }

    private Rigidbody? OwnerOf(Collider c)
    {
        if (c.AlwaysStatic) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = OwnerOf(c);
        if (rb is not null) { AttachTo(c, rb); rb.RefreshMass(); }
        else AttachStatic(c);
    }

    private void AttachTo(Collider c, Rigidbody rb)
    {
        var body = rb.Body!;
        var (offset, turn) = PoseIn(rb.Transform, c);
        PlacedShapes(c, offset, turn, c.Transform.LossyScale, _placed);
        foreach (var shape in _placed)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            _byShape[shape.ShapeId] = c;
        }
        _placed.Clear();
        c.AttachedRigidbody = rb;
        rb.Colliders.Add(c);
        rb.SoleCollider = rb.Colliders.Count == 1 ? c : null;
    }

    private void AttachStatic(Collider c)
    {
        var body = _world.CreateRigidBody();
        if (!SimulatorReserve.ForBody(body, isStatic: true)) WarnReserve();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        body.Position = c.Transform.Position.ToJ();
        body.Orientation = c.Transform.Rotation.ToJ();
        _contacts.Watch(body);
        _shapeScratch.Clear();
        c.BuildLocalShapes(c.Transform.LossyScale, _shapeScratch);
        foreach (var ls in _shapeScratch)
        {
            var shape = ShapeOffset.Place(ls.Shape, ls.Position, ls.Rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            _byShape[shape.ShapeId] = c;
        }
        c.StaticBody = body;
        c.AttachedRigidbody = null;
        c.SyncedVersion = c.Transform.Version;
        _staticColliders.Add(c);
    }

    private void Detach(Collider c)
    {
        _contacts.ForgetCollider(c);
        _triggerTracker.ForgetCollider(c);
        foreach (var s in c.Shapes) _byShape.Remove(s.ShapeId);
        if (c.StaticBody is not null)
        {
            _contacts.Forget(c.StaticBody);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
            _staticColliders.Remove(c);
        }
        else if (c.AttachedRigidbody is { Body: { } body } rb)
        {
            foreach (var s in c.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.SoleCollider = rb.Colliders.Count == 1 ? rb.Colliders[0] : null;
            rb.RefreshMass();
        }
        c.Shapes.Clear();
        c.AttachedRigidbody = null;
    }

    // ---- joints ----

    internal void AddJoint(Joint j)
    {
        if (j.Registered) return;
        j.Registered = true;
        _joints.Add(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (!j.Registered) return;
        Unbuild(j);
        j.Registered = false;
        _joints.Remove(j);
    }

    private void BuildPendingJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.IsBuilt || j.IsBroken) continue;
            var own = j.SceneObject.GetComponent<Rigidbody>();
            if (own?.Body is null) continue;
            var other = j.ConnectedBody;
            if (other is not null && (other.Body is null || other.IsDestroyed)) continue;
            j.OwnBody = own;
            j.Build(_world, own.Body, other?.Body ?? _world.NullBody);
            if (other is not null && !j.EnableCollision)
            {
                long key = PairKey(own.Id, other.Id);
                _unjoinedPairs[key] = _unjoinedPairs.GetValueOrDefault(key) + 1;
            }
        }
    }

    private void Unbuild(Joint j)
    {
        if (!j.IsBuilt) return;
        foreach (var c in j.Built)
            if (c.IsValid) _world.Remove(c);
        j.Built.Clear();
        if (j.OwnBody is not null && j.ConnectedBody is not null && !j.EnableCollision)
        {
            long key = PairKey(j.OwnBody.Id, j.ConnectedBody.Id);
            if (_unjoinedPairs.TryGetValue(key, out int n))
            {
                if (n <= 1) _unjoinedPairs.Remove(key);
                else _unjoinedPairs[key] = n - 1;
            }
        }
        j.OwnBody = null;
    }

    private void AfterSubstep(TimeStep step)
    {
        CollectJointImpulses();
        if (!_pushLimitsSet && _kinematicBodies > 0)
        {
            // The step's contacts are known once its first substep has run.
            _pushLimitsSet = true;
            _contacts.LimitKinematicPushes(_pushed);
        }
        for (int i = 0; i < _pushed.Count; i++) _pushed[i].ApplyPushLimit();
    }

    // Room for every moving body pushed at once, so a hazard's first push grows no list.
    private readonly List<Rigidbody> _pushed = new(64);
    private bool _pushLimitsSet;
    private int _kinematicBodies;

    // The step's breakable joints, found once a step rather than on each of its substeps.
    private readonly List<Joint> _breakable = new(64);

    private void FindBreakableJoints()
    {
        _breakable.Clear();
        for (int i = 0; i < _joints.Count; i++)
            if (_joints[i].Breakable) _breakable.Add(_joints[i]);
    }

    private void CollectJointImpulses()
    {
        for (int i = 0; i < _breakable.Count; i++) _breakable[i].CollectImpulse();
    }

    private void BreakOverloadedJoints(float dt)
    {
        for (int i = 0; i < _breakable.Count; i++)
        {
            var j = _breakable[i];
            if (!j.Breakable || !j.Overloaded(dt)) continue;
            Unbuild(j);
            j.MarkBroken();
        }
    }

    internal bool BodiesCollide(Collider a, Collider b)
    {
        if (_unjoinedPairs.Count == 0 || a.AttachedRigidbody is null || b.AttachedRigidbody is null) return true;
        return !_unjoinedPairs.ContainsKey(PairKey(a.AttachedRigidbody.Id, b.AttachedRigidbody.Id));
    }

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- stepping ----

    internal void Step(float dt)
    {
        if (dt <= 0) return;
        FlushChanges();
        BuildPendingJoints();
        var gravity = Gravity;
        _kinematicBodies = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.PreStep(dt, KinematicTeleportDistance, gravity);
            if (rb.IsKinematic) _kinematicBodies++;
        }
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            var c = _staticColliders[i];
            if (c.Transform.Version == c.SyncedVersion) continue;
            c.StaticBody!.Position = c.Transform.Position.ToJ();
            c.StaticBody.Orientation = c.Transform.Rotation.ToJ();
            c.SyncedVersion = c.Transform.Version;
        }

        _contacts.BeginStep();
        for (int i = 0; i < _pushed.Count; i++) _pushed[i].ClearPushLimit();
        _pushed.Clear();
        _pushLimitsSet = false;
        FindBreakableJoints();
        _world.Step(dt, false);

        WritePoses();
        BreakOverloadedJoints(dt);
        _contacts.EndStep();
        _triggerTracker.Update(_triggers);
    }

    private void WritePoses()
    {
        // Parents first, so a child body's pose is written after its parent has moved it.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Depth = DepthOf(_bodies[i].Transform);
        for (int i = 1; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            int k = i - 1;
            while (k >= 0 && _bodies[k].Depth > rb.Depth) { _bodies[k + 1] = _bodies[k]; k--; }
            _bodies[k + 1] = rb;
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    internal void DispatchReports()
    {
        _contacts.Dispatch();
        _triggerTracker.Dispatch();
    }

    /// <summary>Calls the report's hook on every live component of the collider's object and, when different, of its body's object.</summary>
    internal static void Deliver(Runtime runtime, Collider receiver, ReportKind kind, Collision? collision, Collider? other)
    {
        var obj = receiver.SceneObject;
        DeliverToObject(runtime, obj, kind, collision, other);
        var rbObj = receiver.AttachedRigidbody?.SceneObject;
        if (rbObj is not null && rbObj != obj) DeliverToObject(runtime, rbObj, kind, collision, other);
    }

    private static void DeliverToObject(Runtime runtime, SceneObject obj, ReportKind kind, Collision? collision, Collider? other)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled || !ReportHooks.Overrides(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case ReportKind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case ReportKind.CollisionStay: c.OnCollisionStay(collision!); break;
                    case ReportKind.CollisionExit: c.OnCollisionExit(collision!); break;
                    case ReportKind.TriggerEnter: c.OnTriggerEnter(other!); break;
                    case ReportKind.TriggerStay: c.OnTriggerStay(other!); break;
                    default: c.OnTriggerExit(other!); break;
                }
            }
            catch (Exception e) { runtime.ReportHookError(c, kind.ToString(), e); }
        }
    }

    /// <summary>Frees the simulator's unmanaged buffers; the runtime calls this when it is disposed.</summary>
    internal void Dispose()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }

    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = owner.ColliderOf(proxyA);
            var b = owner.ColliderOf(proxyB);
            if (a is null || b is null) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            return owner.LayersCollide(a, b) && owner.BodiesCollide(a, b);
        }
    }
}
