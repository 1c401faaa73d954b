using System.Numerics;

namespace Ragfall.Engine;

/// <summary>Keyframes of one property of one transform: the animator's own ("") or a child's, by path such as "arm/head".</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string targetPath, AnimatedProperty property, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(targetPath);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one keyframe", nameof(keys));
        // Equal times are allowed and make a jump: at exactly that time the later key's value
        // applies.
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time) throw new ArgumentException($"keyframe {i} at {keys[i].Time} s comes before the one at {keys[i - 1].Time} s", nameof(keys));
        TargetPath = targetPath;
        Property = property;
        _keys = (Keyframe[])keys.Clone();
    }

    public string TargetPath { get; }
    public AnimatedProperty Property { get; }
    public IReadOnlyList<Keyframe> Keys => _keys;
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at a time: held before the first and after the last key, linear between.</summary>
    public Vector3 Evaluate(float time, out Quaternion rotation)
    {
        int next = 0;
        while (next < _keys.Length && _keys[next].Time <= time) next++;
        Keyframe a, b;
        float u;
        if (next == 0) { a = b = _keys[0]; u = 0f; }
        else if (next == _keys.Length) { a = b = _keys[^1]; u = 0f; }
        else
        {
            a = _keys[next - 1];
            b = _keys[next];
            float span = b.Time - a.Time;
            u = span > 0f ? (time - a.Time) / span : 1f;
        }
        rotation = Property == AnimatedProperty.LocalRotation ? Quaternion.Slerp(Mathx.Euler(a.Value), Mathx.Euler(b.Value), u) : Quaternion.Identity;
        // Not the library's lerp, whose fused multiply-add gives other last bits on other processors.
        return PortableMath.Lerp(a.Value, b.Value, u);
    }

    internal void Apply(Transform target, float time)
    {
        var v = Evaluate(time, out var rot);
        switch (Property)
        {
            case AnimatedProperty.LocalPosition: target.LocalPosition = v; break;
            case AnimatedProperty.LocalRotation: target.LocalRotation = rot; break;
            default: target.LocalScale = v; break;
        }
    }
}
