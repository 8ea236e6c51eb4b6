/*
 * Builds the preview card and stores its parts in MapPreviewCtrl, which MapPreviewWindow reads
 * when it opens. Blocks are drawn with cells that the window moves from an inactive holder to the
 * grid and puts back before each redraw. BuildCell makes the stocked cells, the hidden template
 * and the registered template alike, so a cell copied later matches those made here.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;
using tavo.uiframework;
using static ScreenKit;

/// <summary>Layout "UI/MapPreviewWindow": a card with the level title, the miniature grid of 11 columns and the start button.</summary>
internal static class MapPreviewWindowLayout
{
    public const string CellPath = "Prefabs/MapPreviewCell";
    /// <summary>
    /// The window takes Cell, through the grid's CellSize, as the largest size. A row step is 64 +
    /// 4 = 68, so 14 rows need 952 and keep it, while 15 need 1020, over the limit of 1000, and
    /// shrink to 1000 / 15 - 4, about 62.7.
    /// </summary>
    public const float Cell = 64f, Gap = 4f;
    /// <summary>Cells made with the layout, idle, so a preview of up to a full board makes none when it opens.</summary>
    public const int StockCells = GameSetting.ShowMapWidth * GameSetting.ShowMapHeight;

    public static SceneObject Build(Transform? parent)
    {
        var (root, ctrl) = Root<MapPreviewCtrl>(nameof(MapPreviewWindow), parent, EWindowPriority.UILayer30, animated: true, mask: true);
        var card = Box("Panel", root.Transform, new Vector2(900, 1500), Vector2.Zero, Panel, raycast: true);
        var t = card.Transform;
        ctrl.levelText = Label("levelText", t, "", 80, new Vector2(700, 120), new Vector2(0, 650));

        var board = Box("board", t, new Vector2(11 * (Cell + Gap) + 36, 1040), new Vector2(0, 40), Navy);
        var gridObj = UIObject.Create("blockGridLayout", board.Transform, new Vector2(11 * (Cell + Gap), 1000), Vector2.Zero);
        var grid = gridObj.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(Cell, Cell);
        grid.Spacing = new Vector2(Gap, Gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = GameSetting.ShowMapWidth;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        ctrl.blockGridLayout = grid;

        var idle = UIObject.Create("idleTrans", t);
        // The holder is inactive, so stocked cells stay out of sight until the window moves them
        // under the grid.
        idle.SetActive(false);
        ctrl.idleTrans = idle.Transform;
        for (int i = 0; i < StockCells; i++) BuildCell(idle.Transform).Name += "(Clone)";
        var holder = UIObject.Create("originHolder", t);
        ctrl.originBlock = BuildCell(holder.Transform);

        ctrl.playBtn = Button("playBtn", t, "ui_start", new Vector2(520, 160), new Vector2(0, -620), Green, 70).Bind("ui_start");
        return root;
    }

    /// <summary>
    /// GetIdleItem loads CellPath once the stock is used up, so this must have run by then.
    /// </summary>
    public static void RegisterCell() => Resources.RegisterTemplate(CellPath, BuildCell);

    private static SceneObject BuildCell(Transform? parent)
    {
        var cell = UIObject.Create("originBlock", parent, new Vector2(Cell, Cell), Vector2.Zero);
        var image = cell.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return cell;
    }
}
