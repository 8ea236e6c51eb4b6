using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Physics;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;

/// <summary>
/// Draws the predicted path of a shot as a row of pooled dots: the normal line runs to the first thing the ball
/// would touch, shows a ghost ball there and a short stub of the bounce; the long line of the super-aim prop
/// follows up to ten bounces and stops at the floor.
/// </summary>
public class DrawRay
{
    private static readonly WorldLocal<DrawRay?> instanceSlot = new();
    private static DrawRay? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    public static DrawRay Instance => instance ??= new DrawRay();

    /// <summary>Forgets the line and its dots (a new scene: the old dots belong to the old one).</summary>
    public static void Reset() => instance = null;

    /// <summary>Most segments the long line draws.</summary>
    public const int MaxSuperLineSegments = 10;
    public const float CastDistance = 1000f;
    public const float BounceStubLength = 2f;

    private SceneObject? _rayParent;
    private SceneObject? _shootTipsBall;
    public List<SceneObject>? showRayObj;


    public float radius => GameSetting.BallRadius;

    /// <summary>The container of the dots, made on first use (and again in a new scene).</summary>
    public SceneObject rayParent
    {
        get
        {
            if (!IsLive(_rayParent)) _rayParent = new SceneObject("ShootRayParent");
            return _rayParent!;
        }
    }

    /// <summary>The ghost ball at the end of the normal line: the flow manager's, or one made here when the scene has none.</summary>
    public SceneObject shootTipsBall
    {
        get
        {
            if (IsLive(_shootTipsBall)) return _shootTipsBall!;
            var brick = BrickManager.Instance;
            if (brick != null && IsLive(brick.shootTipsBall)) _shootTipsBall = brick.shootTipsBall;
            else
            {
                _shootTipsBall = CreateGhostBall();
                if (brick != null) brick.shootTipsBall = _shootTipsBall;
            }
            return _shootTipsBall!;
        }
    }

    /// <summary>The normal aim line from the launch point toward <paramref name="to"/>.</summary>
    public void DrawLine(Vector2 from, Vector2 to, bool needReflect)
    {
        HideLine();
        var dir = GameSetting.GetSpeedDir(from, to);
        if (dir == Vector2.Zero) return;
        var rule = new LineRule(dir);
        var h = Physics.CircleCast(from, radius, dir, CastDistance, Layers.GetMask("Bound", "Block"), ref rule);
        showRayObj = new List<SceneObject>();
        if (!h) return;

        // The ghost ball stands where the ball's centre is at the contact, a hair short of it, so the dots
        // follow the ball's real path (a point on the surface would bend the line off it by the radius).
        var p = h.Centroid - dir * radius * 0.001f;
        DrawALine(from, p);
        var ghost = shootTipsBall;
        ghost.Transform.Position = new Vector3(p, ghost.Transform.Position.Z);
        ghost.SetActive(true);

        if (needReflect)
        {
            var bounce = Vector2.Normalize(Vector2.Reflect(dir, h.Normal));
            DrawALine(p, p + bounce * BounceStubLength);
        }
    }

    /// <summary>The long aim line: one segment per bounce, at most ten, ending at the floor. No ghost ball.</summary>
    public void DrawSuperLine(Vector2 from, Vector2 to, int loopTime)
    {
        if (loopTime == 1)
        {
            HideLine();
            showRayObj = new List<SceneObject>();
        }
        if (loopTime > MaxSuperLineSegments) return;
        showRayObj ??= new List<SceneObject>();

        var dir = GameSetting.GetSpeedDir(from, to);
        if (dir == Vector2.Zero) return;
        // The contact the ball itself would take: the nearest ahead of it whose touching centre is within reach.
        var rule = new SuperLineRule(from, dir, radius);
        var h = Physics.CircleCast(from, radius, dir, CastDistance, Layers.GetMask("Bound", "Block", "Ground"), ref rule);
        if (!h) return;
        float best = (h.Point + h.Normal * radius - from).Length();

        var c = h.Point + h.Normal * radius;
        DrawALine(from, c);
        if (h.CompareTag("Ground")) return;
        var bounce = Vector2.Normalize(Vector2.Reflect(dir, h.Normal));
        DrawSuperLine(c, c + best * bounce, loopTime + 1);
    }

