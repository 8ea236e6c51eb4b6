// Spins counted and decided by the cash-reward server, for a game whose cash-reward feature is on.
using TavoGames.Config;

/// <summary>
/// Sends the spin request to the cash-reward server and hands its reply to the wheel. The server's login reply
/// already set the spins left, so opening the wheel asks nothing; a request that never gets an answer leaves the
/// wheel waiting, as a lost network would.
/// </summary>
public sealed class ServerWheelSpinService : IWheelSpinService
{
    public const int TimeoutMs = 5000;

    public void RefreshSpins() { }

    public void RequestSpin(IReadOnlyList<WheelReward> table, Action<WheelSpinReply> onReply) =>
        new CGTurnTableTrigger().SendMessage(TimeoutMs).AddMessageEvent(reply =>
        {
            if (reply is not GCTurnTableTrigger spin) return;
            PlayerDataManager.Instance.surplusTurntableNum = spin.surplusTurntableNum;
            onReply(new WheelSpinReply { areaID = spin.areaID, surplusTurntableNum = spin.surplusTurntableNum, sumCash = spin.sumCash });
        });

    /// <summary>Points the wheel at the cash-reward feature: its server for spins and its balance for cash.</summary>
    public static void Use(RedEnvelopeManager manager)
    {
        WheelServices.SpinService = new ServerWheelSpinService();
        WheelServices.GetPlayerMoney = manager.GetPlayerMoney;
        WheelServices.SetPlayerMoney = money => manager.SetPlayerMoney(money, false);
    }
}
