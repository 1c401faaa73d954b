using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragfall.Engine;

/// <summary>
/// Follows which collider pairs touch and turns that into enter/stay/exit reports after each step.
/// The simulator announces new pairs during the step, before its solver runs; their velocities
/// are recorded then, so an enter report carries the speed of the impact rather than the resting
/// speed after it. A pair that touched and parted inside one step still reports its enter.
/// </summary>
/// <remarks>
/// Touching pairs are kept in lists sorted by pair key, updated only when the simulator reports a
/// pair starting or ending; each step walks them side by side with last step's pairs, so the
/// steady state costs one pass and reports come in the same order every run. A stay report is
/// only made when a component on either side handles stays.
/// </remarks>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld _physics;
    private readonly Runtime _runtime;
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly List<Live> _live = new(256);          // sorted by key
    private readonly List<Began> _began = new(64);
    private readonly List<Pair> _parted = new(64);        // began and ended inside the step, sorted by key
    private List<Pair> _previous = new(256);               // pairs reported last step, sorted by key
    private List<Pair> _next = new(256);
    private readonly List<Report> _reports = new(256);
    private readonly List<ContactPoint> _points = new(1024);
    private readonly Collision _collision = new();
    private int _step;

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

    private readonly record struct Live(long Key, Arbiter Arbiter, ulong Shape1, ulong Shape2, Collider A, Collider B)
    {
        // The simulator drops some pairs without an end event (a body turning kinematic, a body
        // removed) and recycles their arbiters; a held arbiter only counts while it still is that pair.
        public bool Valid => !Arbiter.Handle.IsZero && Arbiter.Handle.Data.Key.Key1 == Shape1 && Arbiter.Handle.Data.Key.Key2 == Shape2;
    }

    // Missing: steps since the simulator last held the pair (a pair with a kinematic or static side outlives short gaps).
    private readonly record struct Pair(long Key, Collider A, Collider B, int Missing = 0);

    /// <summary>
    /// Steps a pair with a kinematic side may be apart and still be the same contact. A limb riding
    /// or pinned by a moving kinematic body parts from it for a step or a few and touches again;
    /// a limb shoved along the floor by a car is knocked ahead, slows and is caught again some
    /// 0.6 s later. Each is one contact held, not a new hit each time.
    /// </summary>
    internal const int KinematicGraceSteps = 40;

    /// <summary>How far apart (metres, between their bounds) a held pair may drift before it exits anyway.</summary>
    internal const float KinematicGraceGap = 0.3f;

    /// <summary>
    /// Steps a moving body may be apart from a static one and still be the same contact. A limb
    /// sliding down a slope loses its contact points as it slides on (the simulator drops a point
    /// that has drifted a couple of centimetres) and, floating a hair above the surface for a step,
    /// is touched again the next: without the hold each of those is a fresh hit at the sliding
    /// speed, and a doll sliding or lying on a slope scores all the way down.
    /// </summary>
    internal const int StaticGraceSteps = 5;

    /// <summary>How far (metres, between the shapes themselves) a held body may be from a static one before the pair exits anyway.</summary>
    internal const float StaticGraceGap = 0.05f;

    /// <summary>Above this many shape pairs (a mesh collider's triangles) a held static pair is judged by its bounds.</summary>
    private const int MaxShapePairsMeasured = 16;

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
        int w = 0;
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].A != c && _live[i].B != c) _live[w++] = _live[i];
        _live.RemoveRange(w, _live.Count - w);
        w = 0;
        for (int i = 0; i < _previous.Count; i++)
            if (_previous[i].A != c && _previous[i].B != c) _previous[w++] = _previous[i];
        _previous.RemoveRange(w, _previous.Count - w);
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

    /// <summary>Index of the live pair with this key, or the bitwise complement of where it would go.</summary>
    private int FindLive(long key)
    {
        int lo = 0, hi = _live.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long k = _live[mid].Key;
            if (k == key) return mid;
            if (k < key) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    private void OnBegin(Arbiter arb)
    {
        // Both bodies of a pair raise the event; the first one records it.
        if (!Resolve(arb, out var a, out var b, out long key)) return;
        int at = FindLive(key);
        if (at >= 0) return;
        var arbiterKey = arb.Handle.Data.Key;
        _live.Insert(~at, new Live(key, arb, arbiterKey.Key1, arbiterKey.Key2, a, b));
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
        int at = FindLive(key);
        if (at >= 0 && _live[at].Arbiter == arb) _live.RemoveAt(at);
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

    /// <summary>Caps the speed a kinematic body can give each dynamic body it touches this step; adds the capped bodies to <paramref name="into"/>.</summary>
    public void LimitKinematicPushes(List<Rigidbody> into)
    {
        for (int i = 0; i < _live.Count; i++)
        {
            var live = _live[i];
            if (!live.Valid) continue;
            var ra = live.A.AttachedRigidbody;
            var rb = live.B.AttachedRigidbody;
            bool ka = ra is { IsKinematic: true }, kb = rb is { IsKinematic: true };
            if (ka == kb) continue;
            var (pusher, pushed) = ka ? (ra!, rb) : (rb!, ra);
            if (pushed is null || pushed.Body is null || pusher.Body is null) continue;
            ref var data = ref live.Arbiter.Handle.Data;
            int used = System.Numerics.BitOperations.TrailingZeroCount(data.UsageMask | 16u);
            if (used > 3) continue;
            // The pusher's speed at the contact: its motion plus its turn about its centre.
            ref var c = ref ContactAt(ref data, used);
            var r = ReferenceEquals(live.Arbiter.Body1, pusher.Body) ? c.RelativePosition1 : c.RelativePosition2;
            ref var k = ref pusher.Body.Data;
            float speed = (k.Velocity + k.AngularVelocity % r).ToN().Length();
            if (pushed.LimitPush(speed)) into.Add(pushed);
        }
    }

    public void EndStep()
    {
        _step++;
        // Pairs the simulator dropped without an end event.
        int w = 0;
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].Valid) _live[w++] = _live[i];
        _live.RemoveRange(w, _live.Count - w);

        // Pairs that began and ended inside this step still enter (and exit next step).
        _parted.Clear();
        for (int i = 0; i < _began.Count; i++)
        {
            var g = _began[i];
            if (FindLive(g.Key) >= 0) continue;
            int at = FindParted(g.Key);
            if (at < 0) _parted.Insert(~at, new Pair(g.Key, g.A, g.B));
        }

        // This step's pairs are the live ones merged with the parted ones, in key order; each is
        // compared with last step's (also in key order) to tell entering pairs from staying ones.
        _next.Clear();
        int li = 0, pi = 0, prev = 0;
        while (li < _live.Count || pi < _parted.Count)
        {
            bool takeLive = pi >= _parted.Count || (li < _live.Count && _live[li].Key < _parted[pi].Key);
            long key = takeLive ? _live[li].Key : _parted[pi].Key;
            Collider a = takeLive ? _live[li].A : _parted[pi].A;
            Collider b = takeLive ? _live[li].B : _parted[pi].B;
            while (prev < _previous.Count && _previous[prev].Key < key) prev++;
            bool entering = prev >= _previous.Count || _previous[prev].Key != key;
            _next.Add(new Pair(key, a, b));
            if (entering || WantsStay(a) || WantsStay(b))
                _reports.Add(MakeReport(entering, a, b, key, takeLive ? _live[li].Arbiter : null));
            if (takeLive) li++; else pi++;
        }

        // Pairs gone since the last step, in key order, after the others; a pair with a kinematic
        // side that has only just parted is held a few steps (as a stay) before it exits.
        int ni = 0;
        int heldFrom = _next.Count;
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            while (ni < heldFrom && _next[ni].Key < p.Key) ni++;
            if (ni < heldFrom && _next[ni].Key == p.Key) continue;
            if (Held(p))
            {
                _next.Add(p with { Missing = p.Missing + 1 });
                if (WantsStay(p.A) || WantsStay(p.B)) _reports.Add(new Report { Kind = ReportKind.CollisionStay, A = p.A, B = p.B });
                continue;
            }
            _reports.Add(new Report { Kind = ReportKind.CollisionExit, A = p.A, B = p.B });
        }
        // The held pairs were added after the others: put the list back in key order.
        if (_next.Count > heldFrom) MergeHeld(heldFrom);

        (_previous, _next) = (_next, _previous);
    }

    private static bool IsKinematic(Collider c) => c.AttachedRigidbody is { IsKinematic: true };

    private static bool IsStatic(Collider c) => c.AttachedRigidbody is null;

    /// <summary>Whether a pair the simulator no longer holds is still one contact, for now.</summary>
    private static bool Held(in Pair p)
    {
        if (IsKinematic(p.A) || IsKinematic(p.B))
            return p.Missing < KinematicGraceSteps && StillClose(p.A, p.B);
        if (IsStatic(p.A) != IsStatic(p.B))
            return p.Missing < StaticGraceSteps && WithinGap(p.A, p.B, StaticGraceGap);
        return false;
    }

    /// <summary>Whether the two colliders' shapes are at most <paramref name="gap"/> apart (or overlap).</summary>
    private static bool WithinGap(Collider a, Collider b, float gap)
    {
        if (a.Shapes.Count == 0 || b.Shapes.Count == 0) return false;
        if (a.Shapes.Count * b.Shapes.Count > MaxShapePairsMeasured)
        {
            var (amin, amax) = a.Bounds;
            var (bmin, bmax) = b.Bounds;
            var g = new Vector3(gap);
            return Overlaps(amin - g, amax + g, bmin, bmax);
        }
        for (int i = 0; i < a.Shapes.Count; i++)
        {
            var sa = a.Shapes[i];
            ref var da = ref sa.RigidBody.Data;
            for (int j = 0; j < b.Shapes.Count; j++)
            {
                var sb = b.Shapes[j];
                ref var db = ref sb.RigidBody.Data;
                // False when the shapes overlap: then they are touching, closer than any gap.
                if (!NarrowPhase.Distance(sa, sb, da.Orientation, db.Orientation, da.Position, db.Position,
                        out _, out _, out _, out float distance) || distance <= gap)
                    return true;
            }
        }
        return false;
    }

    private static bool StillClose(Collider a, Collider b)
    {
        var (amin, amax) = a.Bounds;
        var (bmin, bmax) = b.Bounds;
        var gap = new Vector3(KinematicGraceGap);
        return Overlaps(amin - gap, amax + gap, bmin, bmax);
    }

    private static bool Overlaps(Vector3 amin, Vector3 amax, Vector3 bmin, Vector3 bmax) =>
        amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y && amin.Z <= bmax.Z && bmin.Z <= amax.Z;

    /// <summary>Sorts the held pairs at the end of the next-step list in among the others (both runs are in key order).</summary>
    private void MergeHeld(int heldFrom)
    {
        for (int i = heldFrom; i < _next.Count; i++)
        {
            var p = _next[i];
            int j = i - 1;
            while (j >= 0 && _next[j].Key > p.Key) { _next[j + 1] = _next[j]; j--; }
            _next[j + 1] = p;
        }
    }

    private Report MakeReport(bool entering, Collider a, Collider b, long key, Arbiter? arb)
    {
        var report = new Report { Kind = entering ? ReportKind.CollisionEnter : ReportKind.CollisionStay, A = a, B = b };
        int g = entering ? FindBegan(key) : -1;
        if (arb is not null)
        {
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
        return report;
    }

    private int FindParted(long key)
    {
        int lo = 0, hi = _parted.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long k = _parted[mid].Key;
            if (k == key) return mid;
            if (k < key) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    private int FindBegan(long key)
    {
        for (int i = 0; i < _began.Count; i++)
            if (_began[i].Key == key) return i;
        return -1;
    }

    /// <summary>Whether a component on the collider's object or its body's object handles stays; asked once per collider per step.</summary>
    private bool WantsStay(Collider c)
    {
        var obj = c.SceneObject;
        var rbObj = c.AttachedRigidbody?.SceneObject;
        if (rbObj == obj) rbObj = null;
        // Which component types the objects carry changes rarely; most carry no stay handler at all.
        int version = _runtime.Lifecycle.ComponentSetVersion;
        if (c.StayTypesVersion != version || c.StayTypesBody != rbObj)
        {
            c.StayTypesVersion = version;
            c.StayTypesBody = rbObj;
            c.MayWantStay = ReportHooks.AnyOverrides(obj, ReportKind.CollisionStay)
                || (rbObj is not null && ReportHooks.AnyOverrides(rbObj, ReportKind.CollisionStay));
        }
        if (!c.MayWantStay) return false;
        if (c.StayCheckedStep != _step)
        {
            c.StayCheckedStep = _step;
            c.WantsStay = ReportHooks.Handles(obj, ReportKind.CollisionStay)
                || (rbObj is not null && ReportHooks.Handles(rbObj, ReportKind.CollisionStay));
        }
        return c.WantsStay;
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
