using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>The map preview's controls, as its layout wires them.</summary>
public class MapPreviewCtrl : UICtrlBase
{
    public Button playBtn = null!;
    /// <summary>The template cell, hidden; preview cells are copies of it.</summary>
    public SceneObject originBlock = null!;
    public GridLayoutGroup blockGridLayout = null!;
    public Text levelText = null!;
    /// <summary>Where unused cells are parked.</summary>
    public Transform idleTrans = null!;
}
