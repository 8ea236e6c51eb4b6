using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;

/// <summary>The launcher's per-frame work (super-aim clock, speed-ups, developer keys) and its aiming input.</summary>
public partial class BallManager
{
    /// <summary>A release further than this from straight up fires nothing.</summary>
    public const float ShootMaxReleaseAngle = 90f;

    private static readonly WorldLocal<Func<bool>?> pointerTakenSlot = new();
    /// <summary>True while something on screen takes the pointer from the field: the cash-reward packet
    /// (connected at start-up).</summary>
    public static Func<bool>? PointerTaken { get => pointerTakenSlot.Value; set => pointerTakenSlot.Value = value; }

    // The clocks that decide play (super aim, speed-ups) run on the fixed step: the same at every frame rate.
    protected override void OnFixedUpdate()
    {
        float dt = World.Clock.FixedDeltaTime;
        if (!isPause && SuperAimTime >= 0) SuperAimTime -= dt;
        if (!ShowTipsCheck() || flyBallList.Count == 0) return;
        mapAutoSpeedUpTimer += dt;
        if (mapAutoSpeedUpTimer > GameSetting.MapAutoSpeedUpInterval)
        {
            mapAutoSpeedUpTimer = 0f;
            ballAcceSpeed += GameSetting.MapAutoSpeedUpValue;
            ballAccCount += 1;
            GameSetting.AddSpeedFEvent.BroadCastEvent();
        }
    }

    protected override void OnUpdate()
    {
        if (!ShowTipsCheck()) return;

        var input = World.Input;
        var board = BlockManager.Instance;
        // The developer keys change the board: only when a shot could start, never under flying balls.
        if (board != null && ShootCheck())
        {
            if (input.GetKeyDown(Key.W))
            {
                board.AddOneNullRow(0);
                board.DrawMap(false);
            }
            else if (input.GetKeyDown(Key.S)) board.MapMove();
        }
    }

    /// <summary>The pointer's position in the world, as the aiming reads it.</summary>
    public Vector2 GetInputWorldPos() => ScreenToAimPoint(World.Input.PointerPosition);

    /// <summary>Where the aiming puts a pointer at <paramref name="screen"/> (screen pixels) in the world.</summary>
    public static Vector2 ScreenToAimPoint(Vector2 screen)
    {
        if (GameSetting.isUICalc) return screen - new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        return GameSetting.ScreenToWorld(screen);
    }

    /// <summary>
    /// A drag to <paramref name="p"/> (world) and a release there, at once: fires as the pointer's drag and
    /// release would, and answers whether it did.
    /// </summary>
    public bool AimAndRelease(Vector2 p)
    {
        if (PointerTaken?.Invoke() == true || !ShootCheck()) return false;
        float angle = AngleFromUp(p);
        if (angle >= GameSetting.ShootMinAngle || angle >= ShootMaxReleaseAngle) return false;
        Shoot(p);
        return true;
    }

    /// <summary>Angle in degrees between straight up and the direction from the launch point to <paramref name="p"/>.</summary>
    public float AngleFromUp(Vector2 p) => MathUtil.Angle(new Vector2(0, 1), p - ballStartPos);

    public void OnInputEventHandle(InputType inputType)
    {
        // A red packet on screen takes the pointer: no aiming behind it.
        if (PointerTaken?.Invoke() == true) return;
        if (!ShootCheck()) return;
        var p = GetInputWorldPos();
        float angle = AngleFromUp(p);
        switch (inputType)
        {
            case InputType.Drag:
                if (angle >= GameSetting.ShootMinAngle) return;
                inputPos = p;
                if (SuperAimTime > 0) DrawRay.Instance?.DrawSuperLine(ballStartPos, inputPos, 1);
                else DrawRay.Instance?.DrawLine(ballStartPos, inputPos, true);
                break;
            case InputType.Up:
                if (angle < ShootMaxReleaseAngle) Shoot(inputPos);
                DrawRay.Instance?.HideLine();
                inputPos = Vector2.Zero;
                break;
        }
    }
}
