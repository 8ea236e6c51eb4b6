using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// The small in-game panel that counts the super-aim time down as "mm:ss". It is shown exactly while the
/// launcher's super-aim time is zero or more, and follows every change of it.
/// </summary>
public class AimPlane : UIFEventAutoRelease
{
    public Text? countTimer;
    public SceneObject? allChild;

    protected override void OnAwake() => AutoRelease(GameSetting.SuperAimChangeEvent.Subscribe(Refresh));

    protected override void OnStart() => Refresh();

    public void Refresh()
    {
        float time = BallManager.Instance?.SuperAimTime ?? -1f;
        allChild?.SetActive(time >= 0);
        if (countTimer != null) countTimer.Content = FormatTime(time);
    }

    /// <summary>Minutes and seconds of a time span, two digits each, the seconds truncated; hours drop out.</summary>
    public static string FormatTime(float seconds)
    {
        long whole = seconds > 0 ? (long)Math.Floor(seconds) : 0;
        long minutes = whole / 60 % 60, secs = whole % 60;
        return minutes.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" +
               secs.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
