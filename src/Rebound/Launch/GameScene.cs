using Rebound.Engine;
using Rebound.Engine.Rendering;

/// <summary>
/// Builds the game scene: the camera, the play managers (each exists once), the walls and the templates.
/// The window, the headless autoplay and the tests all start the game through here.
/// </summary>
public static class GameScene
{
    /// <summary>Half the camera's view height in world units.</summary>
    public const float CameraSize = ScreenFit.CameraSize;

    private static bool templatesRegistered;

    public static void RegisterTemplates()
    {
        if (templatesRegistered) return;
        templatesRegistered = true;
        tavo.uiframework.FrameworkTemplates.RegisterAll();
        BlockTemplates.Register();
        BallTemplates.Register();
        RayPointTemplate.Register();
        ScreenTemplates.Register();
        LocalizationTemplates.Register();
        RedPacketTemplates.Register();
    }

    public static SceneRefs Build(World world)
    {
        World.Current = world;
        RegisterTemplates();
        ResetProcessState();
        TavoGames.Tracking.TrackingStartUp.Run();
        TavoGames.ad.AdTracking.EventSink = (name, parameters, info) =>
            TavoGames.Tracking.DataTrackingManager.Instance?.trackEvent(name, parameters, info);
        TavoGames.ad.AdTracking.DirectSink = (name, parameters) =>
            TavoGames.Tracking.TavoDataTracker.Instance?.trackEvent(name, TavoGames.Utils.GameUtils.GetUserLabel(), parameters, null);
        GameStartUp.Connect();

        var cameraObj = new SceneObject("Main Camera");
        var camera = cameraObj.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.Hex("#1B1F3B");
        cameraObj.AddComponent<CameraShake>();
        cameraObj.AddComponent<FieldCamera>();

        var managers = new SceneObject("Managers");
        var imageManager = managers.AddComponent<ImageManager>();
        var sound = managers.AddComponent<SoundManager>();
        sound.bgMusicAudioClips = SoundManager.LoadClips(SoundManager.DefaultMusic);
        var tips = managers.AddComponent<TipsManager>();
        var level = managers.AddComponent<LevelManager>();
        var score = managers.AddComponent<ScoreManager>();

        var bounds = BoundManager.Create(null);
        var board = new SceneObject("BlockManager").AddComponent<BlockManager>();
        var effects = new SceneObject("EffectManager").AddComponent<EffectManager>();
        new SceneObject("PropsEffect").AddComponent<PropsEffect>();
        var launcher = BallTemplates.CreateLauncher();
        var input = new SceneObject("GameInputManager").AddComponent<GameInputManager>();
        new SceneObject("DesktopKeys").AddComponent<DesktopKeys>();

        var refs = new SceneRefs(world, camera, imageManager, sound, tips, level, score, bounds, board, effects, launcher, input);

        RedEnvelopeLayout.Create();

        // The flow manager comes last: its start opens level select once everything else exists.
        refs.Brick = new SceneObject("BrickManager").AddComponent<BrickManager>();
        return refs;
    }

    /// <summary>Process-wide state a fresh scene must not inherit from a previous one (tests build many).</summary>
    private static void ResetProcessState()
    {
        RenderRegistry.Clear();
        PoolManager.Reset();
        DrawRay.Reset();
        MapManager.Reset();
        PlayerDataManager.Reset();
        TavoGames.Config.ConfigManager<BrickConfig>.Reset();
        GameSetting.leftBound = GameSetting.rightBound = GameSetting.topBound = GameSetting.bottomBound = 0;
        GameSetting.ScreenRate = -1f;
        TavoGames.Tracking.TavoDataTracker.Reset();
        TavoGames.Net.ErrorReport.Shutdown();
        BrickADManager.Reset();
        TavoGames.ad.DesktopApplicationState.Reset();
        WheelServices.Reset();
        tavo.NetworkManager.Reset();
    }
}

/// <summary>What a built scene holds, for the host and for tests.</summary>
public sealed class SceneRefs(World world, Camera camera, ImageManager images, SoundManager sound, TipsManager tips,
    LevelManager level, ScoreManager score, BoundManager bounds, BlockManager board, EffectManager effects,
    BallManager balls, GameInputManager input)
{
    public World World { get; } = world;
    public Camera Camera { get; } = camera;
    public ImageManager Images { get; } = images;
    public SoundManager Sound { get; } = sound;
    public TipsManager Tips { get; } = tips;
    public LevelManager Level { get; } = level;
    public ScoreManager Score { get; } = score;
    public BoundManager Bounds { get; } = bounds;
    public BlockManager Board { get; } = board;
    public EffectManager Effects { get; } = effects;
    public BallManager Balls { get; } = balls;
    public GameInputManager Input { get; } = input;
    public BrickManager Brick { get; set; } = null!;
}
