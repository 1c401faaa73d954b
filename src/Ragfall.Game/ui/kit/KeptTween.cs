using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// A screen's move made once, when the screen is built, and played again each time the screen
/// needs it, so showing the screen makes no garbage. Something that kills it (a kill of its
/// target, its target destroyed) only costs a new one the next time it is played.
/// </summary>
public sealed class KeptTween(Func<Tween> make)
{
    private readonly Func<Tween> _make = make ?? throw new ArgumentNullException(nameof(make));
    private Tween? _tween;

    /// <summary>Makes the tween, paused, unless it is made and alive.</summary>
    public Tween Ready()
    {
        if (_tween is not { IsActive: true }) _tween = _make().SetAutoKill(false).Pause();
        return _tween;
    }

    /// <summary>Plays it from its start, as a tween made now would play (its delay, then from the target's value then).</summary>
    public Tween Play() => Ready().Replay();

    /// <summary>Stops it where it is, as a kill would, without running its completion; it stays ready to play again.</summary>
    public void Stop()
    {
        if (_tween is { IsActive: true }) _tween.Pause();
    }
}
