using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragfall.Engine;

/// <summary>
/// Follows which collider pairs touch and turns that into enter/stay/exit reports after each step.
/// The simulator announces new pairs during the step, before its solver runs; their velocities
/// are recorded then, so an enter report carries the speed of the impact rather than the resting
/// speed after it. A pair that touched and parted inside one step still reports its enter.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _physics;
    private readonly Runtime _runtime;
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly Dictionary<long, Live> _live = new();
    private readonly List<Began> _began = new();
    private readonly List<long> _keys = new();
    private Dictionary<long, Pair> _previous = new();
    private Dictionary<long, Pair> _next = new();
    private readonly List<Report> _reports = new();
    private readonly List<ContactPoint> _points = new();
    private readonly List<long> _scratchKeys = new();
    private readonly Collision _collision = new();

    public ContactTracker(PhysicsWorld physics, Runtime runtime)
    {
        _physics = physics;
        _runtime = runtime;
        _onBegin = OnBegin;
        _onEnd = OnEnd;
    }

    private struct Began
    {
        public long Key;
        public Collider A, B;
        public Vector3 RelativeVelocity; // velocity of B minus A at the first point
        public int PointStart, PointCount;
    }

    private readonly record struct Live(Arbiter Arbiter, ulong Shape1, ulong Shape2)
    {
        // The simulator drops some pairs without an end event (a body turning kinematic, a body
        // removed) and recycles their arbiters; a held arbiter only counts while it still is that pair.
        public bool Valid => !Arbiter.Handle.IsZero && Arbiter.Handle.Data.Key.Key1 == Shape1 && Arbiter.Handle.Data.Key.Key2 == Shape2;
    }

    private struct Pair
    {
        public long Key;
        public Collider A, B;
    }

    private struct Report
    {
        public ReportKind Kind;
        public Collider A, B;
        public Vector3 RelativeVelocity; // B minus A
        public int PointStart, PointCount; // normals point from A toward B
    }

    public void Watch(RigidBody body)
    {
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
    }

    public void Forget(RigidBody body)
    {
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
    }

    /// <summary>Drops every pair of a collider leaving the world; removed pairs send no exit.</summary>
    public void ForgetCollider(Collider c)
    {
        _scratchKeys.Clear();
        foreach (var kv in _live)
        {
            var k = kv.Key;
            if ((int)(k >> 32) == c.Id || (int)(k & 0xffffffff) == c.Id) _scratchKeys.Add(k);
        }
        foreach (var k in _scratchKeys) _live.Remove(k);
        _scratchKeys.Clear();
        foreach (var kv in _previous)
            if (kv.Value.A == c || kv.Value.B == c) _scratchKeys.Add(kv.Key);
        foreach (var k in _scratchKeys) _previous.Remove(k);
        for (int i = _began.Count - 1; i >= 0; i--)
            if (_began[i].A == c || _began[i].B == c) _began.RemoveAt(i);
    }

    public void BeginStep()
    {
        _began.Clear();
        _points.Clear();
        _reports.Clear();
    }

    private bool Resolve(Arbiter arb, out Collider a, out Collider b, out long key)
    {
        var k = arb.Handle.Data.Key;
        var ca = _physics.ColliderOf(k.Key1);
        var cb = _physics.ColliderOf(k.Key2);
        a = ca!;
        b = cb!;
        key = 0;
        if (ca is null || cb is null) return false;
        key = PhysicsWorld.PairKey(ca.Id, cb.Id);
        return true;
    }

    private void OnBegin(Arbiter arb)
    {
        // Both bodies of a pair raise the event; the first one records it.
        if (!Resolve(arb, out var a, out var b, out long key) || _live.ContainsKey(key)) return;
        var arbiterKey = arb.Handle.Data.Key;
        _live[key] = new Live(arb, arbiterKey.Key1, arbiterKey.Key2);
        var began = new Began { Key = key, A = a, B = b, PointStart = _points.Count };
        ref var data = ref arb.Handle.Data;
        bool first = true;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref ContactAt(ref data, i);
            ref var b1 = ref data.Body1.Data;
            ref var b2 = ref data.Body2.Data;
            AddPoint(in c, in b1, in b2);
            if (first)
            {
                var v1 = b1.Velocity + b1.AngularVelocity % c.RelativePosition1;
                var v2 = b2.Velocity + b2.AngularVelocity % c.RelativePosition2;
                began.RelativeVelocity = (v2 - v1).ToN();
                first = false;
            }
        }
        began.PointCount = _points.Count - began.PointStart;
        _began.Add(began);
    }

    private void OnEnd(Arbiter arb)
    {
        if (!Resolve(arb, out _, out _, out long key)) return;
        if (_live.TryGetValue(key, out var held) && held.Arbiter == arb) _live.Remove(key);
    }

    private void AddPoint(in ContactData.Contact c, in RigidBodyData b1, in RigidBodyData b2)
    {
        var p1 = (b1.Position + c.RelativePosition1).ToN();
        var p2 = (b2.Position + c.RelativePosition2).ToN();
        var n = c.Normal.ToN();
        // Overlapping points have p1 beyond p2 along the normal; that overlap is a negative separation.
        float separation = -Vector3.Dot(p1 - p2, n);
        _points.Add(new ContactPoint((p1 + p2) * 0.5f, n, separation));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData d, int i)
    {
        switch (i)
        {
            case 0: return ref d.Contact0;
            case 1: return ref d.Contact1;
            case 2: return ref d.Contact2;
            default: return ref d.Contact3;
        }
    }

    public void EndStep()
    {
        _next.Clear();
        _keys.Clear();
        _scratchKeys.Clear();
        foreach (var kv in _live)
        {
            if (!kv.Value.Valid || !Resolve(kv.Value.Arbiter, out var a, out var b, out long key)) { _scratchKeys.Add(kv.Key); continue; }
            if (_next.TryAdd(key, new Pair { Key = key, A = a, B = b })) _keys.Add(key);
        }
        foreach (var k in _scratchKeys) _live.Remove(k);
        for (int i = 0; i < _began.Count; i++)
        {
            var g = _began[i];
            if (_next.TryAdd(g.Key, new Pair { Key = g.Key, A = g.A, B = g.B })) _keys.Add(g.Key);
        }
        // Sorting plain keys keeps the report order stable without a comparer (which would allocate).
        CollectionsMarshal.AsSpan(_keys).Sort();

        for (int i = 0; i < _keys.Count; i++)
        {
            var p = _next[_keys[i]];
            bool entering = !_previous.ContainsKey(p.Key);
            var report = new Report { Kind = entering ? ReportKind.CollisionEnter : ReportKind.CollisionStay, A = p.A, B = p.B };
            int g = entering ? FindBegan(p.Key) : -1;
            if (_live.TryGetValue(p.Key, out var live))
            {
                var arb = live.Arbiter;
                report.PointStart = _points.Count;
                ref var data = ref arb.Handle.Data;
                ref var b1 = ref data.Body1.Data;
                ref var b2 = ref data.Body2.Data;
                bool first = true;
                for (int k = 0; k < 4; k++)
                {
                    if ((data.UsageMask & (1u << k)) == 0) continue;
                    ref var c = ref ContactAt(ref data, k);
                    AddPoint(in c, in b1, in b2);
                    if (first && g < 0)
                    {
                        var v1 = b1.Velocity + b1.AngularVelocity % c.RelativePosition1;
                        var v2 = b2.Velocity + b2.AngularVelocity % c.RelativePosition2;
                        report.RelativeVelocity = (v2 - v1).ToN();
                    }
                    first = false;
                }
                report.PointCount = _points.Count - report.PointStart;
                if (g >= 0) report.RelativeVelocity = _began[g].RelativeVelocity;
            }
            else if (g >= 0)
            {
                report.PointStart = _began[g].PointStart;
                report.PointCount = _began[g].PointCount;
                report.RelativeVelocity = _began[g].RelativeVelocity;
            }
            _reports.Add(report);
        }

        // Pairs gone since the last step, in key order.
        _keys.Clear();
        foreach (var kv in _previous)
            if (!_next.ContainsKey(kv.Key)) _keys.Add(kv.Key);
        CollectionsMarshal.AsSpan(_keys).Sort();
        for (int i = 0; i < _keys.Count; i++)
        {
            var p = _previous[_keys[i]];
            _reports.Add(new Report { Kind = ReportKind.CollisionExit, A = p.A, B = p.B });
        }

        (_previous, _next) = (_next, _previous);
    }

    private int FindBegan(long key)
    {
        for (int i = 0; i < _began.Count; i++)
            if (_began[i].Key == key) return i;
        return -1;
    }

    public void Dispatch()
    {
        for (int i = 0; i < _reports.Count; i++)
        {
            var r = _reports[i];
            if (!Alive(r.A) || !Alive(r.B)) continue;
            Fill(r, receiverIsA: true);
            PhysicsWorld.Deliver(_runtime, r.A, r.Kind, _collision, null);
            if (!Alive(r.A) || !Alive(r.B)) continue;
            Fill(r, receiverIsA: false);
            PhysicsWorld.Deliver(_runtime, r.B, r.Kind, _collision, null);
        }
        _reports.Clear();
    }

    private static bool Alive(Collider c) => !c.IsDestroyed && c.Registered;

    private void Fill(in Report r, bool receiverIsA)
    {
        var self = receiverIsA ? r.A : r.B;
        var other = receiverIsA ? r.B : r.A;
        _collision.ThisCollider = self;
        _collision.Collider = other;
        _collision.Rigidbody = other.AttachedRigidbody;
        // The solver pushes B along the normal: seen from A it points the other way.
        float sign = receiverIsA ? -1f : 1f;
        _collision.RelativeVelocity = receiverIsA ? -r.RelativeVelocity : r.RelativeVelocity;
        var list = _collision.ContactList;
        list.Clear();
        for (int i = 0; i < r.PointCount; i++)
        {
            var p = _points[r.PointStart + i];
            list.Add(p with { Normal = p.Normal * sign });
        }
    }
}
