using System.Collections.Concurrent;

namespace Ragfall.Engine;

/// <summary>
/// Callbacks posted from anywhere (a service completing later, another thread) run on the main
/// thread during the frame, after the late updates. A callback that throws is logged and skipped.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;

    internal MainThreadDispatcher(Log log) => _log = log;

    public int PendingCount => _queue.Count;

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _queue.Enqueue(callback);
    }

    /// <summary>Runs what was queued before this call; callbacks posted meanwhile wait for the next frame.</summary>
    internal void RunPending()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var cb); i++)
        {
            try { cb(); }
            catch (Exception e) { _log.Exception(e, "main-thread callback failed"); }
        }
    }
}
