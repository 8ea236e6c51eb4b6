// The one looping background tune: a random pick from the scene's tunes on a player created on first use.
using Rebound.Engine;
using Rebound.Engine.Audio;

public partial class SoundManager
{
    public const float MusicVolume = 0.5f;
    public const string MusicObjectName = "bgMusicSource";

    /// <summary>The tunes the game ships with, for the scene to load into <see cref="bgMusicAudioClips"/>.</summary>
    public static readonly string[] DefaultMusic = ["bgm1", "bgm2", "bgm3"];

    public AudioClip[] bgMusicAudioClips = [];
    public AudioSource? bgMusicSource;

    /// <summary>Loads clips by name from the sound folder, leaving out (with a warning) those that are missing.</summary>
    public static AudioClip[] LoadClips(IEnumerable<string> names)
    {
        var clips = new List<AudioClip>();
        foreach (var name in names)
        {
            var clip = AudioClip.Load(SoundFolder + name);
            if (clip != null) clips.Add(clip);
            else Log.Warning(MissingClipLog + name);
        }
        return clips.ToArray();
    }

    public void PlayRandomBGMusic()
    {
        if (bgMusicAudioClips == null || bgMusicAudioClips.Length == 0) return;
        if (bgMusicSource == null || !bgMusicSource.IsAlive)
        {
            // A child of the manager, so a replaced manager takes its tune with it instead of leaving it playing.
            var holder = new SceneObject(MusicObjectName, null, Transform, World);
            bgMusicSource = holder.AddComponent<AudioSource>();
        }
        bgMusicSource.Clip = bgMusicAudioClips[Rng.Cosmetic.Range(0, bgMusicAudioClips.Length)];
        // Volume, mute and loop before starting, so a muted tune never sounds for a moment.
        bgMusicSource.Volume = MusicVolume;
        bgMusicSource.Mute = GameSetting.IsMusicMute;
        bgMusicSource.Loop = true;
        bgMusicSource.Play();
    }

    public void PauseBGMusic()
    {
        if (bgMusicSource != null && bgMusicSource.IsAlive) bgMusicSource.Pause();
    }

    public void UnPauseBGMuisc()
    {
        if (bgMusicSource != null && bgMusicSource.IsAlive) bgMusicSource.UnPause();
    }

    public void StopBGMusic()
    {
        if (bgMusicSource != null && bgMusicSource.IsAlive) bgMusicSource.Stop();
    }

    public void OnMusicStateChange()
    {
        if (bgMusicSource != null && bgMusicSource.IsAlive) bgMusicSource.Mute = GameSetting.IsMusicMute;
    }
}
