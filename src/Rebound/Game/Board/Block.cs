using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Tweening;

/// <summary>
/// One of the 12 × 11 display objects of the board. It shows the cell it is given (the picture of the kind,
/// the life number with its outline, the colour, the gift marker and a shield for some kinds) and decides
/// what a ball's hit does.
/// </summary>
public class Block : Component
{
    /// <summary>Names of the kind children, one per block type that has a picture.</summary>
    public static readonly int[] KindTypes = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 16, 17, 20, 21, 22, 23, 24, 25];

    public readonly Dictionary<int, SceneObject> kindChildren = new();
    public SceneObject? currBlock;
    public WorldText? lifeText;
    public SpriteRenderer? spriteRenderer;
    public BlockMask? mask;
    public SceneObject? giftEffect;
    public int _life = 10;
    public BlockData? blockData;
    public Tween? colorTweener;
    public Dictionary<Ball, Vector2> rayDic = new();
    public float originX, originY;

    protected override void OnAwake() => giftEffect ??= SceneObject.Find("giftEffect");

    /// <summary>Builds the hidden child of a kind under the block's root, the first time the block shows that kind.</summary>
    internal Func<Transform, int, SceneObject>? kindBuilder;

    public SceneObject? _1TypeBlock => Kind(1);
    public SceneObject? _25TypeBlock => Kind(25);

    private SceneObject? Kind(int type)
    {
        if (kindChildren.TryGetValue(type, out var k)) return k;
        if (kindBuilder == null || Array.IndexOf(KindTypes, type) < 0) return null;
        return kindChildren[type] = kindBuilder(Transform, type);
    }

    /// <summary>Builds the child of every kind now (a block pooled ahead of the first game makes nothing while it plays).</summary>
    public void BuildAllKinds()
    {
        foreach (var type in KindTypes) Kind(type);
    }

    public float x
    {
        get => Transform.LocalPosition.X;
        set => Transform.LocalPosition = Transform.LocalPosition with { X = value };
    }

    public float y
    {
        get => Transform.LocalPosition.Y;
        set => Transform.LocalPosition = Transform.LocalPosition with { Y = value };
    }

    public void Init(BlockData _blockData)
    {
        blockData = _blockData;
        _blockData.block = this;
        currBlock = null;
        foreach (var k in kindChildren.Values) k.SetActive(false);

        int type = _blockData.blockType;
        if (type != BlockType._0_Null)
        {
            if (Kind(type) is { } child) currBlock = child;
            else Log.Error(type + "类型的砖块没有");
        }
        rayDic = new Dictionary<Ball, Vector2>();
        lifeText = null; spriteRenderer = null; mask = null;
        if (currBlock != null)
        {
            lifeText = currBlock.GetComponentInChildren<WorldText>(true);
            spriteRenderer = currBlock.GetComponent<SpriteRenderer>();
            mask = currBlock.GetComponentInChildren<BlockMask>(true);
            currBlock.SetActive(true);
        }
        RefreshPropEffectState();
        life = _blockData.remainLife;
        if (lifeText == null && life >= 0) BlockManager.Instance?.ShowBlock(this);
        if (mask != null && type is BlockType._12_OddCantMove or BlockType._13_EvenCantMove or BlockType._16_Odd or BlockType._17_Even)
        {
            if ((BlockManager.Instance?.currShootRound ?? 0) % 2 == 1) mask.ShowMask();
            else mask.HideMask();
        }
    }

    public int life
    {
        get => _life;
        set
        {
            _life = value;
            var mgr = BlockManager.Instance;
            if (lifeText != null)
            {
                lifeText.Text = LifeLabel(value);
                if (value <= 0) mgr?.HideBlock(this); else mgr?.ShowBlock(this);
                RefreshOutLine();
            }
            if (value < 0 && blockData != null && BlockData.isOneLifeBall(blockData)) mgr?.HideBlock(this);
            RefreshColor();
        }
    }

    // The labels of the lives a block commonly shows, all made together the first time one is asked for: -1024 to
    // 1023 (an add-ball block's life runs below 0 as balls pass through it while it is hidden). A hit that shows a
    // life for the first time allocates nothing.
    private const int LabelOffset = 1024;
    private static readonly string[] lifeLabels = Enumerable.Range(-LabelOffset, 2 * LabelOffset)
        .Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string LifeLabel(int life) =>
        (uint)(life + LabelOffset) < (uint)lifeLabels.Length
            ? lifeLabels[life + LabelOffset]
            : life.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool SubLife(int subLife)
    {
        if (mask != null && mask.IsShow) return false;
        var cell = blockData;
        if (cell == null) return false;
        if (cell.remainLife < subLife && !BlockData.isOneLifeBall(cell)) subLife = cell.remainLife;
        life = life - subLife;
        if (cell.blockType == BlockType._25_DiamondReward && life == 0)
        {
            ScoreManager.Instance?.AddDiamond(Transform);
            SoundManager.PlaySound("getDiamondReward");
        }
        return true;
    }

    public bool OnTriggerBall(Ball ball, Vector2 dir)
    {
        var cell = blockData;
        if (cell == null) return true;
        int type = cell.blockType;
        var mgr = BlockManager.Instance;
        if (SubLife(1))
        {
            if (type is BlockType._7_HorizontalRay or BlockType._8_VerticalRay)
            {
                if (!rayDic.TryGetValue(ball, out var stored)) rayDic[ball] = dir;
                else if (MathUtil.Approximately(stored.X, dir.X) && MathUtil.Approximately(stored.Y, dir.Y)) return false;
            }
            switch (type)
            {
                case BlockType._7_HorizontalRay:
                case BlockType._8_VerticalRay:
                    if (type == BlockType._7_HorizontalRay) mgr?.SubOneRowLife(cell.rowIndex, 1);
                    else mgr?.SubOneColumnLife(cell.columnIndex, 1);
                    mgr?.AddOneRoundNeedClearBlock(cell);
                    SoundManager.PlaySound("ray");
                    ShowRayEffectAfterStep(type == BlockType._8_VerticalRay, Transform.Position.XY());
                    break;
                case BlockType._21_AddOneBall:
                case BlockType._22_AddTwoBall:
                case BlockType._23_AddThreeBall:
                    BallManager.Instance?.AddFlyBall(this, ball);
                    mgr?.SubLife(cell, 1);
                    // A collected extra ball is gone: its cell is freed at the next advance, so it cannot hold up
                    // the blocks piled above it on a grey block (which would then never come into view).
                    mgr?.AddOneRoundNeedClearBlock(cell);
                    break;
                case BlockType._24_RandomDirBall:
                    mgr?.AddOneRoundNeedClearBlock(cell);
                    break;
                default:
                    mgr?.SubLife(cell, 1);
                    Flash();
                    break;
            }
        }
        AddScore();
        return type is not (BlockType._7_HorizontalRay or BlockType._8_VerticalRay or BlockType._21_AddOneBall or BlockType._22_AddTwoBall or BlockType._23_AddThreeBall);
    }

    // One flash tween per block, kept alive and replayed: a hit allocates nothing.
    private Tweener<Color>? flash;
    private Color flashBase;

    private void Flash()
    {
        var sr = spriteRenderer;
        if (sr == null) return;
        if (colorTweener is { IsActive: true }) colorTweener.Complete(); // the previous flash ends on its base colour
        var c = sr.Color;
        flashBase = c;
        var bright = c + new Color(0.2f, 0.2f, 0.2f, 1f);
        if (flash is { IsActive: true } && flash.Target == sr) flash.Replay(c, bright);
        else flash = NewFlash(sr, bright);
        colorTweener = flash;
    }

    // Its own method, so that the closures' captures are allocated only when a tween is made.
    private Tweener<Color> NewFlash(SpriteRenderer sr, Color bright) =>
        Tween.To(() => sr.Color, v => sr.Color = v, bright, 0.05f, sr)
            .SetLoops(2, LoopType.Yoyo)
            .SetAutoKill(false)
            .OnComplete(() => sr.Color = flashBase);

    public void AddScore()
    {
        if (blockData == null || blockData.allLife <= 0 || life != 0) return;
        if (BrickManager.Instance?.gameMode == GameMode.Infinite) return;
        ScoreManager.Instance?.AddScore(Transform);
        PlayDestroyEffectAfterStep(new Vector2(x, y));
    }

    // Effects of a contact follow the fixed step it happened in. The rays this block set off in the current step
    // are shown right after it by one delegate made once: a ray's hit allocates nothing.
    private readonly Queue<(bool Vertical, Vector2 At)> pendingRays = new();
    private Action? showPendingRay;

    private void ShowRayEffectAfterStep(bool vertical, Vector2 at)
    {
        pendingRays.Enqueue((vertical, at));
        World.AfterStep(showPendingRay ??= ShowPendingRay);
    }

    private void ShowPendingRay()
    {
        if (pendingRays.TryDequeue(out var ray)) EffectManager.Instance?.ShowRayEffect(ray.Vertical, ray.At);
    }

    // A block's break is not steady play: its closure is made here, not in the callers, so only a break pays for one.
    private void PlayDestroyEffectAfterStep(Vector2 at) =>
        World.AfterStep(() => EffectManager.Instance?.PlayBlockDestroyEffect(at));

    public void RefreshColor()
    {
        if (blockData == null) return;
        ChangeColor(GetColor(blockData.blockType, blockData.remainLife));
    }

    public void ChangeColor(Color color)
    {
        if (spriteRenderer != null) spriteRenderer.Color = color;
    }

    public static Color GetColor(int blockType, int remainLife)
    {
        if (blockType == BlockType._9_Bomb) return new Color(0, 0, 0, 0);
        if (blockType == BlockType._20_Dead) return new Color(0.5f, 0.5f, 0.5f, 1);
        if (remainLife > 70) return Color.FromBytes(223, 23, 23);
        if (remainLife > 60) return Color.FromBytes(194, 19, 218);
        if (remainLife > 50) return Color.FromBytes(66, 15, 229);
        if (remainLife > 40) return Color.FromBytes(15, 186, 229);
        if (remainLife > 20) return Color.FromBytes(91, 220, 20);
        if (remainLife <= 0) return Color.White;
        return Color.FromBytes(232, 200, 23);
    }

    /// <summary>The outline's width, relative to the glyphs: 0.4 reads as a rim of about a twelfth of the font size.</summary>
    public const float OutlineWidth = 0.4f;
    private const float OutlinePerEm = 0.2f;

    public static Color GetOutlineColor(int remainLife)
    {
        if (remainLife > 70) return Color.Hex("#c90d31");
        if (remainLife > 60) return Color.Hex("#59036b");
        if (remainLife > 50) return Color.Hex("#0c0365");
        if (remainLife > 40) return Color.Hex("#053561");
        if (remainLife > 20) return Color.Hex("#036305");
        if (remainLife <= 0) return new Color(0, 0, 0, 0);
        return Color.Hex("#653604");
    }

    public void RefreshOutLine()
    {
        if (lifeText == null || blockData == null) return;
        var style = lifeText.Style;
        style.OutlineColor = GetOutlineColor(blockData.remainLife);
        style.OutlineWidth = OutlineWidth * style.FontSize * OutlinePerEm;
        style.Bold = true;
    }

    public void RefreshPropEffectState() => giftEffect?.SetActive(blockData is { isGift: true });

    /// <summary>Called by the cell when it is cleared.</summary>
    public void RefreshGift() => RefreshPropEffectState();

    public void SetPosition(Vector3 pos)
    {
        Transform.LocalPosition = pos;
        originX = pos.X;
        originY = pos.Y;
    }

    public void ResetMove()
    {
        World.Tweens.Kill(Transform);
        Transform.LocalPosition = new Vector3(originX, originY, Transform.LocalPosition.Z);
    }

    public void VerticalMove(int step, float speed)
    {
        float target = y - (MapManager.Instance.GetBlockHeight() + GameSetting.BlockHeightSpace) * step;
        Transform.LocalMoveYTo(target, step * speed).SetEase(Ease.Linear);
    }
}
