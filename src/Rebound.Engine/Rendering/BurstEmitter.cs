using System.Numerics;

namespace Rebound.Engine.Rendering;

/// <summary>
/// A particle burst on demand: <see cref="Emit()"/> releases <see cref="Count"/> particles from the
/// object's position with a random lifetime, speed and direction inside a cone; they fall with gravity
/// and change size and colour over their life. Particles live in a fixed pool (no allocation per frame)
/// in world space, so moving the emitter does not drag particles already flying.
/// </summary>
public sealed class BurstEmitter : Component, IRenderItem
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Rotation, Spin;
    }

    private Particle[] pool = new Particle[64];
    private int alive;

    public int Count { get; set; } = 24;
    /// <summary>Seconds, min and max.</summary>
    public Vector2 Lifetime { get; set; } = new(0.5f, 1f);
    /// <summary>World units per second, min and max.</summary>
    public Vector2 Speed { get; set; } = new(1f, 3f);
    /// <summary>Centre of the cone in degrees (0 = +x, 90 = up).</summary>
    public float Direction { get; set; } = 90f;
    /// <summary>Full opening of the cone in degrees (360 = every direction).</summary>
    public float ConeAngle { get; set; } = 360f;
    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -4f);
    /// <summary>Particles start inside this radius around the emitter.</summary>
    public float SpawnRadius { get; set; }
    public float StartSize { get; set; } = 0.25f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Random spin in degrees per second, ±.</summary>
    public float MaxSpin { get; set; }
    /// <summary>Runs on unscaled time (effects shown while the game is paused).</summary>
    public bool UnscaledTime { get; set; }
    /// <summary>Upper bound on live particles; a burst beyond it recycles nothing and drops the excess.</summary>
    public int MaxParticles { get; set; } = 512;
    public Sprite? Sprite { get; set; }
    public Rng Random { get; set; } = Rng.Cosmetic;

    public int SortingLayerId { get; set; }
    public int SortingOrder { get; set; }
    public string SortingLayerName { get => SortingLayers.NameOf(SortingLayerId); set => SortingLayerId = SortingLayers.IdOf(value); }
    public bool IsOverlay => false;
    public bool IsVisible => alive > 0 && IsActiveAndEnabled;

    public int AliveCount => alive;

    public void Emit() => Emit(Count);

    public void Emit(int count)
    {
        if (count <= 0) return;
        int room = Math.Max(0, MaxParticles - alive);
        count = Math.Min(count, room);
        EnsureCapacity(alive + count);
        var origin = Transform.Position;
        float scale = MathF.Abs(Transform.LossyScale.X);
        for (int i = 0; i < count; i++)
        {
            float angle = (Direction + (Random.Value - 0.5f) * ConeAngle) * MathUtil.Deg2Rad;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var offset = SpawnRadius > 0 ? Random.InsideUnitCircle() * SpawnRadius * scale : Vector2.Zero;
            pool[alive++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y) + offset,
                Velocity = dir * Random.Range(Speed.X, Speed.Y) * scale,
                Life = MathF.Max(1e-3f, Random.Range(Lifetime.X, Lifetime.Y)),
                Rotation = MaxSpin > 0 ? Random.Range(0f, 360f) : 0f,
                Spin = MaxSpin > 0 ? Random.Range(-MaxSpin, MaxSpin) : 0f,
            };
        }
    }

    public void Clear() => alive = 0;

    private void EnsureCapacity(int n)
    {
        if (n <= pool.Length) return;
        Array.Resize(ref pool, Math.Max(n, pool.Length * 2));
    }

    protected internal override void OnUpdate()
    {
        if (alive == 0) return;
        float dt = UnscaledTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        Step(dt);
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds; dead ones are swapped out.</summary>
    public void Step(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Life) { pool[i] = pool[--alive]; continue; }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    public void Draw(IRenderer renderer)
    {
        var cam = Camera.Main;
        if (cam == null || alive == 0) return;
        var sprite = Sprite ?? SpriteFactory.SoftDot();
        var view = cam.WorldToScreenMatrix;
        float scale = MathF.Abs(Transform.LossyScale.X);
        var uv = sprite.Uv;
        for (int i = 0; i < alive; i++)
        {
            ref var p = ref pool[i];
            float t = p.Age / p.Life;
            float size = (StartSize + (EndSize - StartSize) * t) * scale;
            if (size <= 0) continue;
            var m = Matrix3x2.CreateTranslation(-0.5f, -0.5f) * Matrix3x2.CreateScale(size);
            if (p.Rotation != 0) m *= Matrix3x2.CreateRotation(p.Rotation * MathUtil.Deg2Rad);
            m *= Matrix3x2.CreateTranslation(p.Position) * view;
            renderer.DrawQuad(sprite.Texture, uv, m, Color.LerpUnclamped(StartColor, EndColor, t));
        }
    }

    protected internal override void OnEnable() => RenderRegistry.Register(this);
    protected internal override void OnDisable() { RenderRegistry.Unregister(this); }
    protected internal override void OnDestroy() => RenderRegistry.Unregister(this);
}
