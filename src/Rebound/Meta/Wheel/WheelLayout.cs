// Layout "UI/WheelWindow": a card with the rim and its lights, the turning sector disc, the fixed pointer and
// result highlight, the spin button in the hub, the spins-left line and a close button.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

/// <summary>
/// Builds the wheel window's object tree in code and hands its parts to WheelWindow through the
/// WheelCtrl fields. Register ties Build to the template path; Build lays out the card and calls
/// BuildSector for each sector. Only the disc and its sector children turn, while rim, highlight,
/// pointer and hub are siblings that stay still. WheelWindow finds lights and sectors by child
/// order, so the order of creation matters. EntryButton stands apart and serves the screens that
/// lead to the wheel.
/// </summary>
public static class WheelLayout
{
    /// <summary>
    /// Even, so that odd and even lights, which WheelWindow switches in opposite phase, still
    /// alternate where the ring closes.
    /// </summary>
    public const int LightCount = 16;
    public static readonly Vector2 WheelCentre = new(0, 80);

    /// <summary>Registers the wheel window's layout.</summary>
    public static void Register() => Resources.RegisterTemplate("UI/" + nameof(WheelWindow), Build);

    public static SceneObject Build(Transform? parent)
    {
        var (root, ctrl) = Root<WheelCtrl>(nameof(WheelWindow), parent, EWindowPriority.UILayer40, animated: true, mask: true);
        var card = Box("Panel", root.Transform, new Vector2(980, 1420), Vector2.Zero, Panel, raycast: true);
        var t = card.Transform;
        Label("title", t, "", 80, new Vector2(600, 120), new Vector2(0, 600)).Bind("wheel_title");
        ctrl.closeBtn = Button("closeBtn", t, "X", new Vector2(100, 100), new Vector2(420, 630), Pink, 52);

        // The lights become children of this image, and WheelWindow skips index 0 of the images it
        // collects here because that is the rim itself.
        var rim = Icon("lightList", t, WheelArt.Rim, new Vector2(WheelArt.RimSize, WheelArt.RimSize), WheelCentre);
        ctrl.lightList = rim.SceneObject;
        ctrl.HaveLightSprite = WheelArt.LightOn;
        ctrl.NoLightSprite = WheelArt.LightOff;
        // Mean of the radii 440 and 390, plus 1, gives 416; lights 40 wide then cover 396 to 436,
        // inside the gold band from 394 to 439.
        float lightRadius = (WheelArt.RimSize + WheelArt.WheelSize) / 4 + 1;
        for (int i = 0; i < LightCount; i++)
        {
            // Half a step of 11.25 degrees leaves the top free for the pointer, with lights at
            // 11.25 and 348.75 on either side. Here y points up, so the cosine is not negated as
            // it is in WheelArt.
            float a = (360f / LightCount * i + 11.25f) * MathF.PI / 180f;
            Icon("light" + i, rim.Transform, WheelArt.LightOff, new Vector2(40, 40), new Vector2(MathF.Sin(a), MathF.Cos(a)) * lightRadius);
        }

        var wheel = Icon("wheelItemList", t, WheelArt.Disc, new Vector2(WheelArt.WheelSize, WheelArt.WheelSize), WheelCentre);
        ctrl.wheelItemList = wheel.SceneObject;
        for (int i = 0; i < WheelTable.SectorCount; i++) BuildSector(i, wheel.Transform);

        // Kept outside the turning wheel so it stays over the top sector; WheelWindow hides it on
        // load and shows it when a turn ends.
        ctrl.getTips = Icon("getTips", t, WheelArt.Highlight, new Vector2(WheelArt.WheelSize, WheelArt.WheelSize), WheelCentre);
        // The centre lies 410 above the wheel's, so the downward tip reaches slightly into the top
        // sector.
        Icon("pointer", t, WheelArt.Pointer, new Vector2(90, 108), WheelCentre + new Vector2(0, WheelArt.WheelSize / 2 + 20));

        var hub = Icon("playBtn", t, DiscSprite, new Vector2(220, 220), WheelCentre, Orange);
        hub.RaycastTarget = true;
        ctrl.playBtn = hub.SceneObject.AddComponent<Button>();
        ctrl.playBtn.TargetGraphic = hub;
        ctrl.playBtn.Transition = PressTransition.Scale;
        Label("Label", hub.Transform, "", 64, new Vector2(200, 100), Vector2.Zero).Bind("wheel_spin");

        // Left empty here; WheelWindow.RefreshCount binds the text.
        ctrl.countText = Label("countText", t, "", 52, new Vector2(700, 90), new Vector2(0, -450), Yellow);
        Label("hint", t, "", 38, new Vector2(900, 70), new Vector2(0, -550), SoftInk).Bind("wheel_hint");
        return root;
    }

    private static void BuildSector(int i, Transform wheel)
    {
        var so = UIObject.Create("WheelItem" + i, wheel, new Vector2(WheelArt.WheelSize, WheelArt.WheelSize), Vector2.Zero);
        // The box shares the wheel's centre, so turning it swings icon and text around the hub:
        // sector 2, at -90, carries its icon from (0, 270) to (270, 0).
        so.Transform.LocalRotation = WheelTable.rotateEulers[i];
        var item = so.AddComponent<WheelItem>();
        item.icon = Icon("icon", so.Transform, null, new Vector2(110, 110), new Vector2(0, 270));
        item.num = Label("num", so.Transform, "", 44, new Vector2(200, 60), new Vector2(0, 180));
    }

    /// <summary>A round wheel button, for the wheel plane and the level-select header.</summary>
    public static Button EntryButton(string name, Transform parent, Vector2 size, Vector2 position)
    {
        // No click action is attached here; WheelEntry.Create and WheelPlane each add
        // WheelEntry.Open themselves.
        var bg = Box(name, parent, size, position, PanelLight, raycast: true);
        var button = bg.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.Transition = PressTransition.Scale;
        Icon("icon", bg.Transform, WheelArt.EntryIcon, size * 0.62f, Vector2.Zero);
        return button;
    }
}
