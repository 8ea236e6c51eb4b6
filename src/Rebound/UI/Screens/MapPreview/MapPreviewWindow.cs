using Rebound.Engine;
using Rebound.Engine.UI;
using tavo.uiframework;

/// <summary>
/// Shown when a numbered level has loaded: a miniature of the level's blocks and its title. Play begins when
/// the player taps its button or the mask around it; its close is announced to the rest of the game.
/// </summary>
public class MapPreviewWindow : WindowBase
{
    public MapPreviewCtrl mapPreviewCtrl = null!;
    public List<previewItem> blocksList = new();
    public float originBlockSize;

    /// <summary>Height the miniature may take; levels with many rows get smaller cells.</summary>
    public const float MaxGridHeight = 1000f;

    public class previewItem
    {
        public SceneObject item = null!;
        public bool isBeUse;
        private Image? _blockImg;
        public Image blockImg => _blockImg ??= item.GetComponent<Image>()!;
    }

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        mapPreviewCtrl = (MapPreviewCtrl)CtrlBase;
        var ctrl = mapPreviewCtrl;
        ctrl.originBlock.Transform.Parent!.LocalScale = System.Numerics.Vector3.One;
        ctrl.originBlock.SetActive(false);
        ctrl.levelText.Bind(() => Loc.F("level_n", LevelManager.Instance?.currLevel ?? 1));
        originBlockSize = ctrl.blockGridLayout.CellSize.X;
        ctrl.playBtn.OnClick.AddListener(startGame);
        blocksList = new List<previewItem>();
        // The layout's idle cells, last child first: the next cell handed out is the idle holder's last child.
        var idle = ctrl.idleTrans;
        for (int i = idle.ChildCount - 1; i >= 0; i--) blocksList.Add(new previewItem { item = idle.GetChild(i).SceneObject });
        ShowCurrMapPreview();
        ClickMaskAcion = startGame;
    }

    public void ShowCurrMapPreview()
    {
        ClearList();
        var data = LevelManager.Instance?.levelData;
        if (data == null) return;
        int rows = GetLastHaveValueRow(data.layer1Data);
        FitCells(rows);
        var images = ImageManager.Instance;
        for (int r = 0; r < rows; r++)
        {
            var types = data.layer1Data[r];
            for (int c = 0; c < types.Length; c++)
            {
                var cell = GetIdleItem();
                cell.isBeUse = true;
                int t = types[c];
                int v = r < data.layer2Data.Length && c < data.layer2Data[r].Length ? data.layer2Data[r][c] : 0;
                var img = cell.blockImg;
                if (t == BlockType._0_Null)
                {
                    img.Color = new Color(1, 1, 1, 0);
                    continue;
                }
                if (t is 11 or 2) v *= 2;
                img.Color = Block.GetColor(t, v);
                img.Sprite = images?.GetSpriteByBlockType(t);
            }
        }
    }

    /// <summary>One more than the index of the last row holding a non-zero type, or 0 when there is none.</summary>
    public static int GetLastHaveValueRow(int[][] types)
    {
        for (int r = types.Length - 1; r >= 0; r--)
            foreach (var t in types[r])
                if (t != 0) return r + 1;
        return 0;
    }

    // Keeps tall levels inside the card: the cell size shrinks with the row count, never grows past the layout's.
    private void FitCells(int rows)
    {
        var grid = mapPreviewCtrl.blockGridLayout;
        float step = originBlockSize + grid.Spacing.Y;
        float size = rows > 0 && rows * step > MaxGridHeight ? MaxGridHeight / rows - grid.Spacing.Y : originBlockSize;
        grid.CellSize = new System.Numerics.Vector2(size, size);
    }

    /// <summary>Where the search for an idle cell starts: every cell before it is in use.</summary>
    private int idleFrom;

    public void ClearList()
    {
        // Last first, so the idle holder's last child is the next cell handed out (taking it moves nothing).
        for (int i = blocksList.Count - 1; i >= 0; i--)
        {
            var cell = blocksList[i];
            cell.item.SetActive(false);
            cell.isBeUse = false;
            cell.item.Transform.SetParent(mapPreviewCtrl.idleTrans, false);
        }
        idleFrom = 0;
    }

    public previewItem GetIdleItem()
    {
        var ctrl = mapPreviewCtrl;
        // Cells are handed out in order and all given back at once, so the search never looks back.
        while (idleFrom < blocksList.Count && blocksList[idleFrom].isBeUse) idleFrom++;
        var cell = idleFrom < blocksList.Count ? blocksList[idleFrom] : null;
        if (cell == null)
        {
            var origin = ctrl.originBlock;
            var copy = Rebound.Engine.Assets.Resources.LoadTemplate(MapPreviewWindowLayout.CellPath)!.Instantiate(origin.Transform.Parent);
            cell = new previewItem { item = copy, isBeUse = false };
            blocksList.Add(cell);
        }
        cell.item.SetActive(true);
        cell.item.Transform.SetParent(ctrl.blockGridLayout.Transform, false);
        cell.item.Transform.SetAsLastSibling();
        return cell;
    }

    public void startGame()
    {
        if (BrickManager.Instance != null) BrickManager.Instance.isGameStart = true;
        GameUIManager.GetInstance().CloseUI<MapPreviewWindow>();
        var world = mPanelRoot.World;
        world.Delay(CtrlBase.CloseAnimTime, () => SoundManager.Instance?.PlaySound(SoundManager.gamestart, 1f), unscaled: true);
    }

    public override void OnClose()
    {
        base.OnClose();
        GameSetting.MapPreviewWindowCloseEvent.BroadCastEvent();
    }
}
