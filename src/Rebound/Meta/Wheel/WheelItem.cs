// One sector of the wheel: the reward's picture and its text.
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
    }
}
