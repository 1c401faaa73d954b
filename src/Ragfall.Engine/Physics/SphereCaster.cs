using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ragfall.Engine;

/// <summary>
/// Sphere sweeps against the colliders: the first collider a ball meets as it moves along a
/// straight path, filtered by layer mask, trigger flag and an optional test of the caller's.
/// As with ray casts from inside a shape, a collider the ball already overlaps where it starts is
/// not reported: a follow camera leaving a wall its target leans on is not stopped by that wall.
/// Keep one per user; a cast allocates nothing.
/// </summary>
public sealed class SphereCaster
{
    private readonly PhysicsWorld _physics;
    private readonly DynamicTree.SweepCastFilterPre _pre;
    private readonly DynamicTree.SweepCastFilterPost _post;
    private int _mask;
    private bool _hitTriggers;
    private Predicate<Collider>? _accept;

    public SphereCaster(PhysicsWorld physics)
    {
        ArgumentNullException.ThrowIfNull(physics);
        _physics = physics;
        _pre = Accept;
        _post = static result => result.Lambda > 0;
    }

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> for at most <paramref name="maxDistance"/>. On a hit,
    /// <see cref="RaycastHit.Distance"/> is how far the ball's centre travelled before it touched,
    /// <see cref="RaycastHit.Point"/> the touching point on the collider.
    /// </summary>
    /// <param name="accept">a further test a collider must pass to count; keep the delegate, do not build one per call</param>
    public bool Cast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit,
        Predicate<Collider>? accept = null, bool hitTriggers = false)
    {
        hit = default;
        if (!(radius > 0) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a sphere cast needs a positive radius");
        float length = direction.Length();
        if (!(maxDistance > 0) || !(length > 1e-6f) || !float.IsFinite(length)) return false;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e6f;

        _physics.FlushChanges();
        _mask = layerMask;
        _hitTriggers = hitTriggers;
        _accept = accept;
        // The whole path as the sweep's direction, so its parameter runs from 0 to 1 along it.
        var path = direction * (maxDistance / length);
        try
        {
            if (!_physics.Simulator.DynamicTree.SweepCastSphere(radius, origin.ToJ(), path.ToJ(), 1f, _pre, _post,
                    out var proxy, out _, out JVector pointB, out JVector normal, out float lambda)) return false;
            var c = _physics.ColliderOf(proxy!);
            if (c is null) return false;
            hit = new RaycastHit(pointB.ToN(), Normal(normal.ToN(), path), lambda * maxDistance, c);
            return true;
        }
        finally
        {
            _accept = null;
        }
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        var c = _physics.ColliderOf(proxy);
        if (c is null) return false;
        if (c.IsTrigger && !_hitTriggers) return false;
        if ((_mask & (1 << c.SceneObject.Layer)) == 0) return false;
        return _accept is null || _accept(c);
    }

    // The surface's normal at the touch, facing back along the path.
    private static Vector3 Normal(Vector3 n, Vector3 path)
    {
        if (n.LengthSquared() < 1e-12f) return Vector3.Normalize(-path);
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, path) > 0 ? -n : n;
    }
}
