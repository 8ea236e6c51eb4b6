using Rebound.Engine;
using TavoGames.Config;

namespace Config
{
    /// <summary>
    /// Starts the configuration load and, when a configuration arrives, initialises the ad manager and the
    /// cash-reward feature and announces it.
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

        public void Init()
        {
            TavoGames.ad.AdManager.Instance?.PreProcess();
            var appConfig = AppConfig.Instance;
            if (appConfig != null) TavoGames.Tracking.DataTrackingManager.Instance?.Init(appConfig);
            StartLoader?.Invoke(this);
        }

        public void OnConfigLoaded(BrickConfig config)
        {
            TavoGames.ad.AdManager.Instance?.InitAd(config.adConfigs, config);
            isLoadConfig = true;
            InitRedPacket(config);
            GameSetting.ConfigLoadOverEvent.BroadCastEvent();
        }

        public void OnConfigThirdLoad(BrickConfig config) => InitRedPacket(config);

        public void InitRedPacket(BrickConfig? config)
        {
            config ??= ConfigManager<BrickConfig>.Instance.GetConfig();
            if (config.redPacketConfig == null || !config.redPacketConfig.isOpenRedEnvelope) return;
            if (RedEnvelopeManager.Instance == null) return;
        BackendSettings.ApplyTo(config.redPacketConfig);
            RedEnvelopeManager.Instance.Init(config.redPacketConfig, new BrickRedPacketListener());
            RedEnvelopeManager.Instance.Show();
            // With cash rewards on, the wheel's spins come from the same server.
            ServerWheelSpinService.Use(RedEnvelopeManager.Instance);
        }
    }
}
