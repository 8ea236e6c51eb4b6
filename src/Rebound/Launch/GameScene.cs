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

    private static readonly WorldLocal<bool> templatesRegisteredSlot = new();
    private static bool templatesRegistered { get => templatesRegisteredSlot.Value; set => templatesRegisteredSlot.Value = value; }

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

    /// <summary>
    /// Seconds after the scene is built that a deferred cash-reward layer is built at the latest; the window builds it
    /// as soon as the other windows' pictures are painted ahead.
    /// </summary>
    public const float CashLayerDelay = 5f;

    /// <summary>
    /// Builds the scene in <paramref name="world"/>. With <paramref name="cashLayerLater"/> (the window's start) the
    /// cash-reward layer, which the first screen does not show, is built later (<see cref="RedEnvelopeLayout.CreatePending"/>,
    /// at the latest <see cref="CashLayerDelay"/> seconds later), or as soon as the configuration turns the feature on.
    /// </summary>
    public static SceneRefs Build(World world, bool cashLayerLater = false)
    {
        World.Current = world;
        RegisterTemplates();
        StartupTrace.Mark("templates registered");
        TavoGames.Tracking.TrackingStartUp.Run();
        TavoGames.ad.AdTracking.EventSink = (name, parameters, info) =>
            TavoGames.Tracking.DataTrackingManager.Instance?.trackEvent(name, parameters, info);
        TavoGames.ad.AdTracking.DirectSink = (name, parameters) =>
            TavoGames.Tracking.TavoDataTracker.Instance?.trackEvent(name, TavoGames.Utils.GameUtils.GetUserLabel(), parameters, null);
        GameStartUp.Connect();
        StartupTrace.Mark("tracking and config started");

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

        StartupTrace.Mark("managers made");
        if (cashLayerLater) RedEnvelopeLayout.CreateLater(world, CashLayerDelay);
        else
        {
            RedEnvelopeLayout.Create();
            StartupTrace.Mark("cash-reward layer made");
        }

        // The flow manager comes last: its start opens level select once everything else exists.
        refs.Brick = new SceneObject("BrickManager").AddComponent<BrickManager>();
        return refs;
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
