/*
 * Turns the overlaps found after a physics step into enter, stay and exit reports by comparing
 * them with those of the step before. Update gathers the overlapping pairs by key, builds the
 * report list from the difference and then makes the current pairs the previous ones. Dispatch
 * afterwards delivers that list to both colliders and empties it, so it has to run before the next
 * Update, which clears undelivered reports. ForgetCollider drops a collider's pairs between steps.
 */
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Ragfall.Engine;

/// <summary>
/// Finds what overlaps each trigger after a step and reports enter, stay (once per step per
/// collider inside) and exit to both sides. Triggers never reach the solver; they test overlap
/// themselves, so sleeping and kinematic bodies count too. At least one side needs a rigid body.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsWorld _physics;
    private readonly Runtime _runtime;
    private readonly List<IDynamicTreeProxy> _candidates = new(Room);
    private readonly Dictionary<long, Pair> _current = new(Room);
    private readonly List<long> _keys = new(Room);
    private readonly HashSet<long> _seen = new(Room);
    /// <summary>
    /// Pairs that overlapped at the last Update; a key's presence here is what separates a stay
    /// from an enter.
    /// </summary>
    private Dictionary<long, Pair> _previous = new(Room);
    private readonly List<(ReportKind Kind, Pair Pair)> _reports = new(2 * Room);
    private readonly List<long> _scratch = new(Room);

    // Overlaps a level's triggers can have at once before a table grows: a doll in a few triggers, with room to spare.
    private const int Room = 128;

    public TriggerTracker(PhysicsWorld physics, Runtime runtime)
    {
        _physics = physics;
        _runtime = runtime;
    }

    private struct Pair
    {
        public long Key;
        public Collider Trigger, Other;
    }

    /// <summary>
    /// Removing the pairs here means the next Update reports no exit for them. Keys are gathered
    /// first and removed in a second pass, so the dictionary is not edited by key while being
    /// searched.
    /// </summary>
    public void ForgetCollider(Collider c)
    {
        _scratch.Clear();
        foreach (var kv in _previous)
            if (kv.Value.Trigger == c || kv.Value.Other == c) _scratch.Add(kv.Key);
        foreach (var k in _scratch) _previous.Remove(k);
    }

    public void Update(List<Collider> triggers)
    {
        _current.Clear();
        _keys.Clear();
        _seen.Clear();
        _reports.Clear();
        var tree = _physics.Simulator.DynamicTree;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            for (int s = 0; s < trigger.Shapes.Count; s++)
            {
                var shape = trigger.Shapes[s];
                _candidates.Clear();
                var box = shape.WorldBoundingBox;
                // The tree query only compares bounding boxes, so its results are candidates until
                // the narrow phase confirms them.
                tree.Query(_candidates, box);
                for (int i = 0; i < _candidates.Count; i++)
                {
                    if (_candidates[i] is not RigidBodyShape otherShape) continue;
                    var other = _physics.ColliderOf(otherShape.ShapeId);
                    if (other is null || other == trigger) continue;
                    if (otherShape.RigidBody == shape.RigidBody) continue;
                    if (trigger.AttachedRigidbody is null && other.AttachedRigidbody is null) continue;
                    if (!_physics.LayersCollide(trigger, other)) continue;
                    long key = PhysicsWorld.PairKey(trigger.Id, other.Id);
                    // A pair is marked seen only after a confirmed overlap, so when one shape of a
                    // collider misses, its other shapes are still tested.
                    if (_seen.Contains(key)) continue;
                    var ba = shape.RigidBody!;
                    var bb = otherShape.RigidBody!;
                    var oa = ba.Orientation;
                    var ob = bb.Orientation;
                    var pa = ba.Position;
                    var pb = bb.Position;
                    if (!NarrowPhase.Overlap(shape, otherShape, oa, ob, pa, pb)) continue;
                    _seen.Add(key);
                    // Two triggers meet once; the one made first is the pair's trigger side.
                    var pair = trigger.Id < other.Id || !other.IsTrigger
                        ? new Pair { Key = key, Trigger = trigger, Other = other }
                        : new Pair { Key = key, Trigger = other, Other = trigger };
                    _current[key] = pair;
                    _keys.Add(key);
                }
            }
        }
        // Sorting by key makes report order independent of the order in which the tree returned
        // candidates.
        CollectionsMarshal.AsSpan(_keys).Sort();
        for (int i = 0; i < _keys.Count; i++)
            _reports.Add((_previous.ContainsKey(_keys[i]) ? ReportKind.TriggerStay : ReportKind.TriggerEnter, _current[_keys[i]]));
        // The list is reused for keys that ended; their pairs exist only in _previous, so exits
        // must be built before it is cleared.
        _keys.Clear();
        foreach (var kv in _previous)
            if (!_current.ContainsKey(kv.Key)) _keys.Add(kv.Key);
        CollectionsMarshal.AsSpan(_keys).Sort();
        for (int i = 0; i < _keys.Count; i++) _reports.Add((ReportKind.TriggerExit, _previous[_keys[i]]));
        _previous.Clear();
        foreach (var kv in _current) _previous[kv.Key] = kv.Value;
    }

    public void Dispatch()
    {
        for (int i = 0; i < _reports.Count; i++)
        {
            var (kind, p) = _reports[i];
            if (!Alive(p.Trigger) || !Alive(p.Other)) continue;
            PhysicsWorld.Deliver(_runtime, p.Trigger, kind, null, p.Other);
            // Checked again because the first delivery can leave either collider destroyed or
            // unregistered.
            if (!Alive(p.Trigger) || !Alive(p.Other)) continue;
            PhysicsWorld.Deliver(_runtime, p.Other, kind, null, p.Trigger);
        }
        _reports.Clear();
    }

    private static bool Alive(Collider c) => !c.IsDestroyed && c.Registered;
}
