using Ragfall.Engine;

namespace Ragfall.Services;

/// <summary>
/// The stand-ins' timeline. The game advances it once a frame with the runtime's unscaled time, so
/// every delay a stand-in plays (an ad loading, a consent update, a topic call) counts engine time
/// and every callback runs on the main thread, inside <see cref="Advance"/>. A call scheduled
/// while <see cref="Advance"/> runs waits for the next one, so a request that fails and is asked
/// again at once cannot spin within a frame.
/// </summary>
public sealed class ServiceClock
{
    private readonly List<ScheduledCall> _queue = new();
    private readonly Log _log;
    private long _nextOrder;

    public ServiceClock(Log log) => _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>Seconds on the timeline, as of the last <see cref="Advance"/>.</summary>
    public double Now { get; private set; }

    public int PendingCount
    {
        get { lock (_queue) return _queue.Count; }
    }

    /// <summary>Runs <paramref name="action"/> at the first advance at least <paramref name="delaySeconds"/> from now.</summary>
    public ScheduledCall Schedule(double delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (double.IsNaN(delaySeconds) || delaySeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "a delay is 0 seconds or more");
        lock (_queue)
        {
            var call = new ScheduledCall(this, Now + delaySeconds, _nextOrder++, action);
            int i = _queue.Count;
            while (i > 0 && _queue[i - 1].Due > call.Due) i--;
            _queue.Insert(i, call);
            return call;
        }
    }

    /// <summary>Moves the timeline to <paramref name="now"/> and runs what has come due, oldest first.</summary>
    public void Advance(double now)
    {
        if (double.IsNaN(now)) throw new ArgumentOutOfRangeException(nameof(now), now, "not a time");
        long cutoff;
        lock (_queue)
        {
            // Time never runs backwards here, even if a caller's clock does.
            if (now > Now) Now = now;
            cutoff = _nextOrder;
        }
        while (TakeDue(cutoff) is { } call)
        {
            try { call.Action(); }
            catch (Exception e) { _log.Exception(e, "services: a scheduled callback failed"); }
        }
    }

    private ScheduledCall? TakeDue(long cutoff)
    {
        lock (_queue)
        {
            for (int i = 0; i < _queue.Count && _queue[i].Due <= Now; i++)
            {
                var call = _queue[i];
                if (call.Order >= cutoff) continue;
                _queue.RemoveAt(i);
                return call;
            }
            return null;
        }
    }

    internal bool Cancel(ScheduledCall call)
    {
        lock (_queue) return _queue.Remove(call);
    }
}
