using System.Numerics;

namespace Ragfall.Engine;

/// <summary>
/// Runs every tween of a runtime, once per frame after the routines, on scaled or real time, or
/// (fixed-step tweens) in each fixed step before the physics. Tweens made during a frame start
/// advancing on the next one (a fixed-step tween on the next fixed step), so a tween of d seconds
/// ends d seconds of its clock after it was made. Callbacks may make and kill tweens freely.
/// </summary>
public sealed class TweenManager
{
    private readonly Runtime _runtime;
    private readonly List<Tween> _tweens = new();
    private int _iterating;
    private bool _anyDead;

    internal TweenManager(Runtime runtime) => _runtime = runtime;

    /// <summary>The ease of every tween that sets none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens not yet completed or killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    internal int CurrentFrame => _runtime.Time.FrameCount;

    internal long CurrentStep => _runtime.Time.FixedStepCount;

    public Tween To(Func<float> get, Action<float> set, float end, float duration) =>
        Add(new ValueTween<float, FloatMath>(this, get, set, end, duration));

    public Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2, Vector2Math>(this, get, set, end, duration));

    public Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3, Vector3Math>(this, get, set, end, duration));

    public Tween To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        Add(new ValueTween<Color, ColorMath>(this, get, set, end, duration));

    /// <summary>Slerps the shortest way; as a speed-based tween the speed is in degrees per second.</summary>
    public Tween To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        Add(new ValueTween<Quaternion, QuaternionMath>(this, get, set, end, duration));

    /// <summary>Runs the callback after this many seconds (of real time when asked); killing the tween cancels it.</summary>
    public Tween DelayedCall(float seconds, Action callback, bool realTime = false)
    {
        var t = new DelayedCallTween(this, seconds, callback) { IsRealTime = realTime };
        t.UseEase(Ease.Linear);
        return Add(t);
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every live tween whose target is this very object; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        _iterating++;
        try
        {
            // Tweens made by callbacks during this call are not part of it.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally { _iterating--; }
        return killed;
    }

    /// <summary>Kills every live tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        _iterating++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive) continue;
                t.Kill(complete);
                killed++;
            }
        }
        finally { _iterating--; }
        return killed;
    }

    /// <summary>Whether a live tween has this object (the very object given to it) as its target.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        int frame = CurrentFrame;
        _iterating++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.IsFixedStep || !t.IsActive || t.IsPaused || t.IsComplete || t.CreatedFrame == frame || t.RestartedFrame == frame) continue;
                Advance(t, t.IsRealTime ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            _iterating--;
            Compact();
        }
    }

    /// <summary>Advances the fixed-step tweens by one fixed step; the runtime calls it inside each step, before the physics.</summary>
    internal void FixedStep(float fixedDeltaTime)
    {
        long step = CurrentStep;
        _iterating++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsFixedStep || !t.IsActive || t.IsPaused || t.IsComplete || t.CreatedStep == step || t.RestartedStep == step) continue;
                Advance(t, fixedDeltaTime);
            }
        }
        finally
        {
            _iterating--;
            Compact();
        }
    }

    private void Advance(Tween t, float dt)
    {
        if (t.TargetDestroyed) { t.DieSilently(); return; }
        try { t.Advance(dt); }
        catch (HookException) when (_runtime.Options.RethrowHookErrors) { t.DieSilently(); throw; }
        catch (Exception e) { Fail(t, "update", e); }
    }

    internal void KillDestroyedTargets()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.TargetDestroyed) t.DieSilently();
        }
        Compact();
    }

    internal void MarkDead() => _anyDead = true;

    /// <summary>Runs a step of a tween outside the frame's update (a kill that completes), with the same error handling.</summary>
    internal void Guard(Tween t, string what, Action<Tween> step)
    {
        try { step(t); }
        catch (HookException) when (_runtime.Options.RethrowHookErrors) { t.DieSilently(); throw; }
        catch (Exception e) { Fail(t, what, e); }
    }

    private void Fail(Tween t, string what, Exception e)
    {
        // The tween that threw is dropped so one bad callback cannot fail every frame.
        t.DieSilently();
        string about = t.Target is null ? "a tween" : $"a tween of {t.Target}";
        _runtime.Log.Error($"{what} of {about} failed: {e}");
        if (_runtime.Options.RethrowHookErrors) throw new HookException($"{what} of {about} failed: {e.Message}", e);
    }

    private void Compact()
    {
        if (_iterating > 0 || !_anyDead) return;
        _anyDead = false;
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.IsActive) _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
