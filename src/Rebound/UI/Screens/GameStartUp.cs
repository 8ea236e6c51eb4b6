using Config;
using TavoGames.ad;
using TavoGames.Config;

/// <summary>
/// Connects play, the player record and the configuration loader to the layers above them, so that none of them
/// names a window, the toast, the ads or the cash-reward feature: the screens play opens, the toast for a purchase
/// the store refused, the packet that takes the pointer and is offered after a row advance, and the ads and the
/// cash reward started by the configuration. Runs when the game scene is built, before its managers wake;
/// connecting again changes nothing.
/// </summary>
public static class GameStartUp
{
    public static void Connect()
    {
        BrickManager.Screens = GameScreens.Instance;
        BallManager.PointerTaken = IsShowingRedPacket;
        PlayerDataManager.NotEnoughDiamonds -= ShowNotEnoughDiamonds;
        PlayerDataManager.NotEnoughDiamonds += ShowNotEnoughDiamonds;
        BlockManager.RowAdvanceSettled -= CheckRedPacket;
        BlockManager.RowAdvanceSettled += CheckRedPacket;
        GameConfigManager.LoaderStarting -= PrepareAds;
        GameConfigManager.LoaderStarting += PrepareAds;
        GameConfigManager.ConfigArrived -= InitAds;
        GameConfigManager.ConfigArrived += InitAds;
        GameConfigManager.RedPacketOpened -= StartRedPacket;
        GameConfigManager.RedPacketOpened += StartRedPacket;
    }

    private static void ShowNotEnoughDiamonds() => TipsManager.ShowTips(Loc.T("tip_not_enough_diamonds"));

    private static bool IsShowingRedPacket() => RedEnvelopeManager.Instance?.isShowingRedEnvelope() == true;

    private static void CheckRedPacket() => RedEnvelopeManager.Instance?.CheckRedPacket();

    private static void PrepareAds() => AdManager.Instance?.PreProcess();

    private static void InitAds(BrickConfig config) => AdManager.Instance?.InitAd(config.adConfigs, config);

    private static void StartRedPacket(RedPacketConfig config)
    {
        // A layer still to be built (after start) is built now: the configuration turns the feature on.
        var manager = RedEnvelopeManager.Instance ?? RedEnvelopeLayout.CreatePending();
        if (manager == null) return;
        BackendSettings.ApplyTo(config);
        manager.Init(config, new BrickRedPacketListener());
        manager.Show();
        // With cash rewards on, the wheel's spins come from the same server.
        ServerWheelSpinService.Use(manager);
    }
}
