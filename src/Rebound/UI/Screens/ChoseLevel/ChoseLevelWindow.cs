using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// The home screen: the level map (five levels a line, level 1 at the bottom, scrolled to the newest level),
/// the endless and hundred-ball mode buttons, the sound and music switches and a ball icon that cycles
/// through the skins. Opening it ends any running game's screen; starting any game closes it.
/// </summary>
public class ChoseLevelWindow : WindowBase
{
    public ChoseLevelCtrl choseLevelCtrl = null!;
    public LevelListView _sameItemSizeListManager = null!;
    public const int listItemShowNum = 5;
    /// <summary>Levels listed beyond the newest unlocked one.</summary>
    public const int LevelsAhead = 100;
    public float changeBallIconInterval = 1.0f;
    public float changeBallIconCount = 1.0f;
    public int currBallIconIndex = 1;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        GameUIManager.GetInstance().CloseUI<MainGameWindow>();
        choseLevelCtrl = (ChoseLevelCtrl)CtrlBase;
        var ctrl = choseLevelCtrl;
        if (BrickManager.Instance != null) BrickManager.Instance.isGameStart = false;
        RedPacketPlane.AddTo(ctrl.SceneObject);
        RedEnvelopeManager.Instance?.SetIsNeedShowCashBtn(true);

        RefreshMusicState();
        RefreshSoundState();
        ctrl.musicBtn.OnClick.AddListener(() =>
        {
            GameSetting.IsMusicMute = !GameSetting.IsMusicMute;
            RefreshMusicState();
        });
        ctrl.soundBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            GameSetting.IsSoundMute = !GameSetting.IsSoundMute;
            RefreshSoundState();
        });

        var faker = ctrl.listFakerRect.Rect;
        ctrl.LevelListScrollRect.Rect().SizeDelta = new System.Numerics.Vector2(faker.Width, faker.Height);

        ctrl.hundredBallModelBtn.OnClick.AddListener(() => StartMode(GameMode.Hundred));
        ctrl.unLimitedModelBtn.OnClick.AddListener(() => StartMode(GameMode.Infinite));

        _sameItemSizeListManager = new LevelListView(ctrl.LevelListScrollRect);

        ctrl.AddUpdateAction(() =>
        {
            changeBallIconCount += ctrl.World.Clock.DeltaTime;
            if (changeBallIconCount > changeBallIconInterval)
            {
                changeBallIconCount = 0;
                ChangeBallIcon();
            }
        });
        InitList();
    }

    /// <summary>How many levels the map lists for a player whose newest level is <paramref name="playerMaxLevel"/>.</summary>
    public static int ListedLevelCount(int playerMaxLevel)
    {
        int n = playerMaxLevel + LevelsAhead;
        n = (n + listItemShowNum - 1) / listItemShowNum * listItemShowNum;
        return Math.Min(n, GameSetting.MaxLevel);
    }

    public void InitList()
    {
        var player = PlayerDataManager.Instance;
        player.RefreshPlayerHaveData();
        _sameItemSizeListManager.SetCount(ListedLevelCount(player.PlayerMaxLevel));
        _sameItemSizeListManager.JumpTo(player.PlayerMaxLevel - 1);
    }

    private static void StartMode(GameMode mode)
    {
        ScreenKit.Click();
        var brick = BrickManager.Instance;
        if (brick == null) return;
        brick.gameMode = mode;
        brick.StartGame();
        SoundManager.Instance?.PlaySound(SoundManager.gamestart, 1f);
        GameUIManager.GetInstance().CloseUI<ChoseLevelWindow>();
    }

    public void RefreshMusicState() => SetSwitchLook(choseLevelCtrl.musicBtn, !GameSetting.IsMusicMute);

    public void RefreshSoundState() => SetSwitchLook(choseLevelCtrl.soundBtn, !GameSetting.IsSoundMute);

    // A muted switch is drawn faded.
    private static void SetSwitchLook(Rebound.Engine.UI.Button button, bool on)
    {
        if (button.TargetGraphic is { } g) g.Color = on ? ScreenKit.Blue : ScreenKit.Locked;
    }

    public void ChangeBallIcon()
    {
        var images = ImageManager.Instance;
        if (images == null) return;
        choseLevelCtrl.ballIcon.Sprite = images.GetSpriteByBallIndex(currBallIconIndex);
        currBallIconIndex++;
        if (currBallIconIndex > images.GetBallSkinLength()) currBallIconIndex = 1;
    }
}