    /// <summary>One dotted segment: the first dot at <paramref name="a"/>, none at <paramref name="b"/>.</summary>
    public void DrawALine(Vector2 a, Vector2 b)
    {
        showRayObj ??= new List<SceneObject>();
        int n = DotCount((b - a).Length());
        var parent = rayParent;
        for (int i = 0; i < n; i++)
        {
            var dot = PoolManager.Instance.GetObj(PoolType.rayPoint);
            if (dot == null) return;
            dot.Transform.SetParent(parent.Transform, false);
            dot.Transform.Position = new Vector3(a + (b - a) * i / n, 0);
            showRayObj.Add(dot);
        }
    }

    /// <summary>Dots of a segment of this length: ⌈(length + dot) / (gap + dot)⌉, at least one.</summary>
    public static int DotCount(float length) =>
        Math.Max(1, (int)MathF.Ceiling((length + GameSetting.ShootRayLength) / (GameSetting.ShootRayInterval + GameSetting.ShootRayLength)));

    public void HideLine()
    {
        if (IsLive(_shootTipsBall)) _shootTipsBall!.SetActive(false);
        if (showRayObj != null)
            foreach (var dot in showRayObj)
                if (dot.IsAlive) PoolManager.Instance.RecyleObj(PoolType.rayPoint, dot);
        showRayObj = null;
    }

    // The normal line stops at what it cannot see through, except a wall the ball merely rests against and moves away from.
    private readonly struct LineRule(Vector2 dir) : ICastFilter
    {
        public bool Accept(in CastHit hit) => Acceptable(hit) && !(hit.StartedInContact && Vector2.Dot(hit.Normal, dir) >= 0);
    }

    private readonly struct SuperLineRule(Vector2 from, Vector2 dir, float radius) : ICastFilter
    {
        public bool Accept(in CastHit hit) =>
            AngleDegrees(hit.Point - from, dir) <= 90f && (hit.Point + hit.Normal * radius - from).Length() < CastDistance && Acceptable(hit);
    }

    // Ray and add-ball blocks are seen through; walls and bouncing blocks stop the line.
    private static bool Acceptable(CastHit hit)
    {
        if (!hit.CompareTag("Block")) return true;
        var data = hit.SceneObject?.GetComponentInParent<Block>()?.blockData;
        return data == null || BlockData.BlockCanReflect(data);
    }

    private static float AngleDegrees(Vector2 a, Vector2 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / d, -1f, 1f)) * (180f / MathF.PI);
    }

    private static PhysicsWorld Physics =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).Physics;

    private static bool IsLive(SceneObject? so) => so != null && so.IsAlive && so.World == World.Current;

    /// <summary>
    /// The ghost ball: a bright rim around a faint white body, one ball across, so the contact point reads
    /// clearly on the dark field and over any block colour.
    /// </summary>
    public static Sprite GhostBallSprite => SpriteFactory.Get("aim/ghost-ball", 64, 64, p =>
    {
        p.Fill(Shapes.Circle(32, 32, 30), new Color(1f, 1f, 1f, 0.45f));
        p.Fill(Shapes.Ring(32, 32, 25, 12), Color.White);
    }, pixelsPerUnit: 64f / (2 * GameSetting.BallRadius));

    private static SceneObject CreateGhostBall()
    {
        SortingNames.DefineAll();
        var so = new SceneObject("ShootTipsBall");
        var sr = so.AddComponent<SpriteRenderer>();
        sr.Sprite = GhostBallSprite;
        sr.Color = Color.White;
        sr.SortingLayerId = SortingLayers.IdOf(SortingNames.AimLine);
        so.SetActive(false);
        return so;
    }
}
