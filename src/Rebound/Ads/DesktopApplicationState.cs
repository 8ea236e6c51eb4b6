// The desktop's stand-in for the phone application's foreground notice: the window regaining focus after it
// had lost it counts as "the app came back to the foreground". The host reports every focus change; the
// first gain at start-up is not a return and is not passed on.
using Rebound.Engine;
namespace TavoGames.ad
{
    public static class DesktopApplicationState
    {
        private static readonly object gate = new();
        private static readonly WorldLocal<ApplicationStateListener?> listenerSlot = new();
        private static ApplicationStateListener? listener { get => listenerSlot.Value; set => listenerSlot.Value = value; }
        private static readonly WorldLocal<bool> lostFocusSlot = new();
        private static bool lostFocus { get => lostFocusSlot.Value; set => lostFocusSlot.Value = value; }

        public static void setStateListener(ApplicationStateListener? stateListener)
        {
            lock (gate) listener = stateListener;
        }

        public static ApplicationStateListener? StateListener
        {
            get { lock (gate) return listener; }
        }

        /// <summary>The window host calls this (any thread) whenever the window gains or loses focus.</summary>
        public static void NotifyFocusChanged(bool hasFocus)
        {
            ApplicationStateListener? target;
            lock (gate)
            {
                if (!hasFocus)
                {
                    lostFocus = true;
                    return;
                }
                if (!lostFocus) return;
                lostFocus = false;
                target = listener;
            }
            target?.onForeground();
        }

        public static void Reset()
        {
            lock (gate)
            {
                listener = null;
                lostFocus = false;
            }
        }
    }
}
