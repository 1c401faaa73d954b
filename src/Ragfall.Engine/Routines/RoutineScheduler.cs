/*
 * Start adds a routine and steps it at once; Resume later steps those whose wait is over. Each
 * routine holds a stack of enumerators, and Step drives the top one until something other than an
 * enumerator is yielded, which becomes the wait Ready tests. Stopping only sets IsDone, so the
 * list keeps its indexes while it is being walked; Compact removes finished entries and must not
 * run inside Resume.
 */
using System.Collections;

namespace Ragfall.Engine;

/// <summary>
/// Runs routines: a routine runs to its first yield when started, then resumes once per frame
/// after the updates when what it yielded is satisfied. Yielding null waits for the next frame;
/// yielding an enumerator runs it as a nested step; yielding a <see cref="Routine"/> waits for it.
/// A routine ends with its owner's deactivation or destruction.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _running = new();
    private bool _anyDone;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Finished routines stay listed until Compact, so they are subtracted.
    /// </summary>
    public int RunningCount => _running.Count - CountDone();

    private int CountDone()
    {
        int n = 0;
        foreach (var r in _running) if (r.IsDone) n++;
        return n;
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _runtime.Log.Warning($"routine not started: '{owner.Name}' is inactive");
            // Returned already done, so a routine that yields it is not left waiting.
            r.IsDone = true;
            return r;
        }
        // Listed before its first step, so a StopAll made from inside the body finds it.
        _running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        r.IsDone = true;
        _anyDone = true;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone && r.Owner == owner) { r.IsDone = true; _anyDone = true; }
        }
    }

    internal void Resume()
    {
        // Routines started during this pass land past this count; Start has already given them
        // their first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            var owner = r.Owner;
            if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy) { Stop(r); continue; }
            // A routine started earlier in this frame has had its step.
            if (r.LastStepFrame == _runtime.Time.FrameCount) continue;
            if (Ready(r)) Step(r);
        }
    }

    private bool Ready(Routine r)
    {
        var time = _runtime.Time;
        switch (r.Wait)
        {
            case null: return true;
            // The tolerance absorbs rounding: 0.5 seconds yielded at game time 2 is ready from
            // 2.499999.
            case WaitForSeconds w: return time.GameTime - r.WaitStartScaled >= w.Seconds - 1e-6;
            case WaitForSecondsRealtime w: return time.UnscaledTime - r.WaitStartReal >= w.Seconds - 1e-6;
            case WaitUntil w: return Check(r, w.Condition, true);
            case WaitWhile w: return Check(r, w.Condition, false);
            // If the awaited routine ends earlier in the same pass, the waiter resumes this frame,
            // otherwise on a later one.
            case Routine other: return other.IsDone;
            default: return true;
        }
    }

    private bool Check(Routine r, Func<bool> condition, bool want)
    {
        try { return condition() == want; }
        catch (Exception e)
        {
            _runtime.ReportHookError(r.Owner, "routine condition", e);
            Stop(r);
            return false;
        }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _runtime.Time.FrameCount;
        while (!r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Stop(r);
                _runtime.ReportHookError(r.Owner, "routine", e);
                return;
            }
            // The body may have stopped its own routine during MoveNext.
            if (r.IsDone) return;
            if (!moved)
            {
                // A finished nested enumerator hands control back to its parent in the same frame.
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Stop(r); return; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested) { r.Stack.Push(nested); continue; }
            r.Wait = yielded;
            r.WaitStartScaled = _runtime.Time.GameTime;
            r.WaitStartReal = _runtime.Time.UnscaledTime;
            // Waits that are already over (zero seconds, a true condition) still cost one frame.
            return;
        }
    }

    internal void Compact()
    {
        if (!_anyDone) return;
        _anyDone = false;
        _running.RemoveAll(static r => r.IsDone);
    }
}
