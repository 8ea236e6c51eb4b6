using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// One level button of the level map. Rows of five run in a snake: 1–5 left to right, 6–10 right to left, and
/// so on, with an arrow toward the next level. The newest unlocked level pulses and shows no stars, lower ones
/// show their stars, higher ones are locked.
/// </summary>
public class LevelChoseListItem : Component, IListItem
{
    public const string TemplatePath = "Prefabs/LevelChoseListItem";
    public const float Length = 220f, OtherLength = 215f;
    public const int PerRow = 5;

    public SceneObject lockObj = null!, unLockObj = null!;
    public Image LeftArrowImg = null!, RightArrowImg = null!, TopArrowImg = null!;
    public Text levelText = null!;
    public Image star1 = null!, star2 = null!, star3 = null!;
    public Button startGameBtn = null!;
    public SceneObject currChoseEffect = null!;
    public Image choseCircle1 = null!, choseCircle2 = null!;
    public int levelNum;
    public PlayerLevelData? _playerLevelData;
    public Sequence? choseEffectAnim;
    public float choseEffectDuration = 0.55f;
    /// <summary>Steps a second of the current level's ring.</summary>
    public const float RingSteps = 12f;
    public Image? currArrowImg;
    public ListData? _listData;
    public bool _isInPool;

    public SceneObject GetSceneObj() => SceneObject;
    public ListData? listData { get => _listData; set => _listData = value; }
    public bool isInPool { get => _isInPool; set => _isInPool = value; }

    /// <summary>The level shown by list entry <paramref name="i"/>: odd rows run right to left.</summary>
    public static int LevelOfIndex(int i)
    {
        int row = i / PerRow;
        return row % 2 == 0 ? i + 1 : row * PerRow - i % PerRow + PerRow;
    }

    public void BlindUI()
    {
        if (_listData == null) return;
        int index = _listData.index;
        int row = index / PerRow;
        LeftArrowImg.Enabled = false;
        RightArrowImg.Enabled = false;
        TopArrowImg.Enabled = false;
        levelNum = LevelOfIndex(index);
        currArrowImg = levelNum % PerRow == 0 ? TopArrowImg : row % 2 == 1 ? LeftArrowImg : RightArrowImg;
        // The last level leads nowhere: no arrow out of it.
        currArrowImg.Enabled = levelNum < GameSetting.MaxLevel;
        levelText.Content = levelNum.ToString(CultureInfo.InvariantCulture);

        var player = PlayerDataManager.Instance;
        int maxLevel = player.PlayerMaxLevel;
        if (levelNum == maxLevel)
        {
            currChoseEffect.SetActive(true);
            choseEffectAnim ??= BuildChoseEffect();
            choseEffectAnim.Play();
        }
        else currChoseEffect.SetActive(false);

        unLockObj.SetActive(false);
        lockObj.SetActive(false);
        startGameBtn.OnClick.RemoveAllListeners();
        int level = levelNum;
        startGameBtn.OnClick.AddListener(() =>
        {
            ScreenKit.Click();
            BrickManager.Instance?.StartLevel(level);
            GameUIManager.GetInstance().CloseUI<ChoseLevelWindow>();
        });

        var images = ImageManager.Instance;
        if (levelNum > maxLevel)
        {
            lockObj.SetActive(true);
            currArrowImg.Sprite = images?.haveLockArrowSprite;
            // A locked level cannot be started.
            startGameBtn.Interactable = false;
            return;
        }
        startGameBtn.Interactable = true;
        unLockObj.SetActive(true);
        currArrowImg.Sprite = images?.unLockArrowSprite;
        int stars = 0;
        if (levelNum != maxLevel)
        {
            _playerLevelData = player.GetPlayerHaveLevelData(levelNum);
            stars = _playerLevelData?.starNum ?? 0;
        }
        star1.Enabled = stars >= 1;
        star2.Enabled = stars >= 2;
        star3.Enabled = stars >= 3;
    }

    private Sequence BuildChoseEffect()
    {
        var c1 = choseCircle1.Transform;
        var c2 = choseCircle2.Transform;
        c1.LocalScale = new System.Numerics.Vector3(0.8f);
        c2.LocalScale = new System.Numerics.Vector3(0.8f);
        float d = choseEffectDuration;
        var seq = Tween.Sequence();
        seq.Append(c2.ScaleTo(1.1f, 2 * d));
        seq.Join(c1.ScaleTo(0.95f, 0.7f * d));
        seq.Insert(0.7f * d, c1.ScaleTo(0.8f, 1.3f * d));
        seq.SetLoops(-1);
        // The idle screen's one motion: stepped, so the frames between steps repeat and are not drawn again.
        seq.SetStepRate(RingSteps);
        seq.SetLink(SceneObject);
        return seq;
    }
}
