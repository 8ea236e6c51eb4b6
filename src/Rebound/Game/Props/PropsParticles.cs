using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;

/// <summary>
/// The particle effects and vehicles of the props, written as code templates: each call makes a fresh
/// object under <c>parent</c> at a local position. Effects burst once when made and destroy themselves
/// after the lifetime they are given.
/// </summary>
public static class PropsParticles
{
    /// <summary>World size of the vehicles and the clock at scale 1.</summary>
    public const float VehicleSize = 1.1f;
    public const float ClockSize = 0.6f;

    private static int Layer => SortingLayers.Define(SortingNames.Effect);

    public static SceneObject Burst(string name, Transform? parent, Vector2 pos, float lifetime, Action<BurstEmitter> setup, float scale = 1f)
    {
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = new Vector3(pos, 0);
        so.Transform.LocalScale = new Vector3(scale, scale, scale);
        var e = so.AddComponent<BurstEmitter>();
        e.Sprite = SpriteFactory.SoftDot();
        e.SortingLayerId = Layer;
        e.SortingOrder = 10;
        setup(e);
        e.Emit();
        AutoParticle.Attach(so, lifetime);
        return so;
    }

    /// <summary>The explosion of the rocket over the whole field.</summary>
    public static SceneObject BombAllLife(Transform? parent, Vector2 pos, float scale, float lifetime) =>
        Burst("bombAllLifeEffect", parent, pos, lifetime, e =>
        {
            e.Count = 90; e.Lifetime = new(0.4f, 1.1f); e.Speed = new(1.5f, 5f); e.Gravity = new(0, -1.5f);
            e.StartSize = 0.35f; e.EndSize = 0.05f; e.SpawnRadius = 0.4f;
            e.StartColor = new Color(1f, 0.95f, 0.6f, 1f); e.EndColor = new Color(1f, 0.35f, 0.1f, 0f);
        }, scale);

    /// <summary>The blast that runs along the struck row, both ways.</summary>
    public static SceneObject RowBlast(Transform? parent, Vector2 pos, float lifetime) =>
        Burst("destroyOneLineRayEffect", parent, pos, lifetime, e =>
        {
            e.Count = 120; e.Lifetime = new(0.3f, 0.6f); e.Speed = new(4f, 12f); e.ConeAngle = 8f; e.Gravity = Vector2.Zero;
            e.StartSize = 0.22f; e.EndSize = 0.04f;
            e.StartColor = new Color(1f, 0.85f, 0.4f, 1f); e.EndColor = new Color(1f, 0.3f, 0.2f, 0f);
            e.Direction = 0f;
            e.Emit(e.Count / 2);
            e.Direction = 180f;
            e.Count /= 2;
        });

    public static SceneObject ClockBurst(Transform? parent, Vector2 pos, float lifetime) =>
        Burst("timePropEffect", parent, pos, lifetime, e =>
        {
            e.Count = 40; e.Lifetime = new(0.4f, 0.9f); e.Speed = new(1f, 3f); e.Gravity = Vector2.Zero;
            e.StartSize = 0.2f; e.EndSize = 0f;
            e.StartColor = new Color(1f, 0.95f, 0.5f, 1f); e.EndColor = new Color(0.6f, 0.9f, 1f, 0f);
        });

    public static SceneObject AddBall(Transform? parent, Vector2 pos, float lifetime) =>
        Burst("addBallEffect", parent, pos, lifetime, e =>
        {
            e.Count = 50; e.Lifetime = new(0.4f, 1f); e.Speed = new(1.5f, 4f); e.Direction = 90f; e.ConeAngle = 120f;
            e.Gravity = new(0, -4f); e.StartSize = 0.18f; e.EndSize = 0.04f;
            e.StartColor = new Color(0.55f, 1f, 0.7f, 1f); e.EndColor = new Color(0.3f, 0.8f, 1f, 0f);
        });

    /// <summary>The missile the ship fires: a bright head with a short trail.</summary>
    public static SceneObject Missile(Transform? parent, Vector2 pos, float lifetime)
    {
        var so = new SceneObject("destroyOneLineEffect", parent);
        so.Transform.LocalPosition = new Vector3(pos, 0);
        var head = so.AddComponent<SpriteRenderer>();
        head.Sprite = SpriteFactory.SoftDot();
        head.Color = new Color(1f, 0.9f, 0.5f, 1f);
        head.SortingLayerId = Layer;
        head.SortingOrder = 12;
        so.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        AutoParticle.Attach(so, lifetime);
        return so;
    }

    /// <summary>A prop picture drawn in the field (the rocket, the ship, the clock).</summary>
    public static SceneObject Picture(string name, Transform? parent, int propNumber, float worldSize)
    {
        var so = new SceneObject(name, parent);
        var r = so.AddComponent<SpriteRenderer>();
        r.Sprite = SpriteBook.ForWorldSize(ArtCatalog.PropId(propNumber), worldSize);
        r.SortingLayerId = Layer;
        r.SortingOrder = 20;
        return so;
    }
}
