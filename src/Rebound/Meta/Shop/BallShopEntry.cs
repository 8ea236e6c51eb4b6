// The shop's entry button as other screens place it, and the press that opens the shop.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

public static class BallShopEntry
{
    /// <summary>Click sound, then the shop.</summary>
    public static void Open()
    {
        Click();
        GameUIManager.GetInstance().OpenUI<BallShopWindow>();
    }

    /// <summary>A square button showing the first ball skin, already bound to <see cref="Open"/>.</summary>
    public static Button Create(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var button = Button(name, parent, "", size, position, PanelLight);
        Icon("ball", button.Transform, ImageManager.Instance?.GetSpriteByBallIndex(1), size * 0.6f, Vector2.Zero);
        button.OnClick.AddListener(Open);
        return button;
    }
}
