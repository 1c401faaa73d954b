namespace Ragfall.Engine;

/// <summary>
/// Plays named states on this object and its children, on scaled time. A state that does not
/// loop holds its last pose and stops; playing another state switches at once.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _time;

    public AnimatorState AddState(string name, AnimationClip clip, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        var state = new AnimatorState(name, clip, loop);
        _states[name] = state;
        return state;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    /// <summary>The state last played, or null before any.</summary>
    public string? CurrentState => _current?.Name;

    public bool IsPlaying { get; private set; }

    /// <summary>How far through the current state's clip, 0..1 (for a looping state, the current loop).</summary>
    public float NormalizedTime { get; private set; }

    /// <summary>Raised when a state that does not loop reaches its end.</summary>
    public event Action<string>? StateFinished;

    /// <summary>Starts a state from its beginning and applies its first pose now.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var s))
            throw new ArgumentException($"'{Name}' has no animator state '{state}'", nameof(state));
        var tracks = s.Clip.Tracks;
        if (s.Targets.Length != tracks.Count) s.Targets = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].TargetPath;
            s.Targets[i] = path.Length == 0 ? Transform : Transform.Find(path);
            if (s.Targets[i] is null) Runtime.Log.Warning($"animator state '{state}' on '{Name}': no child '{path}'");
        }
        _current = s;
        _time = 0f;
        IsPlaying = true;
        Sample(0f);
    }

    /// <summary>Stops where it is, keeping the pose.</summary>
    public void Stop() => IsPlaying = false;

    protected internal override void Update()
    {
        if (!IsPlaying || _current is null) return;
        float duration = _current.Clip.Duration;
        _time += Time.DeltaTime * _current.Speed;
        if (duration <= 0f) { Finish(); return; }
        if (_time >= duration)
        {
            if (_current.Loop) _time %= duration;
            else { Finish(); return; }
        }
        Sample(_time);
    }

    private void Finish()
    {
        var s = _current!;
        _time = s.Clip.Duration;
        Sample(_time);
        IsPlaying = false;
        StateFinished?.Invoke(s.Name);
    }

    private void Sample(float time)
    {
        var s = _current!;
        float duration = s.Clip.Duration;
        NormalizedTime = duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f;
        var tracks = s.Clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = s.Targets[i];
            if (target is not null && !target.SceneObject.IsDestroyed) tracks[i].Apply(target, time);
        }
        s.Clip.OnSample?.Invoke(NormalizedTime);
    }
}
