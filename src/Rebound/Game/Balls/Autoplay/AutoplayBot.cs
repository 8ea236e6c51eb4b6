using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Physics;
using Rebound.Engine.Rendering;

/// <summary>
/// Plays the running game: when the launcher accepts a shot it tries a fan of aim angles, traces one ball
/// along each with the balls' own contact rule (without touching the board), and fires the one whose path
/// does the most good, through the same pointer event and pointer position the aiming reads.
/// Deterministic for a given seed. With a player <see cref="BotProfile"/> it aims the way a person does
/// instead (AutoplayBot.Player.cs).
/// </summary>
public sealed partial class AutoplayBot
{
    public const float MaxAimAngle = 72f;
    public const float AngleStep = 3f;
    private const int MaxTraceContacts = 24;
    private const float MaxTraceLength = 80f;
    private const float AimLength = 3f;

    private readonly HeadlessHost? host;
    private readonly Rng rng;
    private readonly List<Collider2D> ignore = new();
    private readonly Dictionary<Block, int> hitsOnPath = new();

    public AutoplayBot(HeadlessHost host, int seed) : this(seed) => this.host = host;

    public AutoplayBot(HeadlessHost host, int seed, BotProfile profile) : this(seed, profile) => this.host = host;

    /// <summary>A bot that only picks aims; a driver in the running game fires them.</summary>
    public AutoplayBot(int seed) : this(seed, BotProfile.Perfect) { }

    public AutoplayBot(int seed, BotProfile profile)
    {
        rng = new Rng(seed ^ 0x5A17);
        Profile = profile;
    }

    public BotProfile Profile { get; }

    /// <summary>Shots in a row that took no life off the board before the searcher aims at random.</summary>
    private const int FruitlessShots = 5;
    private int lastLife = -1, fruitless;

    public int Shots { get; private set; }

    /// <summary>The launch direction (length 1) whose traced path scores best.</summary>
    public Vector2 PickAim()
    {
        // When shot after shot takes no life off the board (the blocks left sit where the planned paths do
        // not reach them), try angles at random until one does, as a player would.
        int life = BlockManager.Instance?.currAllLife ?? 0;
        fruitless = life == lastLife ? fruitless + 1 : 0;
        lastLife = life;
        if (fruitless >= FruitlessShots) return Direction(rng.Range(-MaxAimAngle, MaxAimAngle));
        if (!Profile.Exhaustive) return PickPlayerAim();
        var launcher = BallManager.Instance ?? throw new InvalidOperationException("No launcher in the scene.");
        int balls = Math.Max(1, launcher.AllBallList?.Count ?? 1);
        // A per-shot offset of up to one step lets different seeds explore different fans.
        float offset = rng.Range(-AngleStep / 2, AngleStep / 2);
        Vector2 best = new(0, 1);
        float bestValue = float.MinValue;
        for (float a = -MaxAimAngle; a <= MaxAimAngle + 1e-3f; a += AngleStep)
        {
            float angle = Math.Clamp(a + offset, -MaxAimAngle, MaxAimAngle);
            var dir = new Vector2(MathF.Sin(angle * MathUtil.Deg2Rad), MathF.Cos(angle * MathUtil.Deg2Rad));
            float value = Trace(launcher.ballStartPos, dir, balls);
            if (value > bestValue) { bestValue = value; best = dir; }
        }
        return best;
    }

    /// <summary>Aims along <paramref name="dir"/> and releases, as a drag and release on the field would.</summary>
    public void Fire(Vector2 dir)
    {
        if (host == null) throw new InvalidOperationException("This bot only picks aims; it has no host to fire through.");
        var launcher = BallManager.Instance ?? throw new InvalidOperationException("No launcher in the scene.");
        // Move the pointer there (a drag without a press: the field's catcher ignores it), then aim and release.
        host.PointerDrag(AimPoint(dir));
        host.RunFrame();
        if (!launcher.ShootCheck()) return;
        GameInputManager.gameInputEvent.BroadCastEvent(InputType.Drag);
        GameInputManager.gameInputEvent.BroadCastEvent(InputType.Up);
        Shots++;
    }

    /// <summary>
    /// Aims along <paramref name="dir"/> and releases now, with no frame in between: what a drag and release with
    /// the pointer on <see cref="AimPoint"/> fires. Called between two fixed steps, the shot leaves on the same
    /// step at every frame rate. False when the game took no shot.
    /// </summary>
    public bool Release(Vector2 dir)
    {
        var launcher = BallManager.Instance ?? throw new InvalidOperationException("No launcher in the scene.");
        if (!launcher.AimAndRelease(BallManager.ScreenToAimPoint(AimPoint(dir)))) return false;
        Shots++;
        return true;
    }

