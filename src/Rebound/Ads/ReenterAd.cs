// Registers the re-entry splash listener with the application host once the ad manager asks for it.
using Rebound.Engine;

namespace TavoGames.ad
{
    public class ReenterAd : TavoGames.Singleton.SingletonBehaviour<ReenterAd>
    {
        public SplashApplicationStateListener? stateListener;

        public SplashApplicationStateListener? StateListener
        {
            get => stateListener;
            set => stateListener = value;
        }

        protected override void OnStart()
        {
            DontDestroyOnLoad();
            // The dispatcher must exist before a notice from another thread wants to queue on it.
            TavoGames.Thread.MainThreadDispatcher.Instance?.Enqueue(() => { });
            stateListener ??= new SplashApplicationStateListener();
            _ = TavoGames.Config.AppConfig.Instance;
            DesktopApplicationState.setStateListener(stateListener);
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(DesktopApplicationState.StateListener, stateListener)) DesktopApplicationState.setStateListener(null);
        }
    }
}
