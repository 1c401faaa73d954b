namespace Ragfall.Engine;

/// <summary>A short piece of motion: keyframed tracks and/or a callback given the normalised time 0..1.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();

    /// <param name="duration">Length in seconds; 0 means the end of the last track.</param>
    public AnimationClip(float duration = 0f, Action<float>? onSample = null)
    {
        if (duration < 0f || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a clip's duration is zero or positive");
        _duration = duration;
        OnSample = onSample;
    }

    private readonly float _duration;

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Called with the normalised time each time the clip is sampled.</summary>
    public Action<float>? OnSample { get; }

    public float Duration
    {
        get
        {
            if (_duration > 0f) return _duration;
            float end = 0f;
            for (int i = 0; i < _tracks.Count; i++) end = MathF.Max(end, _tracks[i].EndTime);
            return end;
        }
    }

    public AnimationClip Add(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }
}
