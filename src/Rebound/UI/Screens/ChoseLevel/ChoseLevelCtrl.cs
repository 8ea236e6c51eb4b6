using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>The level-select screen's controls, as its layout wires them.</summary>
public class ChoseLevelCtrl : UICtrlBase
{
    public ScrollRect LevelListScrollRect = null!;
    /// <summary>Folds the music and sound switches out below it, and back.</summary>
    public Button settingBtn = null!;
    public Button soundBtn = null!, musicBtn = null!;
    /// <summary>The language switch in the fold-out: shows the game's language, a tap moves to the next one.</summary>
    public Button languageBtn = null!;
    public Button unLimitedModelBtn = null!, hundredBallModelBtn = null!;
    public Button ballShopBtn = null!, wheelBtn = null!;
    /// <summary>A rectangle stretched over the area the level list should fill.</summary>
    public RectTransform listFakerRect = null!;
    public Sprite HaveMusicSprite = null!, NoMuiscSprite = null!, HaveSoundSprite = null!, NoSoundSprite = null!;
    /// <summary>The skin in use.</summary>
    public Image ballIcon = null!;
    /// <summary>The diamond balance in the header.</summary>
    public DiamondPlane diamondPlane = null!;
    /// <summary>The panel behind the unfolded music and sound switches; shown only while they are out.</summary>
    public SceneObject settingPlane = null!;
}
