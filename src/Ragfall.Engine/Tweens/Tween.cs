namespace Ragfall.Engine;

/// <summary>
/// A running change of a value over time, made by the <see cref="TweenManager"/>. A tween starts
/// on the frame after it was made: it waits its delay, reads its start value, then plays its
/// cycles. Settings (see <see cref="TweenSetters"/>) take effect when made before the tween starts,
/// except pausing, loops and callbacks, which may change at any time.
/// </summary>
public abstract class Tween
{
    // Float frame times summed in double land a hair short of round durations.
    internal const double Epsilon = 1e-5;

    private readonly TweenManager _manager;
    private double _elapsedInCycle;
    private double _delayLeft;
    private float _durationOrSpeed;
    private int _cycle;
    private bool _easeSet;
    private bool _ending;
    private Ease _ease;

    internal Tween(TweenManager manager, float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a duration is 0 seconds or more");
        _manager = manager;
        _durationOrSpeed = duration;
        CreatedFrame = manager.CurrentFrame;
        CreatedStep = manager.CurrentStep;
    }

    /// <summary>The object the tween belongs to, for killing by target; a destroyed one ends the tween silently.</summary>
    public object? Target { get; internal set; }

    /// <summary>False once the tween has been killed, or has completed while it kills itself on completion.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>
    /// True (the default) ends the tween for good when it completes. A tween kept alive stays with
    /// the manager once complete, holding its end value, and plays again on <see cref="Restart"/>:
    /// one tween made at set-up serves every repeat without making garbage.
    /// </summary>
    public bool AutoKill { get; internal set; } = true;

    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Seconds of one cycle. A speed-based tween knows it only once it has started (0 before).</summary>
    public float Duration => SpeedBased && !IsStarted ? 0f : _durationOrSpeed;

    /// <summary>Seconds played since the delay ended, over every cycle so far.</summary>
    public float Elapsed => (float)(_cycle * (double)Duration + _elapsedInCycle);

    public float Delay { get; internal set; }

    /// <summary>Cycles to play: 1 by default, -1 for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public int CompletedLoops => IsComplete ? Loops : _cycle;

    /// <summary>The ease in force: the tween's own, or the manager's default while it has set none.</summary>
    public Ease Ease => _easeSet ? _ease : _manager.DefaultEase;

    public bool IsRealTime { get; internal set; }

    /// <summary>Advances in the fixed steps, by the fixed step, instead of once a frame; see <see cref="TweenSetters.SetFixedStep{T}"/>.</summary>
    public bool IsFixedStep { get; internal set; }
    public bool IsSpeedBased => SpeedBased;
    public bool IsRelative { get; internal set; }

    internal bool SpeedBased { get; set; }
    internal bool IsFrom { get; set; }
    internal int CreatedFrame { get; }
    internal int RestartedFrame { get; private set; } = -1;
    internal long CreatedStep { get; }
    internal long RestartedStep { get; private set; } = -1;
    internal TweenManager Manager => _manager;

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    internal void UseEase(Ease ease)
    {
        _ease = ease;
        _easeSet = true;
    }

