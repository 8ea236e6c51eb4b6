using Rebound.Engine;
using tavo.uiframework;

/// <summary>
/// Lets the aiming bot play the running game in the window: whenever a shot is possible it picks an aim,
/// moves the pointer there for a frame, then aims and releases through the pointer event, as a drag would.
/// It starts the level past its preview; when the game ends it starts it again.
/// </summary>
public sealed class AutoplayDriver : Component
{
    private AutoplayBot? bot;
    private System.Numerics.Vector2? pendingAim;
    private float endedAt = -1;

    public int Seed { get; set; } = 1;
    public BotProfile Bot { get; set; } = BotProfile.Perfect;

    protected override void OnStart() => bot = new AutoplayBot(Seed, Bot);

    protected override void OnUpdate()
    {
        var brick = BrickManager.Instance;
        var launcher = BallManager.Instance;
        var board = BlockManager.Instance;
        if (brick == null || launcher == null || board == null || bot == null || board.mapBlocks == null) return;

        if (GameUIManager.GetInstance().GetUI<MapPreviewWindow>() != null && !board.isGameWin && endedAt < 0)
        {
            GameUIManager.GetInstance().CloseUI<MapPreviewWindow>();
            brick.isGameStart = true;
        }
        if (!brick.isGameStart)
        {
            // A result window is up: look at it for a moment, then play the game again.
            if (endedAt < 0) endedAt = World.Clock.UnscaledTime;
            else if (World.Clock.UnscaledTime - endedAt > 2.5f)
            {
                endedAt = -1;
                brick.EndGame();
                GameUIManager.GetInstance().CloseAllUI();
                brick.StartGame();
            }
            return;
        }
        if (pendingAim is { } dir)
        {
            pendingAim = null;
            if (!launcher.ShootCheck()) return;
            GameInputManager.gameInputEvent.BroadCastEvent(InputType.Drag);
            GameInputManager.gameInputEvent.BroadCastEvent(InputType.Up);
            return;
        }
        if (!launcher.ShootCheck()) return;
        var aim = bot.PickAim();
        World.Input.PushPointer(PointerEventKind.Drag, AutoplayBot.AimPoint(aim));
        pendingAim = aim;
    }
}
