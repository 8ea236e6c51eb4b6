// Shows a splash ad when the app returns to the foreground, at most once per re-entry interval. The last
// re-entry time is kept in the preference store so the interval holds across restarts.
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Config;

namespace TavoGames.ad
{
    public class SplashApplicationStateListener : ApplicationStateListener
    {
        public const string REENTER_AD_TIME = "Reenter_Ad_Time";

        private readonly MainThreadQueue? mainThread;

        /// <summary>Created on the main thread, so the main thread's queue is known for calls from elsewhere.</summary>
        public SplashApplicationStateListener() => mainThread = World.Current?.MainThread;

        public void onForeground()
        {
            // The preference store is not safe to use from two threads; a notice from another thread is
            // handled on the main thread instead.
            if (mainThread != null && World.Current is not { IsLoopThread: true })
            {
                mainThread.Enqueue(Handle);
                return;
            }
            Handle();
        }

        private void Handle()
        {
            try
            {
                var store = PreferenceStore.Current;
                if (store.HasKey(REENTER_AD_TIME))
                {
                    var stored = DateTime.Parse(store.GetString(REENTER_AD_TIME, ""), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                    double minutes = (WallClock.Now - stored).TotalMinutes;
                    var threshold = ConfigManager<DefaultGameConfig>.Instance.GetConfig().getReenterAdTime();
                    if (minutes < threshold) return;
                }
                Reenter();
            }
            catch (Exception e)
            {
                Log.Info("onForeground Error" + e);
                Reenter();
                throw;
            }
        }

        private static void Reenter()
        {
            PreferenceStore.Current.SetString(REENTER_AD_TIME, WallClock.Now.ToString("o", CultureInfo.InvariantCulture));
            Log.Info("SplashApplicationStateListener onForeground");
            TavoGames.Thread.MainThreadDispatcher.Instance?.Enqueue(() => AdManager.Instance?.showSplash());
        }
    }
}
