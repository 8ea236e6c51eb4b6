// The game's short sounds by name: clips are loaded once from "Sounds/" and played as one-shots on a pool
// of players that grows only when every player is busy. The ball bounce is throttled on the wall clock
// because a whole stream of balls bounces at once. Effects follow the sound switch, also while they play.
using Rebound.Engine;
using Rebound.Engine.Audio;

public partial class SoundManager : Component
{
    public const string ballCollider = "ballCollider";
    public const string ray = "ray";
    public const string lose = "lose";
    public const string timeWarn = "timeWarn";
    public const string win = "win";
    public const string gamestart = "gamestart";
    public const string getDiamondReward = "getDiamondReward";
    public const string getBall = "getBall";

    public const string SoundFolder = "Sounds/";
    public const string MissingClipLog = "音频未找到";

    /// <summary>The live instance (null before the scene creates one and after it is destroyed).</summary>
    private static readonly WorldLocal<SoundManager?> instanceSlot = new();
    public static SoundManager? Instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public DateTime lastPlayBallColliderTime;
    public readonly List<AudioSource> audioSources = new();
    /// <summary>Loaded clips; a name that failed to load is kept with no clip so the disk is searched once.</summary>
    public readonly Dictionary<string, AudioClip?> audioClips = new(StringComparer.Ordinal);

    private Action? soundHandler, musicHandler;

    protected override void OnAwake()
    {
        var previous = Instance;
        if (previous != null && previous != this && previous.IsAlive) previous.RetireFor(this);
        Instance = this;
        soundHandler = OnSoundStateChange;
        musicHandler = OnMusicStateChange;
        GameSetting.SoundChangeFEvent.AddEventHandler(soundHandler);
        GameSetting.MusicChangeFEvent.AddEventHandler(musicHandler);
    }

    protected override void OnDestroy()
    {
        DetachHandlers();
        if (Instance == this) Instance = null;
    }

    /// <summary>Replaced by a newer instance: stops listening at once (destruction itself waits for the frame's end).</summary>
    private void RetireFor(SoundManager successor)
    {
        DetachHandlers();
        // Destroying a shared object would take the successor with it: then only the old component goes.
        if (ReferenceEquals(SceneObject, successor.SceneObject)) World.Destroy(this);
        else SceneObject.Destroy();
    }

    private void DetachHandlers()
    {
        if (soundHandler != null) GameSetting.SoundChangeFEvent.RemoveEventHandler(soundHandler);
        if (musicHandler != null) GameSetting.MusicChangeFEvent.RemoveEventHandler(musicHandler);
        soundHandler = musicHandler = null;
    }

    /// <summary>Plays <paramref name="soundName"/> through the live instance at full volume; silent when there is none.</summary>
    /// <summary>Plays a sound; asked for inside a fixed step (a ball's contact), it plays right after the step.</summary>
    public static void PlaySound(string soundName)
    {
        if (World.Current is { Clock.InFixedStep: true } world) QueueAfterStep(world, soundName);
        else Instance?.PlaySound(soundName, 1f);
    }

    // Sounds asked for inside a fixed step play right after it, in the order asked; one queue per thread's world,
    // drained by one cached call, so a bounce's sound allocates nothing.
    [ThreadStatic] private static List<string>? stepSounds;
    [ThreadStatic] private static World? stepSoundsWorld;
    [ThreadStatic] private static Action? playStepSounds;

    private static void QueueAfterStep(World world, string soundName)
    {
        var queue = stepSounds ??= new List<string>();
        if (queue.Count == 0 || stepSoundsWorld != world)
        {
            queue.Clear();
            stepSoundsWorld = world;
            world.AfterStep(playStepSounds ??= PlayStepSounds);
        }
        queue.Add(soundName);
    }

    private static void PlayStepSounds()
    {
        var queue = stepSounds;
        if (queue == null) return;
        for (int i = 0; i < queue.Count; i++) Instance?.PlaySound(queue[i], 1f);
        queue.Clear();
        stepSoundsWorld = null;
    }

    public void PlayButtonClickSound() => PlaySound("click", 0.9f);

    public void PlaySound(string soundName, float volume)
    {
        soundName ??= "";
        if (soundName == ballCollider && !BallColliderIntervalPassed()) return;

        var player = ChoosePlayer();
        player.Mute = GameSetting.IsSoundMute;
        player.Volume = volume;
        var clip = GetSound(soundName);
        player.Clip = clip;
        player.PlayOneShot(clip);
    }

    private bool BallColliderIntervalPassed()
    {
        var now = WallClock.UtcNow;
        double elapsed = (now - lastPlayBallColliderTime).TotalSeconds;
        // A clock set backwards would otherwise silence the bounce until it caught up again.
        if (elapsed >= 0 && elapsed < GameSetting.BallColliderInterval) return false;
        lastPlayBallColliderTime = now;
        return true;
    }

    /// <summary>The last idle player in list order, or a new one on this object when all are busy.</summary>
    private AudioSource ChoosePlayer()
    {
        AudioSource? idle = null;
        foreach (var source in audioSources)
            if (source.IsAlive && !source.IsPlaying) idle = source;
        if (idle != null) return idle;
        var added = SceneObject.AddComponent<AudioSource>();
        audioSources.Add(added);
        return added;
    }

    public AudioClip? GetSound(string soundName)
    {
        soundName ??= "";
        if (!audioClips.TryGetValue(soundName, out var clip))
        {
            clip = AudioClip.Load(SoundFolder + soundName);
            audioClips[soundName] = clip;
        }
        if (clip == null) Log.Error(MissingClipLog + soundName);
        return clip;
    }

    public void OnSoundStateChange()
    {
        bool mute = GameSetting.IsSoundMute;
        foreach (var source in audioSources)
            if (source.IsAlive) source.Mute = mute;
    }
}
