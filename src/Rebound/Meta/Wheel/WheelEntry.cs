// The wheel's entry button as other screens place it, and the press that opens the wheel.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

public static class WheelEntry
{
    /// <summary>Click sound, then the wheel.</summary>
    public static void Open()
    {
        ScreenKit.Click();
        GameUIManager.GetInstance().OpenUI<WheelWindow>();
    }

    /// <summary>A round wheel button, already bound to <see cref="Open"/> (shown whatever the configuration says).</summary>
    public static Button Create(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var button = WheelLayout.EntryButton(name, parent, size, position);
        button.OnClick.AddListener(Open);
        return button;
    }
}
