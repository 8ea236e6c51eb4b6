// The queue behind both main-thread dispatchers: actions in, first in first out, taken one at a time
// under the queue's lock and run outside it, so a worker thread never waits on the game's own work.
using System.Collections;

namespace tavo
{
    internal static class DispatchQueue
    {
        public static void Add(Queue<Action> queue, Action item)
        {
            lock (queue) queue.Enqueue(item);
        }

        /// <summary>Runs queued actions until the queue is empty, including ones queued while it runs.</summary>
        public static void Drain(Queue<Action> queue)
        {
            while (true)
            {
                Action next;
                lock (queue)
                {
                    if (queue.Count == 0) return;
                    next = queue.Dequeue();
                }
                try { next(); }
                catch (Exception e) { Rebound.Engine.Log.Exception(e, "main-thread dispatcher"); }
            }
        }

        /// <summary>A routine of one step: run the action, then wait a frame.</summary>
        public static IEnumerator Once(Action action)
        {
            action();
            yield return null;
        }
    }
}
