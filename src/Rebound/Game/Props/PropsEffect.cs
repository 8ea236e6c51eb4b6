using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Tweening;

/// <summary>
/// The animations of the props: the rocket that strikes the field, the ship that fires at the last row,
/// the alarm clock that rings in an empty row, and the burst of the hundred balls. Each animation tells
/// the caller how long to wait before the prop acts, so the board changes when the animation lands.
/// </summary>
public class PropsEffect : Component
{
    private static readonly WorldLocal<PropsEffect?> instanceSlot = new();
    public static PropsEffect? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public const float RocketDelay = 1.0f;
    public const float ShipDelay = 1.5f;
    public const float ClockDelay = 1.5f;

    public Vector2 shipFlyStartPos;
    /// <summary>Target of the last prop animation.</summary>
    public Vector2 bombPos;
    /// <summary>The flight of the last rocket or ship spawned.</summary>
    public PropsFlight? shipFlyAnim;
    public SceneObject? timeClockObj;
    public Sequence? timeClockAnim, shipSequence;
    /// <summary>The ship's departure: slow to leave, then away.</summary>
    public EaseCurve shipMoveCurve = new((0f, 0f), (0.35f, 0.08f), (1f, 1f));

    /// <summary>Where the ship stops to fire, and the way it comes in from below the field.</summary>
    public static readonly Vector3[] ShipPath = { new(-4.2f, -4.6f, 0), new(-3.4f, -3.2f, 0), new(-2.6f, -2.4f, 0) };
    public static readonly Vector3 ShipSpawnPos = new(-5.2f, -6.5f, 0);
    /// <summary>The rocket comes in from the top right and ends on the field's origin.</summary>
    public static readonly Vector3[] RocketPath = { new(4.1f, 5.4f, 0), new(2.2f, 2.6f, 0), new(0f, 0f, 0) };

    protected override void OnAwake()
    {
        Instance = this;
        shipFlyStartPos = new Vector2(5.42f, 7.85f);
        timeClockObj = PropsParticles.Picture("timeClockObj", Transform, 5, PropsParticles.ClockSize);
        timeClockObj.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        timeClockAnim?.Kill();
        shipSequence?.Kill();
    }

    /// <summary>The scene's prop animator; made on first use where the scene did not create one.</summary>
    public static PropsEffect Current => Instance != null && Instance.IsAlive
        ? Instance
        : new SceneObject("PropsEffect").AddComponent<PropsEffect>();

    /// <summary>Starts the prop's animation; returns the seconds after which the prop should act.</summary>
    public float PlayPropEffect(PropsType propsType, Vector2 pos)
    {
        bombPos = pos;
        switch (propsType)
        {
            case PropsType.AllBlockSubLife:
                PlayRocket();
                return RocketDelay;
            case PropsType.DestroyLastRow:
                PlayShip();
                return ShipDelay;
            case PropsType.AddOneNullRow:
                PlayClock();
                return ClockDelay;
            default:
                return 0f;
        }
    }

    public void PlayAddBallEffect(Vector2 pos) => PropsParticles.AddBall(Transform, pos, 3f);

    private void PlayRocket()
    {
        var rocket = PropsParticles.Picture("rocketFlyObj", Transform, 2, PropsParticles.VehicleSize);
        // The picture's nose points up and right; the flight goes down and left.
        rocket.Transform.LocalRotation = 180f;
        rocket.Transform.LocalPosition = new Vector3(shipFlyStartPos, 0);
        var flight = rocket.AddComponent<PropsFlight>();
        flight.points = RocketPath;
        flight.duration = 0.8f;
        shipFlyAnim = flight;
        SoundManager.Instance?.PlaySound("Rocket", 1f);
        flight.Play(ShowBomb);
        AutoParticle.Attach(rocket, 1f);
    }

    private void PlayShip()
    {
        var ship = PropsParticles.Picture("shipFlyObj", Transform, 4, PropsParticles.VehicleSize);
        ship.Transform.LocalPosition = ShipSpawnPos;
        ship.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
        ship.Transform.ScaleTo(1f, 1f).SetUpdate(true);
        var flight = ship.AddComponent<PropsFlight>();
        flight.points = ShipPath;
        flight.duration = 0.9f;
        shipFlyAnim = flight;
        flight.Play(ShowShipMissile);
        AutoParticle.Attach(ship, 3f);
    }

