// When a red packet is offered, how it is opened and credited, and the open and decline counters that raise
// the listener's events. All timers run on the device's local clock and start over with each run.
using Rebound.Engine;
using tavo;

public partial class RedEnvelopeManager
{
    /// <summary>A cash request older than this without an answer is sent again without a video.</summary>
    public const double UnansweredCashSeconds = 5;

    private bool isHaveRedCash;
    private float currRedPacketInterval;
    private DateTime LastCashADTime = DateTime.MinValue;
    private DateTime currRedTriggerTimer = DateTime.MinValue;
    private DateTime lastRequestRedTime = DateTime.MinValue;
    /// <summary>The ticket of the rewarded video shown for the waiting packet, until the packet is asked for.</summary>
    private string videoTicket = "";
    private DateTime lastReceiveRedTime = DateTime.MinValue;
    private bool isHaveGetRedPacket;
    private GCCash? gcCash;
    private Action? checkRedPacketOpenAction, checkRedPacketCloseAction;

    public bool IsHaveRedCash => isHaveRedCash;
    public float CurrentInterval => currRedPacketInterval;

    private static DateTime Now => WallClock.Now;

    public void CheckRedPacket(Action? openAction = null, Action? closeAction = null)
    {
        if (!isInit || redPacketConfig == null) return;
        DebugLog("CheckRedEnvelope");
        checkRedPacketOpenAction = openAction;
        checkRedPacketCloseAction = closeAction;

        if (isHaveRedCash)
        {
            if ((Now - currRedTriggerTimer).TotalSeconds > redPacketConfig.getRedPacketWaitInterval)
            {
                if (redPacketConfig.isForceOpenRed) ShowWaitOpen();
                else ShowHaveOneAnim();
                currRedTriggerTimer = Now;
            }
            return;
        }

        if ((Now - LastCashADTime).TotalSeconds < currRedPacketInterval) return;
        if (!redPacketConfig.isADSuccessCountTime) LastCashADTime = Now;
        currRedTriggerTimer = Now;
        Send(new CGLookAd(), reply => ReceiveLookAD((GCLookAd)reply));
    }

    private void ReceiveLookAD(GCLookAd reply)
    {
        var config = redPacketConfig!;
        isHaveRedCash = reply.hasRedPacket;
        if (isHaveRedCash)
        {
            if (!config.isADSuccessCountTime) currRedPacketInterval = config.getRedPacketSuccessInterval;
            ShowWaitOpen();
        }
        else currRedPacketInterval = config.getRedPacketFailInterval;
        if (playerMoney < BrickRedPacketListener.FreeOpenBalance) currRedPacketInterval = config.firstRedPacketInterval;
    }

    /// <summary>The offer panel's open button.</summary>
    public void WaitOpenHandler()
    {
        if ((lastRequestRedTime - lastReceiveRedTime).TotalSeconds > UnansweredCashSeconds)
        {
            // The last cash request went unanswered: the player already earned this packet.
            OpenRedPacket();
            return;
        }
        redPacketListener?.onOpen();
    }

    /// <summary>A rewarded video for the waiting packet starts: the server's ticket goes with the opening request.</summary>
    public void StartVideoTicket()
    {
        videoTicket = "";
        Send(new CGVideoStart(), reply => videoTicket = ((GCVideoStart)reply).ticket ?? "");
    }

    public void OpenRedPacket()
    {
        Store.SetInt(RedPacketKeys.CloseCount, 0);
        Send(new CGCash { videoTicket = videoTicket }, reply => ReceiveGCCash((GCCash)reply));
        videoTicket = "";
        lastRequestRedTime = Now;
    }

    private void ReceiveGCCash(GCCash reply)
    {
        var config = redPacketConfig!;
        Store.SetInt(RedPacketKeys.OpenAllCount, Saturating.Add(Store.GetInt(RedPacketKeys.OpenAllCount, 0), 1));
        int openCount = Store.GetInt(RedPacketKeys.OpenCount, 0);
        if (openCount != -1)
        {
            openCount = Saturating.Add(openCount, 1);
            Store.SetInt(RedPacketKeys.OpenCount, openCount);
            if (openCount == config.redPacketOpenEventNum)
            {
                DebugLog("红包领取累计达" + openCount + "次 触发事件");
                Store.SetInt(RedPacketKeys.OpenCount, -1);
                redPacketListener?.onRedPacketOpenCount();
            }
        }

        lastReceiveRedTime = Now;
        isHaveGetRedPacket = true;
        gcCash = reply;
        if (config.isADSuccessCountTime)
        {
            LastCashADTime = Now;
            currRedPacketInterval = playerMoney < BrickRedPacketListener.FreeOpenBalance
                ? config.firstRedPacketInterval : config.getRedPacketSuccessInterval;
        }
        isHaveRedCash = reply.hasRedPacket;
        if (!config.showGetEffect) SetPlayerMoney(reply.sumCash, false);
        ShowHaveOpen(reply.redMoney);
    }

    /// <summary>The offer was closed without opening; the packet stays waiting.</summary>
    private void CountDecline()
    {
        int count = Saturating.Add(Store.GetInt(RedPacketKeys.CloseCount, 0), 1);
        Store.SetInt(RedPacketKeys.CloseCount, count);
        redPacketListener?.onCloseWaitOpen();
        int limit = redPacketConfig?.redPacketCloseEventNum ?? 0;
        if (count < limit) return;
        Store.SetInt(RedPacketKeys.CloseCount, 0);
        DebugLog("触发红包连续关闭事件" + limit);
        redPacketListener?.onRedPacketCloseCount();
    }

    /// <summary>Sets the modal backdrop, running the one-shot notification of the change.</summary>
    private void ChangeMaskState(bool state)
    {
        if (mask == null) return;
        bool was = mask.ActiveSelf;
        if (was && !state) RunOnce(ref checkRedPacketCloseAction);
        else if (!was && state) RunOnce(ref checkRedPacketOpenAction);
        mask.SetActive(state);
    }

    private static void RunOnce(ref Action? action)
    {
        var run = action;
        action = null;
        run?.Invoke();
    }

    public bool isShowingRedEnvelope() => mask != null && mask.ActiveInHierarchy;
}
