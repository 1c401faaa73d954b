/*
 * Lets the base Tween count the seconds, then runs the callback from Finished, just before any
 * completion callback; a kill without completion never runs it.
 */
namespace Ragfall.Engine;

/// <summary>A tween of nothing whose end runs a callback.</summary>
internal sealed class DelayedCallTween : Tween
{
    private readonly Action _callback;

    public DelayedCallTween(TweenManager manager, float seconds, Action callback) : base(manager, seconds)
    {
        _callback = callback ?? throw new ArgumentNullException(nameof(callback));
    }

    internal override float Begin() => 0f;
    internal override void Apply(float eased, bool backward) { }
    internal override void Finished() => _callback();
}
