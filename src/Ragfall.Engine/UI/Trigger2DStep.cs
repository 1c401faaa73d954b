namespace Ragfall.Engine;

/// <summary>
/// Finds which 2D colliders overlap after a fixed step and reports the pairs that started or
/// stopped overlapping. There are only a handful of these colliders, so every pair is tested.
/// </summary>
internal sealed class Trigger2DStep
{
    private readonly Runtime _runtime;
    // Sized for a scene's few colliders, so one switched on during play (a result screen's) grows nothing.
    private const int Room = 32;
    private readonly List<Collider2D> _colliders = new(Room);
    private readonly List<Pair> _current = new(Room);
    private readonly List<Pair> _next = new(Room);
    private readonly HashSet<Pair> _currentSet = new(Room);
    private readonly HashSet<Pair> _nextSet = new(Room);
    private readonly List<Collider2D> _removedWhileStepping = new(Room);
    private readonly List<Pair> _ending = new(Room);
    private bool _stepping;

    public Trigger2DStep(Runtime runtime) => _runtime = runtime;

    private readonly record struct Pair(Collider2D A, Collider2D B);

    public void Add(Collider2D c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    // A collider that goes away ends its overlaps now, so the other side hears the exit.
    public void Remove(Collider2D c)
    {
        if (!_colliders.Remove(c)) return;
        if (_stepping)
        {
            // A hook switched it off mid-report; end its pairs once the report is done.
            _removedWhileStepping.Add(c);
            return;
        }
        EndPairsOf(c);
    }

    private void EndPairsOf(Collider2D c)
    {
        int start = _ending.Count;
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (p.A != c && p.B != c) continue;
            _current.RemoveAt(i--);
            _currentSet.Remove(p);
            _ending.Add(p);
        }
        // Exit hooks may switch off more colliders; the pairs are already out of the list.
        for (int i = start; i < _ending.Count; i++)
        {
            var p = _ending[i];
            if (p.A == c) Notify(p.B, p.A, false);
            else Notify(p.A, p.B, false);
        }
        _ending.RemoveRange(start, _ending.Count - start);
    }

    public void Step()
    {
        if (_colliders.Count < 2 && _current.Count == 0) return;
        _runtime.Ui.RefreshCanvases();
        _next.Clear();
        _nextSet.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            var ra = a.WorldBounds;
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.SceneObject == b.SceneObject) continue;
                if (!ra.Overlaps(b.WorldBounds)) continue;
                var p = new Pair(a, b);
                _next.Add(p);
                _nextSet.Add(p);
            }
        }

        _stepping = true;
        try { Report(); }
        finally { _stepping = false; }

        _current.Clear();
        _current.AddRange(_next);
        _currentSet.Clear();
        foreach (var p in _next) _currentSet.Add(p);
        for (int i = 0; i < _removedWhileStepping.Count; i++) EndPairsOf(_removedWhileStepping[i]);
        _removedWhileStepping.Clear();
    }

    // Exits before enters: a pointer leaving one box for the next ends on the next.
    private void Report()
    {
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (_nextSet.Contains(p)) continue;
            Notify(p.A, p.B, false);
            Notify(p.B, p.A, false);
        }
        for (int i = 0; i < _next.Count; i++)
        {
            var p = _next[i];
            if (_currentSet.Contains(p)) continue;
            Notify(p.A, p.B, true);
            Notify(p.B, p.A, true);
        }
    }

    private void Notify(Collider2D self, Collider2D other, bool enter)
    {
        if (self.IsDestroyed || !self.SceneObject.ActiveInHierarchy) return;
        var comps = self.SceneObject.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter2D(other);
                else c.OnTriggerExit2D(other);
            }
            catch (Exception e) when (e is not HookException)
            {
                _runtime.ReportHookError(c, enter ? nameof(Component.OnTriggerEnter2D) : nameof(Component.OnTriggerExit2D), e);
            }
        }
    }
}
