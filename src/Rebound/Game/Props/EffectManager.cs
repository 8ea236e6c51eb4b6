using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;

/// <summary>
/// The visual feedback of play: block breaks, ray beams, gifts appearing and diamonds won, drawn as particle
/// bursts from a few reusable emitters on the board.
/// </summary>
public class EffectManager : Component
{
    public static EffectManager? Instance { get; private set; }

    /// <summary>Seconds a ray beam lasts; a second ray at the same spot within it is not drawn again.</summary>
    public float rayDuration = 1f;
    public readonly Dictionary<Vector2, float> rayEffectDic = new();

    private BurstEmitter? breakBurst, rayBurst, giftBurst, diamondBurst;

    protected override void OnAwake()
    {
        Instance = this;
        int layer = SortingLayers.Define("Effect");
        var dot = SpriteFactory.SoftDot();
        breakBurst = Emitter("blockDestroyEffect", layer, dot, e =>
        {
            e.Count = 14; e.Lifetime = new(0.35f, 0.7f); e.Speed = new(1.5f, 4f); e.Gravity = new(0, -6f);
            e.StartSize = 0.16f; e.EndSize = 0.02f; e.StartColor = new Color(1f, 0.9f, 0.5f, 1f); e.EndColor = new Color(1f, 0.5f, 0.1f, 0f);
        });
        rayBurst = Emitter("rayEffect", layer, dot, e =>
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
        if (rayEffectDic.TryGetValue(pos, out var last) && now - last < rayDuration) return;
        rayEffectDic[pos] = now;
        if (rayBurst == null) return;
        // A beam both ways along the row or the column.
        rayBurst.Direction = isVertical ? 90f : 0f;
        At(rayBurst, pos, rayBurst.Count / 2);
        rayBurst.Direction = isVertical ? 270f : 180f;
        At(rayBurst, pos, rayBurst.Count / 2);
    }

    public void ShowGetDiamondRewardEffect(Transform block, int num) => At(diamondBurst, block.Position.XY(), 12 * num);

    public void ShowPropAppearEffect(Block block) => At(giftBurst, block.Transform.Position.XY());
}
