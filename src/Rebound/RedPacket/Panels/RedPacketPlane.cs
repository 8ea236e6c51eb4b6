// Placed on a screen that shows the cash-reward entry: once the configuration is loaded it starts the feature
// and shows its entry object exactly when the configuration turns the feature on; until then it waits for
// the config-loaded event.
using Rebound.Engine;
using TavoGames.Config;
using tavo.uiframework;

public class RedPacketPlane : UIFEventAutoRelease
{
    /// <summary>The screen's entry object of the feature; without one, the feature's own root.</summary>
    public SceneObject? RedPacketObject;
    private bool waiting;

    /// <summary>Adds a plane to <paramref name="host"/> that shows or hides <paramref name="entry"/> (or the feature's root).</summary>
    public static RedPacketPlane AddTo(SceneObject host, SceneObject? entry = null)
    {
        var plane = host.AddComponent<RedPacketPlane>();
        plane.RedPacketObject = entry;
        return plane;
    }

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        var target = RedPacketObject ?? RedEnvelopeManager.Instance?.RedEnvelope;
        // The feature's layer is still to be built (after start): the plane looks again once it is.
        if (target == null && RedEnvelopeLayout.Pending) RedEnvelopeLayout.WhenCreated(_ => { if (IsAlive) Refresh(); });
        var flow = Config.GameConfigManager.Instance;
        if (flow != null && flow.isLoadConfig)
        {
            flow.InitRedPacket(null);
            var config = ConfigManager<BrickConfig>.Instance.GetConfig();
            target?.SetActive(config.redPacketConfig != null && config.redPacketConfig.isOpenRedEnvelope);
            return;
        }
        target?.SetActive(false);
        if (waiting) return;
        waiting = true;
        AutoRelease(GameSetting.ConfigLoadOverEvent.Subscribe(Refresh));
    }
}
