namespace Rebound.Engine;

/// <summary>
/// Work handed to the main thread from any thread. Drained once per frame in order of enqueueing;
/// items enqueued during a drain run in the same drain.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly Queue<Action> queue = new();
    private readonly object gate = new();

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) queue.Enqueue(action);
    }

    public int Count { get { lock (gate) return queue.Count; } }

    public void Drain()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (queue.Count == 0) return;
                next = queue.Dequeue();
            }
            try { next(); }
            catch (Exception e) { Log.Exception(e, "main-thread queue item"); }
        }
    }
}
