namespace Ragfall.Engine;

/// <summary>
/// The frame's clocks. Scaled time follows <see cref="TimeScale"/> (0 stands it still); unscaled
/// and real time do not. Inside a fixed step, <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class Time
{
    private readonly IClock _clock;
    private readonly double _startSeconds;
    private double _lastSeconds;
    private double _scaledTime;
    private double _unscaledTime;
    private double _fixedTime;
    private double _accumulator;
    private float _deltaTime;
    private float _timeScale = 1f;

    internal Time(IClock clock)
    {
        _clock = clock;
        _startSeconds = _lastSeconds = clock.Seconds;
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed updates).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Seconds of this frame, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, as of this frame.</summary>
    public float GameTime => (float)_scaledTime;

    /// <summary>Unscaled seconds since start, as of this frame.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Seconds on the clock since start, read now (moves within a frame on the real clock).</summary>
    public float RealtimeSinceStartup => (float)(_clock.Seconds - _startSeconds);

    /// <summary>Scaled time of the current fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is 0 or more");
            _timeScale = value;
        }
    }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame longer than this counts as this long, so a stall does not explode the physics.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps taken since start; the physics and everything it meets count time in these.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>
    /// While set, fixed steps stop once <see cref="FixedStepCount"/> reaches it: the frames go on,
    /// and of the time they bring at most one step's worth waits for the hold to be cleared. Code
    /// that must act between two particular fixed steps, whatever the frame rate, holds the steps
    /// there until it has.
    /// </summary>
    public long? FixedStepHold { get; set; }

    internal void BeginFrame()
    {
        double now = _clock.Seconds;
        double real = Math.Max(0, now - _lastSeconds);
        _lastSeconds = now;
        float dt = (float)Math.Min(real, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        _deltaTime = dt * _timeScale;
        _unscaledTime += dt;
        _scaledTime += _deltaTime;
        _accumulator += _deltaTime;
        FrameCount++;
    }

    internal bool TakeFixedStep()
    {
        if (FixedStepHold is long hold && FixedStepCount >= hold)
        {
            // Time that comes while the steps are held does not pile up into a burst once they go on.
            DropFixedBacklog();
            return false;
        }
        // A small tolerance keeps 1/60 s frames from drifting a step late through rounding.
        if (_accumulator + 1e-7 < FixedDeltaTime) return false;
        _accumulator -= FixedDeltaTime;
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
        return true;
    }

    internal void DropFixedBacklog() => _accumulator = Math.Min(_accumulator, FixedDeltaTime);
}
