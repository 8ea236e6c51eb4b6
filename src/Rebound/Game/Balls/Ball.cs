using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Physics;
using Rebound.Engine.Rendering;
using Rebound.Engine.Tweening;

/// <summary>
/// One ball. It does not use a physics simulation: each fixed step it predicts where it will be at the end of
/// the step with a circle cast (bouncing off walls and blocks, passing through rays and add-ball blocks, thrown
/// off by random-direction blocks, landing on the floor), then moves there. A landed ball rolls back to the
/// launch point and reports to the launcher.
/// </summary>
public class Ball : Component
{
    /// <summary>Where one step's prediction leaves the ball (a value: one per ball per fixed step, never kept).</summary>
    public struct ColliderData
    {
        public Vector2 colliderEndPos;
        /// <summary>Direction at the end of the step; not necessarily of length 1.</summary>
        public Vector2 colliderEndSpeedDir;
        public bool isTouchGround;
    }

    /// <summary>The side of the field a ball is pushed back from.</summary>
    public enum ColliderDir
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public const int LoopWarnLimit = 10;
    public const int LoopStopLimit = 50;
    public const float StopMoveAnimDuration = 0.3f;

    // A ball counts as past an edge only when it overlaps it by more than this: a ball placed exactly on the
    // edge by a bounce must not be pushed back (which would reflect its direction a second time).
    private const float EdgeTolerance = 1e-4f;