    /// <summary>The screen point a pointer would aim at to shoot along <paramref name="dir"/>.</summary>
    public static Vector2 AimPoint(Vector2 dir) =>
        WorldToScreen((BallManager.Instance?.ballStartPos ?? Vector2.Zero) + dir * AimLength);

    private static Vector2 WorldToScreen(Vector2 world)
    {
        if (GameSetting.isUICalc) return world + new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        return GameSetting.WorldToScreen(world);
    }

    /// <summary>Value of the path one ball would take: damage it could deal (lower rows weigh more), plus kinds worth passing.</summary>
    public float Trace(Vector2 start, Vector2 dir, int balls) => Trace(start, dir, balls, MaxTraceContacts, out _, out _);

    /// <summary>
    /// As <see cref="Trace(Vector2, Vector2, int)"/>, foreseeing at most <paramref name="maxContacts"/> contacts; also
    /// gives the distance the ball covers before its first block contact and the wall bounces on the way there
    /// (the length of the bank shot; the whole traced length and all bounces when no block is met).
    /// </summary>
    public float Trace(Vector2 start, Vector2 dir, int balls, int maxContacts, out float toFirstBlock, out int banks)
    {
        var physics = (World.Current ?? throw new InvalidOperationException("No world is running.")).Physics;
        ignore.Clear();
        hitsOnPath.Clear();
        float value = 0, travelled = 0;
        bool leftGround = false, metBlock = false;
        toFirstBlock = 0;
        banks = 0;
        var pos = start;
        for (int contacts = 0; contacts < maxContacts && travelled < MaxTraceLength; contacts++)
        {
            float reach = MaxTraceLength - travelled;
            if (!BallCast.FindContact(physics, pos, dir, reach, BallCast.Mask(leftGround), ignore, out var h)) break;
            leftGround = true;
            if (h.CompareTag(BallCast.GroundTag)) break;
            var block = h.CompareTag(BallCast.BlockTag) ? BallCast.BlockOf(h) : null;
            var cell = block?.blockData;
            if (!metBlock)
            {
                if (block != null)
                {
                    metBlock = true;
                    toFirstBlock = travelled + (BallCast.TouchCentre(h) - pos).Length();
                }
                else banks++;
            }
            if (cell != null && !BlockData.BlockCanReflect(cell))
            {
                value += PassValue(cell);
                if (h.Component != null) ignore.Add(h.Component);
                continue;
            }
            if (cell is { blockType: BlockType._24_RandomDirBall }) { value += 1; break; }
            if (block != null && cell != null && cell.remainLife > 0 && block.mask is not { IsShow: true })
            {
                hitsOnPath.TryGetValue(block, out int before);
                hitsOnPath[block] = before + 1;
                int dealtBefore = Math.Min(before * balls, cell.remainLife);
                int dealtNow = Math.Min((before + 1) * balls, cell.remainLife);
                value += (dealtNow - dealtBefore) * RowWeight(cell);
            }
            var c = BallCast.TouchCentre(h);
            travelled += (c - pos).Length();
            pos = c;
            dir = MathUtil.Normalized(MathUtil.Reflect(dir, h.Normal));
        }
        if (!metBlock) toFirstBlock = travelled;
        return value;
    }

    // Blocks nearer the bottom end the game sooner: clearing them is worth more, and the last rows before
    // the floor far more.
    private static float RowWeight(BlockData cell)
    {
        var board = BlockManager.Instance;
        int rows = board?.AllBlockDatas.Length ?? GameSetting.ShowMapHeight;
        int screenRow = Math.Clamp(cell.rowIndex - (rows - GameSetting.ShowMapHeight), 0, GameSetting.ShowMapHeight - 1);
        float danger = Math.Max(0, screenRow - (GameSetting.ShowMapHeight - 5)) * 3f;
        return 1f + 2f * screenRow / (GameSetting.ShowMapHeight - 1) + danger;
    }

    private static float PassValue(BlockData cell)
    {
        var board = BlockManager.Instance;
        switch (cell.blockType)
        {
            case BlockType._21_AddOneBall: return 8;
            case BlockType._22_AddTwoBall: return 14;
            case BlockType._23_AddThreeBall: return 20;
            case BlockType._7_HorizontalRay:
            case BlockType._8_VerticalRay:
                if (board == null) return 0;
                bool row = cell.blockType == BlockType._7_HorizontalRay;
                int live = 0;
                foreach (var r in board.currBlockDatas)
                    foreach (var other in r)
                        if (other.remainLife > 0 && (row ? other.rowIndex == cell.rowIndex : other.columnIndex == cell.columnIndex)) live++;
                return live;
            default: return 0;
        }
    }
}
