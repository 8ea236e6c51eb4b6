using Rebound.Engine;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// The home screen: the level map (five levels a line, level 1 at the bottom, scrolled to the newest level),
/// the endless and hundred-ball mode buttons, the diamond balance, a settings button that folds the music and
/// sound switches and the language switch out below it onto a panel, and a ball icon showing the skin in use. Opening it ends any running game's screen; starting any game closes it.
/// </summary>
public class ChoseLevelWindow : WindowBase
{
    public ChoseLevelCtrl choseLevelCtrl = null!;
    public SameItemListManager _sameItemSizeListManager = null!;
    public const int listItemShowNum = 5;
    /// <summary>Levels listed beyond the newest unlocked one.</summary>
    public const int LevelsAhead = 100;
    public float changeBallIconInterval = 1.0f;
    public float changeBallIconCount = 1.0f;
    public int currBallIconIndex = 1;
    public bool isShowSettingPlane;
    /// <summary>A fold-out animation is running; taps on the settings button meanwhile only click.</summary>
    public bool isShowSettingPlaneAnim;
    public float animTime = 0.2f;
    public float animDis = 120f;
    /// <summary>Where the sound switch starts when the fold-out closes.</summary>
    private const float SoundCloseStartY = -200f;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        GameUIManager.GetInstance().CloseUI<MainGameWindow>();
        choseLevelCtrl = (ChoseLevelCtrl)CtrlBase;
        var ctrl = choseLevelCtrl;
        if (BrickManager.Instance != null) BrickManager.Instance.isGameStart = false;
        RedPacketPlane.AddTo(ctrl.SceneObject);
        RedEnvelopeLayout.WhenCreated(cash => cash.SetIsNeedShowCashBtn(true));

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

        _sameItemSizeListManager = new SameItemListManager();
        _sameItemSizeListManager.InitData(ctrl.LevelListScrollRect, true);
        _sameItemSizeListManager.sameItemCount = listItemShowNum;

        ctrl.AddUpdateAction(() =>
        {
            changeBallIconCount += ctrl.World.Clock.DeltaTime;
            if (changeBallIconCount > changeBallIconInterval)
            {
                changeBallIconCount = 0;
                ChangeBallIcon();
            }
        });
        ctrl.AutoRelease(GameSetting.PlayerBallChangeFEvent.Subscribe(ChangeBallIcon));
        ChangeBallIcon();
        ctrl.settingBtn.OnClick.AddListener(RefreshSettingPlane);
        ctrl.languageBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            var texts = tavo.LanguageLocalizationManager.GetInstance();
            texts?.SetLanguage(tavo.LanguageLocalizationManager.NextInMenu(tavo.LanguageLocalizationManager.Current));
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
        int count = ListedLevelCount(player.PlayerMaxLevel);
        for (int i = 0; i < count; i++)
            _sameItemSizeListManager.AddListItem(new ListData(LevelChoseListItem.TemplatePath, LevelChoseListItem.Length, LevelChoseListItem.OtherLength));
        _sameItemSizeListManager.InitList();
        _sameItemSizeListManager.JumpOneColumn(player.PlayerMaxLevel - 1);
    }

    /// <summary>Empties the map: its items go back to the pool, the content rewinds and the entries are dropped.</summary>
    public void ClearList()
    {
        _sameItemSizeListManager.ClearList();
        _sameItemSizeListManager.ClearContent();
        _sameItemSizeListManager.ClearData();
    }

    /// <summary>Folds the music and sound switches out below the settings button, or back behind it.</summary>
    public void RefreshSettingPlane()
    {
        ScreenKit.Click();
        if (isShowSettingPlaneAnim) return;
        var ctrl = choseLevelCtrl;
        var music = ctrl.musicBtn.Transform;
        var sound = ctrl.soundBtn.Transform;
        var language = ctrl.languageBtn.Transform;
        isShowSettingPlane = !isShowSettingPlane;
        isShowSettingPlaneAnim = true;
        if (isShowSettingPlane)
        {
            ctrl.settingPlane.SetActive(true);
            var home = ctrl.settingBtn.Transform.LocalPosition;
            music.LocalPosition = home;
            sound.LocalPosition = home;
            language.LocalPosition = home;
            music.LocalMoveYTo(-animDis, animTime).SetLink(ctrl.SceneObject).OnComplete(() =>
            {
                sound.LocalPosition = music.LocalPosition;
                language.LocalPosition = music.LocalPosition;
                language.LocalMoveYTo(-3 * animDis, animTime).SetLink(ctrl.SceneObject);
                sound.LocalMoveYTo(-2 * animDis, animTime).SetLink(ctrl.SceneObject).OnComplete(() => isShowSettingPlaneAnim = false);
            });
        }
        else
        {
            sound.LocalPosition = sound.LocalPosition with { Y = SoundCloseStartY };
            language.LocalMoveYTo(-animDis, animTime).SetLink(ctrl.SceneObject);
            sound.LocalMoveYTo(-animDis, animTime).SetLink(ctrl.SceneObject).OnComplete(() =>
            {
                sound.LocalMoveYTo(0, animTime).SetLink(ctrl.SceneObject);
                language.LocalMoveYTo(0, animTime).SetLink(ctrl.SceneObject);
                music.LocalMoveYTo(0, animTime).SetLink(ctrl.SceneObject).OnComplete(() =>
                {
                    isShowSettingPlaneAnim = false;
                    ctrl.settingPlane.SetActive(false);
                });
            });
        }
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

    public void RefreshMusicState()
    {
        var ctrl = choseLevelCtrl;
        SetSwitchSprite(ctrl.musicBtn, GameSetting.IsMusicMute ? ctrl.NoMuiscSprite : ctrl.HaveMusicSprite);
    }

    public void RefreshSoundState()
    {
        var ctrl = choseLevelCtrl;
        SetSwitchSprite(ctrl.soundBtn, GameSetting.IsSoundMute ? ctrl.NoSoundSprite : ctrl.HaveSoundSprite);
    }

    private static void SetSwitchSprite(Rebound.Engine.UI.Button button, Rebound.Engine.Rendering.Sprite sprite)
    {
        if (button.TargetGraphic is Image image) image.Sprite = sprite;
    }

    /// <summary>The header's ball shows the skin in use (never one the player does not own).</summary>
    public void ChangeBallIcon()
    {
        var images = ImageManager.Instance;
        if (images == null) return;
        currBallIconIndex = PlayerDataManager.Instance.currUseBall;
        if (currBallIconIndex < 1 || currBallIconIndex > images.GetBallSkinLength()) currBallIconIndex = 1;
        choseLevelCtrl.ballIcon.Sprite = images.GetSpriteByBallIndex(currBallIconIndex);
    }
}
