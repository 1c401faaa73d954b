using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Fades the thin things that stand between the camera and the doll (posts, hammers, crates,
/// cars) to translucent while they cover it, and back once they no longer do. What the camera
/// stops in front of instead (<see cref="CameraFollow.StopsCamera"/>: platforms, steps, walls) is
/// never faded, nor anything wide in two directions.
/// Only the alpha of a faded renderer's colour is touched, so a hazard that changes its own
/// colour meanwhile (a blinking charge) keeps doing so.
/// </summary>
public sealed class OccluderFade
{
    /// <summary>How see-through a covering thing becomes.</summary>
    public const float FadedAlpha = 0.3f;

    /// <summary>Seconds to fade fully out, and to come fully back.</summary>
    public const float FadeSeconds = 0.2f;

    /// <summary>How close to the line of sight a thing may pass and still count as covering, in world units.</summary>
    public const float SightPadding = 0.15f;

    // Room for a crowd of covering things, so a busy level does not grow the lists mid-play.
    // Room for a level's worth of crates and walls at once (a minefield fades over 16).
    private readonly List<MeshRenderer> _faded = new(64);
    private readonly List<float> _alpha = new(64);
    private readonly List<bool> _covering = new(64);

    /// <summary>The renderers faded now, or on their way back.</summary>
    public IReadOnlyList<MeshRenderer> Faded => _faded;

    /// <summary>How far each of <see cref="Faded"/> has faded (1 is solid).</summary>
    public float AlphaOf(MeshRenderer renderer)
    {
        int i = _faded.IndexOf(renderer);
        return i < 0 ? 1f : _alpha[i];
    }

    /// <summary>
    /// Marks what covers the sight lines from <paramref name="eye"/> to each of the doll's points,
    /// and moves every faded thing one step of <paramref name="dt"/> seconds towards faded or solid.
    /// </summary>
    /// <param name="keepSolid">what never fades, with everything under it: the doll, the aiming arrow</param>
    public void Step(RenderWorld world, Vector3 eye, Vector3 head, Vector3 body, ReadOnlySpan<Transform?> keepSolid, float dt)
    {
        ArgumentNullException.ThrowIfNull(world);
        for (int i = 0; i < _covering.Count; i++) _covering[i] = false;

        var meshes = world.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh is null || r.Material.Emissive) continue;
            int known = _faded.IndexOf(r);
            // Glass and other see-through things are left as they are.
            if (known < 0 && r.Material.IsTransparent) continue;
            // The cheap tests first: most of a level is nowhere near the line of sight, or too big to fade.
            var pose = r.Transform.LocalToWorld;
            var scale = ScaleOf(pose);
            var size = r.Mesh.Size * scale;
            if (!IsThin(size)) continue;
            float reach = size.Length() * 0.5f + SightPadding;
            if (!NearSegment(pose.Translation, reach, eye, head) && !NearSegment(pose.Translation, reach, eye, body)) continue;
            if (Kept(r.Transform, keepSolid)) continue;
            if (r.GetComponentInParent<Collider>() is { } solid && CameraFollow.StopsCamera(solid)) continue;
            if (!Covers(r, pose, scale, eye, head) && !Covers(r, pose, scale, eye, body)) continue;
            if (known < 0)
            {
                _faded.Add(r);
                _alpha.Add(1f);
                _covering.Add(true);
            }
            else
            {
                _covering[known] = true;
            }
        }

        float step = dt * (1f - FadedAlpha) / FadeSeconds;
        for (int i = _faded.Count - 1; i >= 0; i--)
        {
            var r = _faded[i];
            if (r.IsDestroyed) { RemoveAt(i); continue; }
            float a = _covering[i] ? MathF.Max(FadedAlpha, _alpha[i] - step) : MathF.Min(1f, _alpha[i] + step);
            _alpha[i] = a;
            r.Material.Color = r.Material.Color.WithAlpha(a);
            if (a >= 1f && !_covering[i]) RemoveAt(i);
        }
    }

    /// <summary>Makes everything solid again at once (the camera is going, or a level is loading).</summary>
    public void Clear()
    {
        for (int i = 0; i < _faded.Count; i++)
            if (!_faded[i].IsDestroyed) _faded[i].Material.Color = _faded[i].Material.Color.WithAlpha(1f);
        _faded.Clear();
        _alpha.Clear();
        _covering.Clear();
    }

    private static bool Kept(Transform t, ReadOnlySpan<Transform?> keepSolid)
    {
        foreach (var k in keepSolid)
            if (k is not null && t.IsChildOf(k)) return true;
        return false;
    }

    private void RemoveAt(int i)
    {
        _faded.RemoveAt(i);
        _alpha.RemoveAt(i);
        _covering.RemoveAt(i);
    }

    /// <summary>Things at most this wide in two of their three directions may fade; wider ones are walls and floors.</summary>
    public const float ThinSize = 2.5f;

    /// <summary>A thing thin enough to fade: a post, a beam, a crate; a wall or a platform is wide in two directions.</summary>
    public static bool IsThin(Vector3 size)
    {
        float a = MathF.Abs(size.X), b = MathF.Abs(size.Y), c = MathF.Abs(size.Z);
        // The middle one of the three.
        float middle = MathF.Max(MathF.Min(a, b), MathF.Min(MathF.Max(a, b), c));
        return middle <= ThinSize;
    }

    // The sight line against the renderer's box in the mesh's own frame, where the box is square
    // to the axes; the padding is taken back through each axis's scale.
    private static bool Covers(MeshRenderer r, in Matrix4x4 world, Vector3 scale, Vector3 eye, Vector3 target)
    {
        var size = r.Mesh!.Size;
        if (!Matrix4x4.Invert(world, out var toLocal)) return false;
        var half = size * 0.5f + new Vector3(SightPadding) / Vector3.Max(scale, new Vector3(1e-4f));
        return SegmentHitsBox(Vector3.Transform(eye, toLocal), Vector3.Transform(target, toLocal), half);
    }

    private static Vector3 ScaleOf(in Matrix4x4 world) => new(
        new Vector3(world.M11, world.M12, world.M13).Length(),
        new Vector3(world.M21, world.M22, world.M23).Length(),
        new Vector3(world.M31, world.M32, world.M33).Length());

    /// <summary>Whether a ball of <paramref name="radius"/> round <paramref name="centre"/> comes within reach of the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static bool NearSegment(Vector3 centre, float radius, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(centre - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.DistanceSquared(centre, a + ab * t) <= radius * radius;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the box of half-size <paramref name="half"/> round the origin.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t0 = (-h - o) / v, t1 = (h - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
