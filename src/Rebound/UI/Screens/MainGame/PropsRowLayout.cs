using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using static ScreenKit;

/// <summary>
/// The six prop buttons of the in-game screen's bottom band: each a tile with the prop's picture and a
/// badge that shows either the owned count or the diamond price.
/// </summary>
internal static class PropsRowLayout
{
    public static readonly Vector2 TileSize = new(140, 140);
    public const float Spacing = 24f;
    public static readonly Vector2 RowSize = new(6 * 140 + 5 * Spacing, 170);

    public static RectTransform Build(Transform parent)
    {
        var row = UIObject.Create("PropsList", parent, RowSize, Vector2.Zero);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        foreach (var type in Enum.GetValues<PropsType>()) Tile(row.Transform, type);
        return row.Rect();
    }

    private static PropsItem Tile(Transform parent, PropsType type)
    {
        var button = Button("prop" + type, parent, "", TileSize, Vector2.Zero, PanelLight);
        var sprite = SpriteBook.Get(ArtCatalog.PropId((int)type + 1));
        Icon("icon", button.Transform, sprite, TileSize * 0.72f, new Vector2(0, 8));
        var item = button.SceneObject.AddComponent<PropsItem>();
        item.propsType = type;
        item.clickBtn = button;

        // Owned: a green count badge in the lower right corner.
        var free = Box("freeObj", button.Transform, new Vector2(86, 44), new Vector2(36, -58), Green);
        item.freeObj = free.SceneObject;
        item.freeCountText = Label("freeCountText", free.Transform, "X 0", 30, new Vector2(86, 44), Vector2.Zero, Navy);

        // None owned: the price in diamonds along the bottom edge.
        var charge = Box("chargeObj", button.Transform, new Vector2(120, 44), new Vector2(0, -58), Navy);
        item.chargeObj = charge.SceneObject;
        Icon("diamond", charge.Transform, SpriteBook.Get(ArtCatalog.Diamond), new Vector2(36, 36), new Vector2(-34, 0));
        item.pieceText = Label("pieceText", charge.Transform, "", 30, new Vector2(70, 44), new Vector2(18, 0), Yellow);
        charge.SceneObject.SetActive(false);
        return item;
    }
}