    private void PlayClock()
    {
        var clock = timeClockObj;
        if (clock == null || !clock.IsAlive) return;
        const float s = 2f;
        var t = clock.Transform;
        timeClockAnim?.Kill();
        t.Position = new Vector3(BrickManager.Screens?.TimeClockPosition ?? Vector2.Zero, t.Position.Z);
        t.LocalRotation = 0f;
        clock.SetActive(true);
        t.LocalScale = new Vector3(s, s, s);
        float y0 = t.LocalPosition.Y;

        var seq = Tween.Sequence();
        seq.Append(t.LocalMoveYTo(y0 + 1.5f * s, 0.5f));
        seq.Join(t.ScaleXTo(0.8f * s, 0.25f));
        seq.Join(t.ScaleYTo(1.2f * s, 0.25f).OnComplete(() =>
        {
            if (t.IsAlive) t.ScaleTo(new Vector3(s, s, s), 0.25f).SetUpdate(true);
        }));
        // The rise takes 0.5 s, so the next step starts after it, not after the 0.25 s squash.
        seq.Append(t.ScaleXTo(s, 0.25f).OnComplete(ShowTimePropEffect));
        foreach (float angle in new[] { -30f, 15f, -30f, 15f, -30f, 15f, 0f })
            seq.Append(t.LocalRotateTo(angle, 0.15f));
        seq.AppendInterval(0.5f);
        seq.Append(t.LocalMoveYTo(y0, 0.5f));
        seq.Join(t.ScaleTo(Vector3.One, 0.5f));
        seq.OnComplete(() => { if (clock.IsAlive) clock.SetActive(false); });
        seq.SetUpdate(true);
        timeClockAnim = seq;
        seq.Play();
    }

    /// <summary>The rocket has arrived: it vanishes, the camera shakes and the field explodes.</summary>
    public void ShowBomb()
    {
        var rocket = shipFlyAnim;
        if (rocket != null && rocket.IsAlive)
        {
            rocket.SceneObject.SetActive(false);
            rocket.Transform.LocalPosition = new Vector3(shipFlyStartPos, 0);
        }
        World.Delay(0.05f, () =>
        {
            CameraShake.ShakeFor(0.35f, 0.25f);
            SoundManager.Instance?.PlaySound("bomb_1", 1f);
        }, unscaled: true);
        PropsParticles.BombAllLife(Transform, bombPos, 2f, 3f);
    }

    /// <summary>The ship has reached its firing point: the missile flies to the row, the ship leaves.</summary>
    public void ShowShipMissile()
    {
        var ship = shipFlyAnim;
        if (ship == null || !ship.IsAlive) return;
        var from = ship.Transform.LocalPosition;
        var missile = PropsParticles.Missile(Transform, from.XY(), 0.5f);
        SoundManager.Instance?.PlaySound("shipfly", 1f);
        float blockWidth = MapManager.Instance.blockWidth;
        var target = bombPos + new Vector2(0, blockWidth);
        var hit = bombPos;

        shipSequence?.Kill();
        var seq = Tween.Sequence();
        seq.Append(missile.Transform.LocalMoveTo(target, 0.35f).OnComplete(() => PropsParticles.RowBlast(Transform, hit, 3f)));
        seq.Append(ship.Transform.LocalMoveTo(from.XY() + new Vector2(2f, 1f), 1f).SetEase(shipMoveCurve));
        seq.Join(ship.Transform.ScaleTo(0f, 1f));
        seq.SetUpdate(true);
        shipSequence = seq;
        seq.Play();
    }

    public void ShowTimePropEffect()
    {
        var clock = timeClockObj;
        if (clock == null || !clock.IsAlive) return;
        PropsParticles.ClockBurst(null, clock.Transform.Position.XY(), 1.5f);
        SoundManager.Instance?.PlaySound("timeBack", 1f);
    }
}
