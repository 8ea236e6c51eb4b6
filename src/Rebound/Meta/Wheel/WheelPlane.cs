// An entry button to the lucky wheel, shown only when the game configuration opens the wheel.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using TavoGames.Config;

public class WheelPlane : Component
{
    public Button wheelBtn = null!;

    protected override void OnStart()
    {
        wheelBtn.SceneObject.SetActive(ConfigManager<BrickConfig>.Instance.GetConfig().isOpenWheel);
        wheelBtn.OnClick.AddListener(WheelEntry.Open);
    }

    /// <summary>Builds the plane with its round button under <paramref name="parent"/>.</summary>
    public static WheelPlane Create(Transform parent, Vector2 size, Vector2 position)
    {
        var so = UIObject.Create("WheelPlane", parent, size, position);
        var plane = so.AddComponent<WheelPlane>();
        plane.wheelBtn = WheelLayout.EntryButton("wheelBtn", so.Transform, size, Vector2.Zero);
        return plane;
    }
}