    private static readonly Vector2[] randomDirs =
    [
        new(0f, 1f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(-0.25f, 0.5f), new(0.25f, 0.5f),
    ];

    public float _radius = GameSetting.BallRadius;
    public float _speed = GameSetting.BallStartFlySpeed;
    public float acceSpeed;
    public Vector3 _speedDir;
    public SpriteRenderer? _spriteRenderer;
    public bool _beginMove;
    public bool _isPause;
    public bool _leaveGround;
    public int id;
    public bool isBottomMove;

    protected override void OnAwake() => _spriteRenderer = GetComponent<SpriteRenderer>();

    public float speed => _speed + acceSpeed;
    public bool isFly => _beginMove || isBottomMove;

    /// <summary>The flight direction, kept at length 1 (zero stays zero).</summary>
    public Vector2 speedDir
    {
        get => new(_speedDir.X, _speedDir.Y);
        set
        {
            var n = MathUtil.Normalized(value);
            _speedDir = new Vector3(n.X, n.Y, 0f);
        }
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

    public Vector2 Position => new(x, y);

    private static BallManager? Launcher => BallManager.Instance;
    private static Vector2 LaunchPoint => Launcher?.ballStartPos ?? Vector2.Zero;

    // ---- operations ----

    public void Shoot(Vector3 endPos)
    {
        World.Tweens.Kill(Transform);
        speedDir = new Vector2(endPos.X, endPos.Y) - Position;
        isBottomMove = false;
        _beginMove = true;
        _leaveGround = false;
    }

    /// <summary>Starts this ball as a twin of <paramref name="ball"/>: same direction, same picture, flying.</summary>
    public void CloneBall(Ball ball)
    {
        World.Tweens.Kill(Transform);
        speedDir = ball.speedDir;
        isBottomMove = false;
        _beginMove = true;
        SetImage(ball._spriteRenderer?.Sprite);
    }

    public void StopMove(bool needAnim)
    {
        _beginMove = false;
        isBottomMove = false;
        _leaveGround = false;
        World.Tweens.Kill(Transform);
        var target = new Vector3(LaunchPoint, Transform.LocalPosition.Z);
        if (needAnim) Transform.LocalMoveTo(target, StopMoveAnimDuration).SetEase(Ease.Linear);
        else Transform.LocalPosition = target;
    }

    public void PauseMove(bool state) => _isPause = state;

    public void SetAcceSpeed(float value) => acceSpeed = value;

    public void SetImage(Sprite? sprite)
    {
        if (_spriteRenderer != null) _spriteRenderer.Sprite = sprite;
    }

    /// <summary>Back to a ball at rest, as a fresh one from the pool should be.</summary>
    public void ResetState()
    {
        World.Tweens.Kill(Transform);
        _beginMove = false;
        isBottomMove = false;
        _leaveGround = false;
        _isPause = false;
        acceSpeed = 0f;
        _speedDir = Vector3.Zero;
    }

    // ---- per step ----

    protected override void OnFixedUpdate() => Step(World.Clock.FixedDeltaTime);

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (_isPause) return;
        if (_beginMove)
        {
            var d = GetColliderFinalPos(Position, speedDir, speed * dt, 0, null);
            speedDir = d.colliderEndSpeedDir;
            var end = d.colliderEndPos;
            if (d.isTouchGround) end.Y = GameSetting.GetBottomBound() + _radius;
            end = BoundCheck(end);
            Transform.LocalPosition = new Vector3(end, Transform.LocalPosition.Z);
            _leaveGround = true;
            if (d.isTouchGround)
            {
                Reset();
                _leaveGround = false;
            }
        }
        if (isBottomMove)
        {
            var target = LaunchPoint;
            var p = MoveTowards(Position, target, speed * dt);
            Transform.LocalPosition = new Vector3(p, Transform.LocalPosition.Z);
            if (MathUtil.Approximately(p.X, target.X))
            {
                StopMove(false);
                Launcher?.OnBallFlyOver(this);
            }
        }
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var delta = to - from;
        float len = delta.Length();
        if (len <= maxStep || len == 0f) return to;
        return from + delta / len * maxStep;
    }

    /// <summary>The ball has come down: the first of a shot fixes the next launch point, the others roll back to it.</summary>
    public void Reset()
    {
        var launcher = Launcher;
        if (launcher != null && !launcher.isHaveBallArrive)
        {
            launcher.OnFirstStop(this);
            return;
        }
        speedDir = LaunchPoint - Position;
        isBottomMove = true;
        _beginMove = false;
    }

    /// <summary>Reflects the direction off the named side of the field.</summary>
    public void GoBack(ColliderDir colliderDir)
    {
        Vector2 n;
        switch (colliderDir)
        {
            case ColliderDir.Left: n = new Vector2(1, 0); break;
            case ColliderDir.Right: n = new Vector2(-1, 0); break;
            case ColliderDir.Top: n = new Vector2(0, 1); break;
            case ColliderDir.Bottom: n = new Vector2(0, -1); break;
            default: return;
        }
        speedDir = MathUtil.Reflect(speedDir, n);
    }

    /// <summary>Keeps a step's end point inside the field, turning the ball back off the walls and landing it on the floor.</summary>
    public Vector2 BoundCheck(Vector2 nextPos)
    {
        var (left, right, top, bottom) = GameSetting.GetBounds();
        if (nextPos.X < 0 && left - (nextPos.X - _radius) > EdgeTolerance)
        {
            GoBack(ColliderDir.Left);
            nextPos.X = left + _radius;
        }
        if (nextPos.X > 0 && (nextPos.X + _radius) - right > EdgeTolerance)
        {
            GoBack(ColliderDir.Right);
            nextPos.X = right - _radius;
        }
        if (nextPos.Y > 0 && (nextPos.Y + _radius) - top > EdgeTolerance)
        {
            GoBack(ColliderDir.Top);
            nextPos.Y = top - _radius;
        }
        if (nextPos.Y < 0 && bottom - (nextPos.Y - _radius) > EdgeTolerance)
        {
            Reset();
            nextPos.Y = bottom + _radius;
        }
        return nextPos;
    }

    /// <summary>True unless both the x parts and the y parts of the two vectors have opposite signs.</summary>
    public static bool JudgeDirInSame(Vector2 v1, Vector2 v2) => !(v1.X * v2.X < 0 && v1.Y * v2.Y < 0);

    // ---- the prediction ----

    /// <summary>
    /// Where a ball starting at <paramref name="startPos"/> along <paramref name="dir"/> ends after travelling
    /// <paramref name="distance"/>, acting on every contact on the way. <paramref name="needIgnore"/> holds the
    /// pass-through colliders already met in this step.
    /// </summary>
    public ColliderData GetColliderFinalPos(Vector2 startPos, Vector2 dir, float distance, int loopTime, List<Collider2D>? needIgnore)
    {
        // Every leg travels along a direction of length 1, so the end point lies exactly where the cast looked.
        dir = MathUtil.Normalized(dir);
        var r = new ColliderData { colliderEndPos = startPos, colliderEndSpeedDir = dir };
        if (loopTime > LoopWarnLimit) Log.Error(loopTime + "次碰撞检测");
        if (distance <= 0 || loopTime > LoopStopLimit) return r;

        if (!BallCast.FindContact(World.Physics, startPos, dir, distance, BallCast.Mask(_leaveGround), needIgnore, out var h))
        {
            r.colliderEndPos = startPos + dir * distance;
            return r;
        }

        loopTime++;
        switch (h.Tag)
        {
            case BallCast.BoundTag:
            {
                // The jitter turns the direction; it must not lengthen it, or the ball would travel past what the cast checked.
                if (Launcher is { ballAccCount: > 3 })
                    dir = MathUtil.Normalized(dir + new Vector2(Rng.Shared.Range(0f, 0.05f), Rng.Shared.Range(0f, 0.05f)));
                var reflected = MathUtil.Reflect(dir, h.Normal);
                var c = BallCast.TouchCentre(h);
                float rest = distance - (c - startPos).Length();
                if (rest < 0) Log.Info("？？");
                return GetColliderFinalPos(c, reflected, rest, loopTime, needIgnore);
            }
            case BallCast.GroundTag:
                r.colliderEndPos = h.Point + h.Normal * (GameSetting.BallRadius * 1.1f);
                r.isTouchGround = true;
                return r;
            case BallCast.BlockTag:
                return HitBlock(h, startPos, dir, distance, loopTime, needIgnore);
            default:
                r.colliderEndPos = startPos + dir * distance;
                return r;
        }
    }

    /// <summary>
    /// A random-direction block throws the ball: it leaves from the block's centre (where no other block can be)
    /// along one of the five directions, sweeping out of the block's own shape with the ordinary contact rule, so a
    /// neighbour in the way is bounced off instead of entered. The step goes on for the distance it had left, and at
    /// least far enough to clear the thrower.
    /// </summary>
    // The pass-through list of one step, reused: a step that starts with none takes this one cleared.
    private readonly List<Collider2D> passedThrough = new();

    private List<Collider2D> PassedThrough()
    {
        passedThrough.Clear();
        return passedThrough;
    }

    private ColliderData ThrowFrom(Block block, in CastHit h, float distance, int loopTime, List<Collider2D>? needIgnore)
    {
        var newDir = MathUtil.Normalized(randomDirs[Rng.Shared.Range(0, randomDirs.Length)]);
        var collider = h.Component;
        var centre = collider != null ? collider.Body.Center : block.Transform.Position.XY();
        float clear = _radius + 1e-3f;
        if (collider != null)
        {
            var body = collider.Body;
            clear += body.Kind == ShapeKind.Circle ? body.Radius : body.Bounds.Size.Length() * 0.5f;
        }
        needIgnore ??= PassedThrough();
        if (collider != null && !needIgnore.Contains(collider)) needIgnore.Add(collider);
        float rest = MathF.Max(distance - h.Distance, clear);
        return GetColliderFinalPos(centre, newDir, rest, loopTime, needIgnore);
    }

    private ColliderData HitBlock(in CastHit h, Vector2 startPos, Vector2 dir, float distance, int loopTime, List<Collider2D>? needIgnore)
    {
        var block = BallCast.BlockOf(h);
        bool bounces = block == null || block.OnTriggerBall(this, dir);
        if (!bounces)
        {
            needIgnore ??= PassedThrough();
            var collider = h.Component;
            if (collider != null && !needIgnore.Contains(collider)) needIgnore.Add(collider);
            return GetColliderFinalPos(startPos, dir, distance, loopTime, needIgnore);
        }
        if (block?.blockData is { blockType: BlockType._24_RandomDirBall })
            return ThrowFrom(block, h, distance, loopTime, needIgnore);
        var reflected = MathUtil.Reflect(dir, h.Normal);
        var c = BallCast.TouchCentre(h);
        SoundManager.PlaySound(SoundManager.ballCollider);
        return GetColliderFinalPos(c, reflected, distance - (c - startPos).Length(), loopTime, needIgnore);
    }
}
