using Rebound.Engine;
using TavoGames.Config;

namespace Config
{
    /// <summary>
    /// Starts the configuration load and, when a configuration arrives, announces it: first to the ads
    /// (<see cref="ConfigArrived"/>), then to the cash-reward feature when it is on (<see cref="RedPacketOpened"/>),
    /// then to everyone (<see cref="GameSetting.ConfigLoadOverEvent"/>).
    /// </summary>
    public class GameConfigManager : TavoGames.Singleton.SingletonBehaviour<GameConfigManager>
    {
        public bool isLoadConfig;

        /// <summary>
        /// Starts the loader: the shipped document first, then the address of the localized app configuration
        /// (none by default on the desktop, so the shipped document is used).
        /// </summary>
        public static Action<GameConfigManager>? StartLoader = manager =>
            ConfigManager<BrickConfig>.Instance.Init(manager,
                BackendSettings.ConfigUrl(AppConfig.Instance?.GetLocalizedConfig()?.configURL),
                manager.OnConfigLoaded, null, null, manager.OnConfigThirdLoad);

        private static readonly WorldLocal<Action?> loaderStartingHandlers = new();
        /// <summary>Raised as the loader starts, before anything is fetched (the ads get ready; connected at start-up).</summary>
        public static event Action? LoaderStarting
        {
            add => loaderStartingHandlers.Value += value;
            remove => loaderStartingHandlers.Value -= value;
        }

        private static readonly WorldLocal<Action<BrickConfig>?> configArrivedHandlers = new();
        /// <summary>Raised when a configuration arrives, before it counts as loaded (the ads take their units from it).</summary>
        public static event Action<BrickConfig>? ConfigArrived
        {
            add => configArrivedHandlers.Value += value;
            remove => configArrivedHandlers.Value -= value;
        }

        private static readonly WorldLocal<Action<RedPacketConfig>?> redPacketOpenedHandlers = new();
        /// <summary>Raised when a configuration has the cash reward on (the feature starts with it).</summary>
        public static event Action<RedPacketConfig>? RedPacketOpened
        {
            add => redPacketOpenedHandlers.Value += value;
            remove => redPacketOpenedHandlers.Value -= value;
        }

        public void Init()
        {
            loaderStartingHandlers.Value?.Invoke();
            var appConfig = AppConfig.Instance;
            if (appConfig != null) TavoGames.Tracking.DataTrackingManager.Instance?.Init(appConfig);
            StartLoader?.Invoke(this);
        }

        public void OnConfigLoaded(BrickConfig config)
        {
            configArrivedHandlers.Value?.Invoke(config);
            isLoadConfig = true;
            InitRedPacket(config);
            GameSetting.ConfigLoadOverEvent.BroadCastEvent();
        }

        public void OnConfigThirdLoad(BrickConfig config) => InitRedPacket(config);

        public void InitRedPacket(BrickConfig? config)
        {
            config ??= ConfigManager<BrickConfig>.Instance.GetConfig();
            if (config.redPacketConfig == null || !config.redPacketConfig.isOpenRedEnvelope) return;
            redPacketOpenedHandlers.Value?.Invoke(config.redPacketConfig);
        }
    }
}
