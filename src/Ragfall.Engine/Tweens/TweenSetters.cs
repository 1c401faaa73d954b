namespace Ragfall.Engine;

/// <summary>
/// The fluent settings of a tween. They keep the tween's own type, so a path tween's own settings
/// can follow them in one chain.
/// </summary>
public static class TweenSetters
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.UseEase(ease);
        return tween;
    }

    /// <summary>Seconds to wait before the tween starts (only once, not before every loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.UseDelay(seconds);
        return tween;
    }

    /// <summary>Cycles to play, -1 for ever (0 plays once, as 1 does).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        if (count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "loops are -1 (for ever) or a count");
        tween.Loops = count == 0 ? 1 : count;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Runs on unscaled time: it moves while the time scale is 0.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>
    /// Advances in the physics' fixed steps, by the fixed step, before the physics takes the step:
    /// what the tween moves meets the bodies the same way at any frame rate. It starts on the
    /// first fixed step after the one it was made in. Not for real time: it follows the time scale.
    /// </summary>
    public static T SetFixedStep<T>(this T tween) where T : Tween
    {
        tween.IsFixedStep = true;
        return tween;
    }

    /// <summary>
    /// Reads the duration given at creation as a speed (units, or degrees for rotations, per second):
    /// the tween takes distance / speed seconds, measured when it starts from its start value.
    /// </summary>
    public static T SetSpeedBased<T>(this T tween) where T : Tween
    {
        tween.MakeSpeedBased();
        return tween;
    }

    /// <summary>Keeps the tween alive once it completes, for <see cref="Tween.Restart"/>; see <see cref="Tween.AutoKill"/>.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Reads the end value as a change from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (!tween.IsStarted && !tween.IsFrom) tween.IsRelative = relative;
        return tween;
    }

    /// <summary>
    /// Plays from the given value to the current one: the value jumps to the given one now.
    /// Set relative before this call to make the given value a change from the current one.
    /// </summary>
    public static T From<T>(this T tween) where T : Tween
    {
        if (tween.IsStarted || tween.IsFrom) return tween;
        tween.IsFrom = true;
        tween.ResolveFrom();
        return tween;
    }

    /// <summary>Runs once, when the delay is over and the start value has been read.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs every frame the tween moves, after the value is set.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween finishes its last cycle, or is killed with completing.</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween ends by completing or being killed (not when its target is destroyed).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
