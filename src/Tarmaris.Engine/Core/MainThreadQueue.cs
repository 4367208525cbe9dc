using System.Collections.Concurrent;

namespace Tarmaris.Engine;

/// <summary>
/// Work posted from any thread (network answers, finished web requests) to run on the game's main thread.
/// The loop drains it once per frame; work posted while draining runs the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;

    internal MainThreadQueue(Log log) { _log = log; }

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    public int Pending => _queue.Count;

    internal void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception ex) { _log.Error($"Main-thread work failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
