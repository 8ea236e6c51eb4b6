using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using Rebound.Engine.UI;
using tavo.uiframework;

namespace Rebound.Tests.Screens;

/// <summary>
/// The real game scene in a headless host with the screens, the launcher and the pointer catcher, started at
/// level select. Helpers start a game (which lays the field out through the in-game screen) and map between
/// world points and screen pixels.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public SceneRefs Scene { get; }
    public BallManager Launcher { get; }
    public GameInputManager Input { get; }
    public List<InputType> Events { get; } = new();
    private readonly IRelease recording;

    public GameFixture(int width = 1080, int height = 1920, Action? beforeStart = null, bool cashLayerLater = false)
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        Rng.Shared = new Rng(1);
        Log.EchoToConsole = false;
        Host = new HeadlessHost(screenWidth: width, screenHeight: height);
        ScreenTemplates.Register();
        Scene = GameScene.Build(Host.World, cashLayerLater);
        Launcher = BallManager.Instance ?? BallTemplates.CreateLauncher();
        Input = GameInputManager.Instance ?? new SceneObject("GameInputManager").AddComponent<GameInputManager>();
        beforeStart?.Invoke();
        recording = GameInputManager.gameInputEvent.Subscribe(Events.Add);
        Host.RunFrames(2);
    }

    public BrickManager Brick => Scene.Brick;
    public static GameUIManager UI => GameUIManager.GetInstance();

    /// <summary>Starts a game in <paramref name="mode"/> from level select and runs until it can be played.</summary>
    public void StartGame(GameMode mode, int level = 1)
    {
        if (mode == GameMode.Normal) Brick.StartLevel(level);
        else { Brick.gameMode = mode; Brick.StartGame(); }
        UI.CloseUI<ChoseLevelWindow>();
        Assert.True(Host.RunUntil(() => Launcher.isInit, 2f), "the game did not start");
        if (mode == GameMode.Normal)
        {
            UI.GetUI<MapPreviewWindow>()!.startGame();
        }
        Host.RunFrames(20);
        Events.Clear();
    }

    public static Vector2 Screen(Vector2 world) => FieldSpace.ToScreen(world);

    /// <summary>The world point at <paramref name="degrees"/> from straight up, <paramref name="distance"/> from the launch point (positive = right).</summary>
    public Vector2 AtAngle(float degrees, float distance = 4f)
    {
        float r = degrees * MathF.PI / 180f;
        return Launcher.ballStartPos + new Vector2(MathF.Sin(r), MathF.Cos(r)) * distance;
    }

    /// <summary>The screen pixel centre of a control.</summary>
    public static Vector2 CentreOf(Component c) => c.Rect().WorldBounds.Center;

    public void Dispose()
    {
        recording.Release();
        Host.Dispose();
        Log.EchoToConsole = true;
    }
}
