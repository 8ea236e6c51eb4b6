// The game's side of the cash-reward feature: the first packet opens at once, later ones after a rewarded
// video; the login reply carries the wheel's spins; the open count goes to tracking.
using tavo;

public class BrickRedPacketListener : RedPacketListener
{
    public const string RewardVideoPosition = "GetRedPacket";
    /// <summary>Below this balance a packet opens without a video.</summary>
    public const float FreeOpenBalance = 0.5f;

    /// <summary>Shows a rewarded video and runs the continuation when it closes.</summary>
    public Action<string, Action> ShowRewardVideo { get; set; } =
        (position, then) => BrickADManager.Instance.ShowRewardVideo(position, then);

    public void onOpen()
    {
        var manager = RedEnvelopeManager.Instance;
        if (manager == null) return;
        if (manager.GetPlayerMoney() < FreeOpenBalance) manager.OpenRedPacket();
        else
        {
            manager.StartVideoTicket();
            ShowRewardVideo(RewardVideoPosition, () => RedEnvelopeManager.Instance?.OpenRedPacket());
        }
    }

    public void onInitSuccess(GCLogin gcLogin) => PlayerDataManager.Instance.surplusTurntableNum = gcLogin.surplusTurntableNum;

    public void onRedPacketOpenCount() => TavoGames.Tracking.DataTrackingManager.Instance?.trackingRegister();

    public void onRedPacketCloseCount() { }

    public void onShowWaitOpen() { }

    public void onCloseWaitOpen() { }
}
