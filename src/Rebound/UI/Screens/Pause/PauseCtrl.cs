using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>The pause window's controls, as its layout wires them.</summary>
public class PauseCtrl : UICtrlBase
{
    public Button musicSwitchBtn = null!, soundSwitchBtn = null!;
    public Text musicSwitchText = null!, SoundSwitchText = null!;
    /// <summary>The switches' pictures: the note or the speaker, crossed out when muted.</summary>
    public Image musicSwitchIcon = null!, soundSwitchIcon = null!;
    public Button mainBtn = null!, restartBtn = null!, goonBtn = null!, closeBtn = null!;
    /// <summary>A hidden tuning slider for the bounce-sound spacing.</summary>
    public Slider SoundSlider = null!;
}
