// One sector of the wheel: the reward's picture and its text. Both read upright wherever the turning wheel
// carries the sector: on the lower half they are turned half a turn about their own centres.
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

public class WheelItem : Component
{
    public Image icon = null!;
    public Text num = null!;

    public void SetData(Sprite? sprite, string desc)
    {
        icon.Sprite = sprite;
        icon.Enabled = sprite != null;
        num.Content = desc;
        KeepUpright();
    }

    protected override void OnLateUpdate() => KeepUpright();

    /// <summary>Turns the picture and the text half a turn while the sector points into the wheel's lower half.</summary>
    public void KeepUpright()
    {
        if (num == null || icon == null) return;
        float flip = IsOnLowerHalf(Transform.Rotation) ? 180f : 0f;
        num.Transform.LocalRotation = flip;
        icon.Transform.LocalRotation = flip;
    }

    /// <summary>A sector turned by <paramref name="degrees"/> from straight up points below the wheel's centre line.</summary>
    public static bool IsOnLowerHalf(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        return a > 90f && a < 270f;
    }
}
