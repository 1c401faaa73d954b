using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// Moves a transform from where it is when the tween starts through a list of waypoints, at
/// constant speed along the path (progress is measured in path length, then eased). Incremental
/// loops continue from where the last cycle ended: a closed path repeats in place, an open one
/// moves on by its end-minus-start offset each cycle.
/// </summary>
public sealed class PathTween : Tween
{
    // Each step of resolution is measured in several samples, so speed stays even through tight bends.
    private const int SamplesPerResolutionStep = 8;

    private readonly Transform _transform;
    private readonly bool _local;
    private readonly Vector3[] _waypoints;
    private readonly bool _closed;
    private readonly int _resolution;
    private readonly Vector3[] _points;
    private readonly float[] _sampleParam;
    private readonly float[] _sampleLength;
    private bool _built;
    private Vector3 _offset;

    internal PathTween(TweenManager manager, Transform transform, bool local, Vector3[] waypoints, float duration,
        PathType type, bool closed, int resolution) : base(manager, duration)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        if (waypoints.Length == 0) throw new ArgumentException("a path needs at least one waypoint", nameof(waypoints));
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "a path's resolution is 1 or more");
        _transform = transform;
        _local = local;
        _waypoints = (Vector3[])waypoints.Clone();
        PathType = type;
        _closed = closed;
        _resolution = resolution;
        Target = transform;
        // The tables are made with the tween, so starting it (or playing it again) makes no garbage.
        int points = _waypoints.Length + 1 + (closed ? 1 : 0);
        int samples = (points - 1) * (type == PathType.Linear ? 1 : resolution * SamplesPerResolutionStep) + 1;
        _points = new Vector3[points];
        _sampleParam = new float[samples];
        _sampleLength = new float[samples];
    }

    public PathType PathType { get; }
    public bool IsClosed => _closed;

    /// <summary>The path's length in units; known once the tween has started (0 before).</summary>
    public float Length { get; private set; }

    /// <summary>How far ahead the transform looks, as a fraction of the path's length; negative while it does not.</summary>
    public float LookAhead { get; private set; } = -1f;

    /// <summary>
    /// Turns the transform so its forward (-Z) faces the point <paramref name="lookAhead"/> of the
    /// path's length ahead of it, in the direction of travel, with up as near +Y as it can be.
    /// </summary>
    public PathTween SetLookAt(float lookAhead)
    {
        if (!(lookAhead > 0f)) throw new ArgumentOutOfRangeException(nameof(lookAhead), lookAhead, "the look-ahead is a fraction above 0");
        LookAhead = lookAhead;
        return this;
    }

    /// <summary>The point on the first cycle's path at this distance from its start (clamped to the path).</summary>
    public Vector3 PointAtDistance(float distance)
    {
        if (!_built) throw new InvalidOperationException("the path is built when the tween starts");
        return Evaluate(ParamAt(Math.Clamp(distance, 0f, Length)));
    }

    internal override float Begin()
    {
        var start = _local ? _transform.LocalPosition : _transform.Position;
        int n = _waypoints.Length + 1 + (_closed ? 1 : 0);
        _points[0] = start;
        for (int i = 0; i < _waypoints.Length; i++) _points[i + 1] = IsRelative ? start + _waypoints[i] : _waypoints[i];
        if (_closed) _points[n - 1] = start;
        BuildSamples();
        return Length;
    }

    private void BuildSamples()
    {
        int segments = _points.Length - 1;
        int perSegment = PathType == PathType.Linear ? 1 : _resolution * SamplesPerResolutionStep;
        int count = segments * perSegment + 1;
        _sampleParam[0] = 0f;
        _sampleLength[0] = 0f;
        var previous = _points[0];
        float total = 0f;
        for (int i = 1; i < count; i++)
        {
            float u = (float)i / perSegment;
            var p = Evaluate(u);
            total += Vector3.Distance(previous, p);
            _sampleParam[i] = u;
            _sampleLength[i] = total;
            previous = p;
        }
        Length = total;
        _built = true;
    }

    /// <summary>The curve parameter (segment index plus fraction) at a distance along the path.</summary>
    private float ParamAt(float distance)
    {
        var lengths = _sampleLength;
        int lo = 0, hi = lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float f = span > 1e-9f ? Math.Clamp((distance - lengths[lo]) / span, 0f, 1f) : 0f;
        return _sampleParam[lo] + (_sampleParam[hi] - _sampleParam[lo]) * f;
    }

    private Vector3 Evaluate(float u)
    {
        int segments = _points.Length - 1;
        int seg = Math.Clamp((int)u, 0, segments - 1);
        float t = Math.Clamp(u - seg, 0f, 1f);
        var p1 = _points[seg];
        var p2 = _points[seg + 1];
        if (PathType == PathType.Linear || segments == 0)
            return t >= 1f ? p2 : p1 * (1f - t) + p2 * t;
        return Centripetal(Point(seg - 1), p1, p2, Point(seg + 2), t);
    }

    /// <summary>
    /// A centripetal Catmull-Rom segment from p1 to p2: knots spaced by the square root of the
    /// distances, which keeps unevenly spaced waypoints from curling into cusps and loops.
    /// </summary>
    private static Vector3 Centripetal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        if (u <= 0f) return p1;
        if (u >= 1f) return p2;
        float k1 = Knot(p0, p1), k2 = k1 + Knot(p1, p2), k3 = k2 + Knot(p2, p3);
        float t = k1 + (k2 - k1) * u;
        var a1 = Mix(p0, p1, 0f, k1, t);
        var a2 = Mix(p1, p2, k1, k2, t);
        var a3 = Mix(p2, p3, k2, k3, t);
        var b1 = Mix(a1, a2, 0f, k2, t);
        var b2 = Mix(a2, a3, k1, k3, t);
        return Mix(b1, b2, k1, k2, t);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ka, float kb, float t) => (a * (kb - t) + b * (t - ka)) / (kb - ka);

    /// <summary>A control point, wrapping round a closed path and mirroring past the ends of an open one.</summary>
    private Vector3 Point(int i)
    {
        int last = _points.Length - 1;
        if (i >= 0 && i <= last) return _points[i];
        if (_closed && last > 0)
        {
            // The last point repeats the first, so the loop has 'last' distinct points.
            int k = ((i % last) + last) % last;
            return _points[k];
        }
        return i < 0 ? 2f * _points[0] - _points[Math.Min(1, last)] : 2f * _points[last] - _points[Math.Max(0, last - 1)];
    }

    internal override void Apply(float eased, bool backward)
    {
        float s = Math.Clamp(eased, 0f, 1f) * Length;
        var position = Evaluate(ParamAt(s)) + _offset;
        if (_local) _transform.LocalPosition = position;
        else _transform.Position = position;
        if (LookAhead > 0f && Length > 0f) Look(s, position - _offset, backward);
    }

    private void Look(float s, Vector3 here, bool backward)
    {
        float step = LookAhead * Length;
        float ahead = backward ? s - step : s + step;
        Vector3 direction;
        if (_closed)
        {
            ahead %= Length;
            if (ahead < 0f) ahead += Length;
            direction = Evaluate(ParamAt(ahead)) - here;
        }
        else
        {
            direction = Evaluate(ParamAt(Math.Clamp(ahead, 0f, Length))) - here;
            // At the end of an open path there is nothing ahead: keep facing along its last stretch.
            if (direction.LengthSquared() < 1e-10f)
            {
                direction = backward
                    ? Evaluate(ParamAt(0f)) - Evaluate(ParamAt(Math.Min(step, Length)))
                    : Evaluate(ParamAt(Length)) - Evaluate(ParamAt(Math.Max(0f, Length - step)));
            }
        }
        if (direction.LengthSquared() < 1e-10f) return;
        var rotation = Mathx.LookRotation(direction, Vector3.UnitY);
        if (_local) _transform.LocalRotation = rotation;
        else _transform.Rotation = rotation;
    }

    internal override void Shift() => _offset += _points[^1] - _points[0];
}
