using System.Globalization;
using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>
/// Writes the pushes that beat their level's best out as replay text on a pool thread, so the
/// frame that decides a level makes no garbage, and puts each text in the store back on the main
/// thread (through the runtime's dispatcher, a frame or so later), where every other store write
/// happens: a write the store cannot save is reported by it as any other.
/// </summary>
internal sealed class BestReplayWriter : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly Queue<(Runtime Runtime, PushReplay Push, int? Was)> _toWrite = new(4);
    private readonly Queue<(Runtime Runtime, PushReplay Push, string Text)> _written = new(4);
    private readonly Action _store;
    private bool _running;

    public BestReplayWriter() => _store = StoreWritten;

    /// <summary>Queues <paramref name="push"/> to be kept as its level's best (<paramref name="was"/>: the score it beats, when one was kept).</summary>
    public void Keep(Runtime runtime, PushReplay push, int? was)
    {
        lock (_gate)
        {
            _toWrite.Enqueue((runtime, push, was));
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            (Runtime Runtime, PushReplay Push, int? Was) next;
            lock (_gate)
            {
                if (_toWrite.Count == 0)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                next = _toWrite.Peek();
            }
            var (runtime, push, was) = next;
            string? text = null;
            try
            {
                text = ReplayFile.ToJson(push);
                if (runtime.Log.Writes(LogLevel.Info))
                    runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"level {push.Level}: best replay kept, score {push.Score}") +
                        (was is { } old ? string.Create(CultureInfo.InvariantCulture, $" (was {old})") : ""));
            }
            catch (Exception e)
            {
                runtime.Log.Exception(e, $"level {push.Level}: the best replay could not be written out; the kept one stays");
            }
            lock (_gate)
            {
                _toWrite.Dequeue();
                if (text is not null) _written.Enqueue((runtime, push, text));
            }
            if (text is not null) runtime.Dispatcher.Post(_store);
        }
    }

    /// <summary>On the main thread: waits, up to <paramref name="timeout"/>, for the texts being written, then stores what is written.</summary>
    public void Flush(TimeSpan timeout)
    {
        // Woken as soon as the writing ends; the wait is cut in slices, as the clock is the engine's.
        const int Slices = 20;
        lock (_gate)
            for (int i = 0; _running && i < Slices; i++) Monitor.Wait(_gate, timeout / Slices);
        StoreWritten();
    }

    // On the main thread: every text written goes into the store under its level's key.
    private void StoreWritten()
    {
        while (true)
        {
            (Runtime Runtime, PushReplay Push, string Text) item;
            lock (_gate)
            {
                if (_written.Count == 0) return;
                item = _written.Dequeue();
            }
            item.Runtime.Store.SetString(BestReplays.KeyOf(item.Push.Level), item.Text);
        }
    }
}
