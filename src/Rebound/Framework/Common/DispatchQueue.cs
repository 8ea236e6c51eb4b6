// Helpers shared by both main-thread dispatchers (their queue is the engine's MainThreadQueue: first in,
// first out, taken under its lock and run outside it, so a worker thread never waits on the game's work).
using System.Collections;

namespace tavo
{
    internal static class DispatchQueue
    {
        /// <summary>A routine of one step: run the action, then wait a frame.</summary>
        public static IEnumerator Once(Action action)
        {
            action();
            yield return null;
        }
    }
}