    internal void UseDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is 0 seconds or more");
        if (IsStarted) return;
        Delay = seconds;
        _delayLeft = seconds;
    }

    internal void MakeSpeedBased()
    {
        if (IsStarted || SpeedBased) return;
        if (!(_durationOrSpeed > 0f)) throw new ArgumentOutOfRangeException("speed", _durationOrSpeed, "a speed-based tween needs a speed above 0");
        SpeedBased = true;
        _speed = _durationOrSpeed;
    }

    // A speed-based tween's speed; its duration replaces it in _durationOrSpeed once it starts.
    private float _speed;

    public Tween Pause()
    {
        IsPaused = true;
        return this;
    }

    public Tween Play()
    {
        IsPaused = false;
        return this;
    }

    /// <summary>
    /// Plays the tween again from its start: its delay, then every cycle, from the start value it
    /// read when it first started (a tween that never started reads it when it does; incremental
    /// loops go on from where they had moved to). Works on a
    /// running, paused or completed tween that is not killed; a killed one stays dead.
    /// </summary>
    public Tween Restart()
    {
        if (!IsActive) return this;
        if (TargetDestroyed) { DieSilently(); return this; }
        _cycle = 0;
        _elapsedInCycle = 0;
        _delayLeft = Delay;
        _ending = false;
        IsComplete = false;
        IsPaused = false;
        // Restarted inside a frame, it waits for the next one like a new tween, so its first step is a whole frame.
        RestartedFrame = _manager.CurrentFrame;
        RestartedStep = _manager.CurrentStep;
        if (IsStarted) _manager.Guard(this, "restart", static t => t.Evaluate(0f));
        return this;
    }

    /// <summary>
    /// Plays the tween again as a tween made now would play: its delay, then every cycle from the
    /// value the target has when it starts (a speed-based one times the new distance at its
    /// speed). <see cref="Restart"/> instead goes back to the start value read the first time.
    /// Works on a running, paused or completed tween that is not killed; a killed one stays dead.
    /// </summary>
    public Tween Replay()
    {
        if (!IsActive) return this;
        if (TargetDestroyed) { DieSilently(); return this; }
        if (IsStarted)
        {
            IsStarted = false;
            if (SpeedBased) _durationOrSpeed = _speed;
            Unresolve();
        }
        _cycle = 0;
        _elapsedInCycle = 0;
        _delayLeft = Delay;
        _ending = false;
        IsComplete = false;
        IsPaused = false;
        RestartedFrame = _manager.CurrentFrame;
        RestartedStep = _manager.CurrentStep;
        return this;
    }

    /// <summary>
    /// Ends the tween now. With <paramref name="complete"/> it first jumps to its final value and
    /// runs its completion callback; without, the value stays where it is and the callback never runs.
    /// The kill callback runs either way. A tween whose target is destroyed ends silently instead.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (TargetDestroyed) { DieSilently(); return; }
        if (complete)
        {
            _manager.Guard(this, "completion", static t => t.JumpToEnd());
            // A kept tween completes like any other, then dies: a kill is for good.
            if (IsActive && IsComplete) _manager.Guard(this, "kill", static t => t.EndForGood());
        }
        else _manager.Guard(this, "kill", static t => t.EndForGood());
    }

    /// <summary>Jumps to the final value and runs the completion callback; the same as <c>Kill(true)</c>.</summary>
    public void Complete() => Kill(true);

    // ---- what each kind of tween supplies ----

    /// <summary>Reads the start value and resolves the end value; returns the distance travelled by one cycle.</summary>
    internal abstract float Begin();

    /// <summary>Sets the value for eased progress <paramref name="eased"/> of the current cycle.</summary>
    internal abstract void Apply(float eased, bool backward);

    /// <summary>Forgets the start and end values read at the start, so the next start reads them again.</summary>
    internal virtual void Unresolve() { }

    /// <summary>Moves start and end on by one cycle's change, for incremental loops.</summary>
    internal virtual void Shift() { }

    /// <summary>Sets the start value now and makes the current value the end (for <see cref="TweenSetters.From{T}"/>).</summary>
    internal virtual void ResolveFrom() => throw new NotSupportedException($"{GetType().Name} cannot play from a value");

    /// <summary>Runs just before the completion callback.</summary>
    internal virtual void Finished() { }

    // ---- playing ----

    /// <summary>Advances by <paramref name="dt"/> seconds; callers guard it against throwing callbacks.</summary>
    internal void Advance(float dt)
    {
        if (IsComplete) return;
        double left = dt;
        if (!IsStarted)
        {
            _delayLeft -= left;
            if (_delayLeft > Epsilon) return;
            left = Math.Max(0, -_delayLeft);
            _delayLeft = 0;
            if (!StartNow()) return;
        }

        float duration = _durationOrSpeed;
        if (duration <= 0f)
        {
            // A zero-length tween lands on its end at once; looping for ever it just stays there.
            if (Loops != -1) { JumpToEnd(); return; }
            Apply(1f, IsBackward(_cycle));
            UpdateCallback?.Invoke();
            return;
        }

        _elapsedInCycle += left;
        while (_elapsedInCycle >= duration - Epsilon)
        {
            if (Loops != -1 && _cycle + 1 >= Loops)
            {
                JumpToEnd();
                return;
            }
            _elapsedInCycle = Math.Max(0, _elapsedInCycle - duration);
            _cycle++;
            if (LoopType == LoopType.Incremental) Shift();
        }

        Evaluate((float)(_elapsedInCycle / duration));
        if (!IsActive) return;
        UpdateCallback?.Invoke();
    }

    private bool StartNow()
    {
        IsStarted = true;
        float distance = Begin();
        if (SpeedBased) _durationOrSpeed = distance / _durationOrSpeed;
        StartCallback?.Invoke();
        return IsActive && !IsPaused;
    }

    private bool IsBackward(int cycle) => LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    private void Evaluate(float progress)
    {
        bool backward = IsBackward(_cycle);
        float t = backward ? 1f - progress : progress;
        Apply(Eases.Evaluate(Ease, t), backward);
    }

    /// <summary>Starts if needed, moves to the end of the last cycle (of this cycle when looping for ever), and completes.</summary>
    private void JumpToEnd()
    {
        // A callback that completes the tween while it is already completing changes nothing.
        if (!IsActive || _ending || IsComplete) return;
        _ending = true;
        if (!IsStarted)
        {
            StartNow();
            if (!IsActive) return;
        }
        if (Loops != -1)
        {
            while (_cycle + 1 < Loops)
            {
                _cycle++;
                if (LoopType == LoopType.Incremental) Shift();
            }
        }
        _elapsedInCycle = Duration;
        Evaluate(1f);
        if (!IsActive) return;
        UpdateCallback?.Invoke();
        if (!IsActive) return;
        IsComplete = true;
        End(true);
    }

    /// <summary>Marks the tween over and runs its last callbacks (completion only when it completed).</summary>
    private void End(bool completed)
    {
        if (completed && !AutoKill)
        {
            // Kept for a restart: complete, holding its end value, and still the manager's.
            _ending = false;
            Finished();
            CompleteCallback?.Invoke();
            return;
        }
        IsActive = false;
        _manager.MarkDead();
        if (completed)
        {
            Finished();
            CompleteCallback?.Invoke();
        }
        KillCallback?.Invoke();
    }

    private void EndForGood()
    {
        if (!IsActive) return;
        IsActive = false;
        _manager.MarkDead();
        KillCallback?.Invoke();
    }

    /// <summary>Ends without any callback: its target is gone, or one of its callbacks threw.</summary>
    internal void DieSilently()
    {
        if (!IsActive) return;
        IsActive = false;
        _manager.MarkDead();
    }

    internal bool TargetDestroyed => Target switch
    {
        null => false,
        Component c => c.IsDestroyed,
        Transform t => t.SceneObject.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };
}
