// Walks every screen and state a player meets, in turn, and hands each one to a capture step: the window
// saves a picture of it (the screen tour), the headless host checks its layout. Both run the same walk, so
// what the check passes is what the pictures show.
using System.Collections;
using System.Numerics;
using Rebound.Engine;
using tavo.uiframework;

public sealed class ScreenTour : Component
{
    /// <summary>Frames a state is given to settle (open animations are 0.3 s, panels 0.5 s).</summary>
    public const int SettleFrames = 50;

    /// <summary>Called once per state with its name, after it has settled; the walk goes on a frame later.</summary>
    public Action<string> Capture = _ => { };

    /// <summary>Called when every state has been captured.</summary>
    public Action Done = () => { };

    /// <summary>The cash-reward server the panels talk to; none walks them without a login.</summary>
    public string? CashServerUrl;

    /// <summary>
    /// The play stream's seed for the walk: its games (the gifts on the boards, what the shots and props win) are
    /// the same every time, so the states captured, and what the layout check sees in them, are too.
    /// </summary>
    public int Seed = 1;

    /// <summary>The states in the order they are walked, for listings and tests.</summary>
    public List<string> Walked { get; } = new();

    private static GameUIManager UI => GameUIManager.GetInstance();

    protected override void OnStart() => StartRoutine(Walk());

    private IEnumerator Shot(string name)
    {
        for (int i = 0; i < SettleFrames; i++) yield return null;
        Walked.Add(name);
        Capture(name);
        yield return null;
        yield return null;
    }

    /// <summary>Opens a window over the current screen, captures it and closes it again.</summary>
    private IEnumerator Popup<T>(string name) where T : WindowBase
    {
        UI.OpenUI<T>();
        yield return Shot(name);
        UI.CloseUI<T>();
    }

    private IEnumerator Walk()
    {
        Rng.Shared = new Rng(Seed);
        var brick = BrickManager.Instance!;
        var player = PlayerDataManager.Instance;

        yield return Shot("level-select-1");
        UI.GetUI<ChoseLevelWindow>()?.RefreshSettingPlane();
        yield return Shot("level-select-settings");
        UI.GetUI<ChoseLevelWindow>()?.RefreshSettingPlane();
        yield return Popup<BallShopWindow>("shop");
        yield return Popup<WheelWindow>("wheel");
        yield return Shot("level-select-back");
        DesktopKeys.Back();
        yield return Shot("quit-confirm");
        DesktopKeys.Back();

        brick.StartLevel(1);
        UI.CloseUI<ChoseLevelWindow>();
        yield return Shot("map-preview");
        UI.GetUI<MapPreviewWindow>()?.startGame();
        yield return Shot("play-idle");
        var balls = BallManager.Instance!;
        balls.Shoot(balls.ballStartPos + new Vector2(1.2f, 4f));
        for (int i = 0; i < 12; i++) yield return null;
        Walked.Add("play-mid-shot");
        Capture("play-mid-shot");
        yield return null;
        yield return WaitForRest();

        // A full board, so that no prop ends the game.
        brick.EndGame();
        brick.StartLevel(PropsLevel);
        for (int i = 0; i < 30; i++) yield return null;
        UI.GetUI<MapPreviewWindow>()?.startGame();
        for (int i = 0; i < 30; i++) yield return null;
        foreach (var type in Enum.GetValues<PropsType>())
        {
            var item = FindProp(type);
            if (item == null) continue;
            player.AddProps(type, 1);
            item.RefreshBtn();
            item.isCanUse = true;
            item.OnClick();
            for (int i = 0; i < 20; i++) yield return null;
            Walked.Add("prop-" + type);
            Capture("prop-" + type);
            yield return null;
            yield return WaitForRest();
        }

        CloseResults();
        yield return Popup<PauseWindow>("pause");
        yield return Popup<GameWinWindow>("win");
        yield return Popup<LoseChanceWindow>("second-chance");
        yield return Popup<GameLoseWindow>("lose");

        // Each mode is started from level select, as a player does: the in-game screen opens for that mode.
        foreach (var (mode, state) in new[] { (GameMode.Infinite, "endless"), (GameMode.Hundred, "hundred") })
        {
            brick.OpenChoseLevel();
            GameUIManager.GetInstance().CloseUI<ChoseLevelWindow>();
            brick.gameMode = mode;
            brick.StartGame();
            yield return Shot(state);
        }

        player.PlayerMaxLevel = 4000;
        brick.OpenChoseLevel();
        yield return Shot("level-select-4000");

        if (CashServerUrl != null) yield return CashPanels();
        Done();
    }

    private IEnumerator CashPanels()
    {
        var cash = RedEnvelopeManager.Instance;
        if (cash == null) yield break;
        cash.Init(new TavoGames.Config.RedPacketConfig { isOpenRedEnvelope = true, redPacketServerUrl = [CashServerUrl!] }, new BrickRedPacketListener());
        cash.Show();
        cash.SetIsNeedShowCashBtn(true);
        for (int i = 0; i < 120 && !cash.IsLoginSuccess; i++) yield return null;
        yield return Shot("cash-level-select");
        yield return Popup<WheelWindow>("cash-under-wheel");
        cash.ShowWaitOpen();
        yield return Shot("cash-offer");
        cash.CloseRedEnvelope();
        for (int i = 0; i < 20; i++) yield return null;
        cash.ShowHaveOpen(0.3f);
        yield return Shot("cash-opened");
        cash.CloseRedEnvelope();
        for (int i = 0; i < 20; i++) yield return null;
        cash.GetCashHandler();
        yield return Shot("cash-balance");
        cash.OpenCashTips();
        yield return Shot("cash-withdraw");
        // Closing the notice goes back to the balance panel, which closes in turn.
        cash.CloseCashTips();
        for (int i = 0; i < 30; i++) yield return null;
        // The withdrawal form comes up once the balance reaches the limit.
        int limit = cash.CashLimit;
        cash.SetCashLimit(0);
        cash.OpenCashTips();
        yield return Shot("cash-form");
        cash.CloseInfo();
        cash.SetCashLimit(limit);
        for (int i = 0; i < 30; i++) yield return null;
        cash.CloseRedEnvelope();
        for (int i = 0; i < 30; i++) yield return null;
        BrickManager.Instance!.StartLevel(2);
        UI.CloseUI<ChoseLevelWindow>();
        for (int i = 0; i < 30; i++) yield return null;
        UI.GetUI<MapPreviewWindow>()?.startGame();
        yield return Shot("cash-play");
        yield return Popup<GameWinWindow>("cash-under-win");
    }

    /// <summary>A level whose board is full enough that no prop clears it.</summary>
    public const int PropsLevel = 60;

    private static void CloseResults()
    {
        UI.CloseUI<GameWinWindow>();
        UI.CloseUI<LoseChanceWindow>();
        UI.CloseUI<GameLoseWindow>();
    }

    private static IEnumerator WaitForRest()
    {
        for (int i = 0; i < 60 * 40 && !(BallManager.Instance?.isBallFlyOver ?? true); i++) yield return null;
        for (int i = 0; i < 60; i++) yield return null;
    }

    private static PropsItem? FindProp(PropsType type)
    {
        var hud = UI.GetUI<MainGameWindow>();
        if (hud == null) return null;
        foreach (var child in hud.mainGameCtrl.PropsList.Children)
            if (child.SceneObject.GetComponent<PropsItem>() is { } item && item.propsType == type) return item;
        return null;
    }
}
