using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Tweening;

/// <summary>
/// The visual feedback of play: block breaks and gifts appearing (particle bursts from a few reusable
/// emitters), ray beams that sweep across the field, and won diamonds that fly to the play screen's badge.
/// </summary>
public class EffectManager : Component
{
    private static readonly WorldLocal<EffectManager?> instanceSlot = new();
    public static EffectManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>Seconds a ray beam takes to cross the field; a ray at the same spot within a quarter of it is not drawn again.</summary>
    public float rayDuration = 1f;
    public const float EffectLifetime = 3f;
    public const float DiamondFlightTime = 0.5f;
    /// <summary>Where a won diamond's flight bends (world units).</summary>
    public static readonly Vector3 DiamondControlPoint = new(2f, 2f, 0f);
    public readonly Dictionary<Vector2, float> rayEffectDic = new();

    private BurstEmitter? breakBurst, rayBurst, giftBurst, diamondBurst;
    private int effectLayer;

    protected override void OnAwake()
    {
        Instance = this;
        int layer = SortingLayers.Define(SortingNames.Effect);
        effectLayer = layer;
        var dot = SpriteFactory.SoftDot();
        breakBurst = Emitter("blockDestroyEffect", layer, dot, e =>
        {
            e.Count = 14; e.Lifetime = new(0.35f, 0.7f); e.Speed = new(1.5f, 4f); e.Gravity = new(0, -6f);
            e.StartSize = 0.16f; e.EndSize = 0.02f; e.StartColor = new Color(1f, 0.9f, 0.5f, 1f); e.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        });
        rayBurst = Emitter("raySpray", layer, dot, e =>
        {
            e.Count = 40; e.Lifetime = new(0.25f, 0.45f); e.Speed = new(6f, 14f); e.ConeAngle = 6f; e.Gravity = Vector2.Zero;
            e.StartSize = 0.14f; e.EndSize = 0.04f; e.StartColor = new Color(0.6f, 0.95f, 1f, 1f); e.EndColor = new Color(0.2f, 0.6f, 1f, 0f);
        });
        giftBurst = Emitter("propsAppearEffect", layer, dot, e =>
        {
            e.Count = 16; e.Lifetime = new(0.3f, 0.6f); e.Speed = new(0.8f, 2f); e.Gravity = Vector2.Zero;
            e.StartSize = 0.12f; e.EndSize = 0f; e.StartColor = new Color(1f, 1f, 0.7f, 1f); e.EndColor = new Color(1f, 0.8f, 0.2f, 0f);
        });
        diamondBurst = Emitter("diamondRewardObj", layer, dot, e =>
        {
            e.Count = 24; e.Lifetime = new(0.4f, 0.9f); e.Speed = new(1f, 3.5f); e.Gravity = new(0, 2f);
            e.StartSize = 0.14f; e.EndSize = 0.02f; e.StartColor = new Color(0.4f, 0.9f, 1f, 1f); e.EndColor = new Color(0.7f, 0.4f, 1f, 0f);
        });
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private BurstEmitter Emitter(string name, int layer, Sprite sprite, Action<BurstEmitter> setup)
    {
        var so = new SceneObject(name, Transform);
        var e = so.AddComponent<BurstEmitter>();
        e.Sprite = sprite;
        e.SortingLayerId = layer;
        setup(e);
        return e;
    }

    private static void At(BurstEmitter? e, Vector2 pos, int? count = null)
    {
        if (e == null) return;
        e.Transform.LocalPosition = new Vector3(pos, 0);
        e.Emit(count ?? e.Count);
    }

    public void PlayBlockDestroyEffect(Vector2 pos) => At(breakBurst, pos);

    public void ShowRayEffect(bool isVertical, Vector2 pos)
    {
        float now = World.Clock.Time;
        if (rayEffectDic.TryGetValue(pos, out var last) && now - last < 0.25f * rayDuration) return;
        rayEffectDic[pos] = now;
        float reach = 5.5f * (isVertical ? GameSetting.topBound : GameSetting.rightBound);
        for (float sign = 1f; sign >= -1f; sign -= 2f)
        {
            var beam = SpawnBeam(isVertical, pos);
            var target = isVertical ? new Vector2(pos.X, pos.Y + sign * reach) : new Vector2(pos.X + sign * reach, pos.Y);
            MoveBeam(beam, target);
        }
        if (rayBurst == null) return;
        // A spray at the source along both directions of the beam.
        rayBurst.Direction = isVertical ? 90f : 0f;
        At(rayBurst, pos, rayBurst.Count / 2);
        rayBurst.Direction = isVertical ? 270f : 180f;
        At(rayBurst, pos, rayBurst.Count / 2);
    }

    /// <summary>Ray beams shown now (each is hidden after its lifetime and kept for the next ray).</summary>
    public IEnumerable<SceneObject> ActiveBeams => beams.Select(b => b.SceneObject).Where(o => o.IsAlive && o.ActiveSelf && !o.IsDestroyPending);

    // Beams are made once and reused: a ray's effect allocates nothing once there are enough of them.
    private sealed class Beam
    {
        public required SceneObject SceneObject;
        public required AutoParticle Timer;
        public Tweener<Vector3>? Move;
    }

    private readonly List<Beam> beams = new();

    private Beam SpawnBeam(bool isVertical, Vector2 pos)
    {
        Beam? beam = null;
        foreach (var b in beams)
            if (b.SceneObject.IsAlive && !b.SceneObject.ActiveSelf) { beam = b; break; }
        if (beam == null)
        {
            var so = new SceneObject("rayEffect", Transform);
            var sr = so.AddComponent<SpriteRenderer>();
            sr.Sprite = SpriteFactory.SoftDot();
            sr.Color = new Color(0.6f, 0.95f, 1f, 0.9f);
            sr.SortingLayerId = effectLayer;
            var timer = so.AddComponent<AutoParticle>();
            timer.hideOnEnd = true;
            beam = new Beam { SceneObject = so, Timer = timer };
            beams.Add(beam);
        }
        else beam.SceneObject.SetActive(true);
        beam.SceneObject.Transform.LocalPosition = new Vector3(pos, 0);
        beam.SceneObject.Transform.LocalScale = isVertical ? new Vector3(0.5f, 3f, 1f) : new Vector3(3f, 0.5f, 1f);
        beam.Timer.StartCount(EffectLifetime);
        return beam;
    }

    private void MoveBeam(Beam beam, Vector2 target)
    {
        var t = beam.SceneObject.Transform;
        var to = new Vector3(target, t.LocalPosition.Z);
        if (beam.Move is { IsActive: true }) beam.Move.Replay(t.LocalPosition, to);
        else beam.Move = t.LocalMoveTo(to, rayDuration).SetAutoKill(false);
    }

    /// <summary>
    /// A won diamond leaves the block and arcs to the play screen's badge, which then counts it. Without a
    /// badge it stays at the block until its lifetime ends.
    /// </summary>
    public SceneObject ShowGetDiamondRewardEffect(Transform block, int num)
    {
        var start = block.Position.XY();
        At(diamondBurst, start, 6 * num);
        var diamond = new SceneObject("diamondRewardObj", Transform);
        diamond.Transform.LocalPosition = new Vector3(start, 0);
        var sr = diamond.AddComponent<SpriteRenderer>();
        sr.Sprite = SpriteBook.ForWorldSize(ArtCatalog.Diamond, 0.6f);
        sr.SortingLayerId = effectLayer;
        sr.SortingOrder = 10;

        var plane = GetDiamondShowPlane.Instance;
        if (plane == null)
        {
            AutoParticle.Attach(diamond, EffectLifetime);
            return diamond;
        }
        var path = BezierUtils.GetBeizerList(diamond.Transform.Position, DiamondControlPoint, plane.GetEndPos(), 10);
        diamond.Transform.PathTo(path.ToArray(), DiamondFlightTime).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            diamond.Destroy();
            if (plane.IsAlive) plane.ShowAddDiamond(num);
        });
        return diamond;
    }

    public void ShowPropAppearEffect(Block block) => At(giftBurst, block.Transform.Position.XY());
}
