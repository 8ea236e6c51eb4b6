using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using Rebound.Engine.UI;
using TavoGames.Config;

namespace Rebound.Tests.RedPacket;

public class RedPacketPlaneTests
{
    [Fact]
    public void The_entry_waits_for_the_configuration_and_follows_its_switch()
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        Log.EchoToConsole = false;
        using var host = new HeadlessHost();
        try
        {
            GameScene.Build(host.World);
            host.RunFrames(2);
            var flow = Config.GameConfigManager.Instance!;
            var config = ConfigManager<BrickConfig>.Instance.GetConfig();
            config.redPacketConfig ??= new RedPacketConfig();

            // Not loaded yet: hidden, and waiting for the event.
            flow.isLoadConfig = false;
            config.redPacketConfig.isOpenRedEnvelope = true;
            var plane = RedPacketPlane.AddTo(UIObject.Create("Screen"), UIObject.Create("Entry"));
            host.RunFrames(2);
            Assert.False(plane.RedPacketObject!.ActiveSelf);

            flow.isLoadConfig = true;
            GameSetting.ConfigLoadOverEvent.BroadCastEvent();
            Assert.True(plane.RedPacketObject.ActiveSelf);

            config.redPacketConfig.isOpenRedEnvelope = false;
            plane.Refresh();
            Assert.False(plane.RedPacketObject.ActiveSelf);

        }
        finally { Log.EchoToConsole = true; }
    }
}
