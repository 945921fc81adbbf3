using System.Collections.Concurrent;

namespace Velmora.Engine.Core;

/// <summary>
/// Hands work from other threads (SDK completions, loaders) to the main thread: actions posted here run
/// during the next frame, before the updates, in the order they were posted.
/// </summary>
public sealed class MainThread
{
    readonly ConcurrentQueue<Action> queue = new();
    readonly Log log;
    public MainThread(Log log) { this.log = log; }

    /// <summary>Queues <paramref name="action"/> for the next frame. Any thread.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>Number of actions waiting.</summary>
    public int Pending => queue.Count;

    /// <summary>Runs what was queued before this call. Main thread, frame step 5 (before the updates).</summary>
    internal void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); } catch (Exception e) { log.Exception("main-thread call", e); }
        }
    }
}
