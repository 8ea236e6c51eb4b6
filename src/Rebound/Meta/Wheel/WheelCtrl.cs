// The wheel window's controls, as its layout wires them.
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;

public class WheelCtrl : UICtrlBase
{
    /// <summary>The turning wheel; its <see cref="WheelItem"/> children are the sectors in child order.</summary>
    public SceneObject wheelItemList = null!;
    /// <summary>The rim: its own image first, then the lights.</summary>
    public SceneObject lightList = null!;
    public Sprite HaveLightSprite = null!, NoLightSprite = null!;
    public Button playBtn = null!, closeBtn = null!;
    /// <summary>Marks the sector that was won.</summary>
    public Image getTips = null!;
    public Text countText = null!;
}
