/*
 * Moves a value from start to end by writing interpolations through the setter. Begin or
 * ResolveFrom must fix both ends before Apply or Shift uses them.
 */
namespace Ragfall.Engine;

/// <summary>A tween of one value reached through a getter and a setter.</summary>
internal sealed class ValueTween<T, TMath> : Tween
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _endArgument;
    private T _start;
    private T _end;
    /// <summary>
    /// True once both ends are fixed, so Begin keeps the pair ResolveFrom chose instead of reading
    /// the getter again.
    /// </summary>
    private bool _resolved;

    public ValueTween(TweenManager manager, Func<T> get, Action<T> set, T end, float duration) : base(manager, duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _endArgument = end;
    }

    internal override float Begin()
    {
        if (!_resolved)
        {
            _start = _get();
            _end = IsRelative ? TMath.Add(_start, _endArgument) : _endArgument;
            _resolved = true;
        }
        return TMath.Distance(_start, _end);
    }

    internal override void ResolveFrom()
    {
        // The current value becomes the end: at 10 with a relative argument of 3, the tween plays
        // from 13 to 10.
        _end = _get();
        _start = IsRelative ? TMath.Add(_end, _endArgument) : _endArgument;
        _resolved = true;
        _set(_start);
    }

    internal override void Unresolve() => _resolved = false;

    internal override void Apply(float eased, bool backward) => _set(TMath.Lerp(_start, _end, eased));

    internal override void Shift()
    {
        // Taken before the start is overwritten; ends 2 and 5 become 5 and 8.
        var change = TMath.Delta(_start, _end);
        _start = _end;
        _end = TMath.Add(_end, change);
    }
}
