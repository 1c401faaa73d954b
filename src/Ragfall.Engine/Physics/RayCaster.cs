/*
 * Answers nearest-hit and all-hits ray queries through the simulator's dynamic tree, turning each
 * result into a RaycastHit. Both queries first store their mask and trigger flag in fields, which
 * Accept reads for each proxy it is given. Those fields and the candidate list are shared, so
 * calls on one instance must not overlap.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragfall.Engine;

/// <summary>Ray queries against the colliders, filtered by layer mask and trigger flag.</summary>
internal sealed class RayCaster
{
    private readonly PhysicsWorld _physics;
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private int _mask;
    private bool _hitTriggers;

    public RayCaster(PhysicsWorld physics)
    {
        _physics = physics;
        // Held in a field so that Nearest does not allocate a delegate per query.
        _pre = Accept;
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        var c = _physics.ColliderOf(proxy);
        if (c is null) return false;
        if (c.IsTrigger && !_hitTriggers) return false;
        // Layer 3 tests bit 8, so a mask of 10 accepts it and a mask of 4 does not.
        return (_mask & (1 << c.SceneObject.Layer)) != 0;
    }

    public bool Nearest(Ray ray, float maxDistance, int mask, bool hitTriggers, out RaycastHit hit)
    {
        hit = default;
        // Written as a negation so that NaN is rejected along with zero and negative distances.
        if (!(maxDistance > 0)) return false;
        _mask = mask;
        _hitTriggers = hitTriggers;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_physics.Simulator.DynamicTree.RayCast(origin, dir, max, _pre, null, out var proxy, out var normal, out float lambda)) return false;
        var c = _physics.ColliderOf(proxy!);
        if (c is null) return false;
        hit = new RaycastHit(ray.GetPoint(lambda), normal.ToN(), lambda, c);
        return true;
    }

    public int All(Ray ray, float maxDistance, int mask, bool hitTriggers, List<RaycastHit> results)
    {
        results.Clear();
        if (!(maxDistance > 0)) return 0;
        _mask = mask;
        _hitTriggers = hitTriggers;
        var origin = ray.Origin.ToJ();
        var dir = ray.Direction.ToJ();
        _candidates.Clear();
        // This query is given neither filter nor length, so the loop below applies both.
        _physics.Simulator.DynamicTree.Query(_candidates, origin, dir);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || !Accept(shape)) continue;
            if (!shape.RayCast(origin, dir, out JVector normal, out float lambda) || lambda > maxDistance) continue;
            results.Add(new RaycastHit(ray.GetPoint(lambda), normal.ToN(), lambda, _physics.ColliderOf(shape)!));
        }
        // Few hits: an insertion sort keeps this free of the allocation a comparer sort makes.
        for (int i = 1; i < results.Count; i++)
        {
            // Distances 5, 2, 4 become 2, 5, 4, then 2, 4, 5; the strict comparison keeps equal
            // distances in the order found.
            var h = results[i];
            int k = i - 1;
            while (k >= 0 && results[k].Distance > h.Distance) { results[k + 1] = results[k]; k--; }
            results[k + 1] = h;
        }
        return results.Count;
    }
}
