// Carries work from other threads onto the main thread: queued actions and routines run in the
// dispatcher's per-frame update, in the order they were queued.
using System.Collections;

namespace TavoGames.Thread
{
    public class MainThreadDispatcher : TavoGames.Singleton.SingletonBehaviour<MainThreadDispatcher>
    {
        private readonly Rebound.Engine.MainThreadQueue _executionQueue = new();

        /// <summary>Callable from any thread: starts <paramref name="routine"/> on this component during the next drain.</summary>
        public void Enqueue(IEnumerator routine)
        {
            ArgumentNullException.ThrowIfNull(routine);
            _executionQueue.Enqueue(() => StartRoutine(routine));
        }

        /// <summary>Callable from any thread: runs <paramref name="action"/> on the main thread during the next drain.</summary>
        public void Enqueue(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            Enqueue(tavo.DispatchQueue.Once(action));
        }

        protected override void OnUpdate() => _executionQueue.Drain();
    }
}
