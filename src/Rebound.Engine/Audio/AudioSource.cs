namespace Rebound.Engine.Audio;

/// <summary>
/// A sound player on a scene object: one main voice (<see cref="Play"/>, optionally looping) plus any
/// number of overlapping one-shots. Volume and mute apply to everything it plays, also while playing;
/// <see cref="IsPlaying"/> is true while the main voice or any one-shot sounds. Pause and UnPause
/// cover all of them; disabling or destroying the player stops them.
/// </summary>
public sealed class AudioSource : Component
{
    // Handles, not the backend's voices: a backend may reuse a voice once its sound ended.
    private readonly List<(AudioVoice Voice, float Scale)> oneShots = new();
    private AudioVoice main;
    private float volume = 1f;
    private bool mute, loop;

    public AudioClip? Clip { get; set; }
    public bool PlayOnEnable { get; set; }

    /// <summary>In [0, 1]; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    public bool Loop
    {
        get => loop;
        set { loop = value; main.Loop = value; }
    }

    public bool IsPlaying
    {
        get
        {
            if (main.IsPlaying) return true;
            Prune();
            foreach (var (v, _) in oneShots) if (v.IsPlaying) return true;
            return false;
        }
    }

    public bool IsPaused
    {
        get
        {
            if (main.IsPaused) return true;
            foreach (var (v, _) in oneShots) if (v.IsPaused) return true;
            return false;
        }
    }

    private float Effective(float scale) => mute ? 0f : Math.Clamp(volume * scale, 0f, 1f);

    /// <summary>Plays <see cref="Clip"/> from the start on the main voice (restarting it if it plays).</summary>
    public void Play()
    {
        main.Stop();
        main = default;
        if (Clip == null || !IsActiveAndEnabled) return;
        main = Start(Clip, Effective(1f), loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever already plays; <paramref name="volumeScale"/> multiplies the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Prune();
        var v = Start(clip, Effective(volumeScale), false);
        if (v.Started) oneShots.Add((v, volumeScale));
    }

    public void Pause()
    {
        main.Pause();
        foreach (var (v, _) in oneShots) v.Pause();
    }

    public void UnPause()
    {
        main.Resume();
        foreach (var (v, _) in oneShots) v.Resume();
    }

    public void Stop()
    {
        main.Stop();
        main = default;
        foreach (var (v, _) in oneShots) v.Stop();
        oneShots.Clear();
    }

    private static AudioVoice Start(AudioClip clip, float vol, bool looping)
    {
        try { return AudioOutput.Backend.Play(clip, vol, looping); }
        catch (Exception e)
        {
            Log.Warning($"Could not play '{clip.Name}': {e.Message}");
            return default;
        }
    }

    private void ApplyVolume()
    {
        main.Volume = Effective(1f);
        foreach (var (v, s) in oneShots) v.Volume = Effective(s);
    }

    private void Prune() => oneShots.RemoveAll(static o => !o.Voice.IsPlaying && !o.Voice.IsPaused);

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Stop();
}
