namespace Rebound.Engine.Audio;

/// <summary>One playing sound: started by a backend, controlled by an <see cref="AudioSource"/>.</summary>
public interface IAudioVoice
{
    /// <summary>True while it sounds: not paused, not stopped, and (unless looping) its clip not yet over.</summary>
    bool IsPlaying { get; }
    bool IsPaused { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>Where sounds go: the device (desktop) or nowhere (headless, tests, no sound card).</summary>
public interface IAudioBackend
{
    /// <summary>False when the backend plays silently.</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> at once with a volume in [0, 1].</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);

    /// <summary>Called once per frame by the host: releases finished voices.</summary>
    void Update();
}

/// <summary>The backend a world's sounds are sent to; the null backend until a host installs a device.</summary>
public static class AudioOutput
{
    private static readonly WorldLocal<IAudioBackend> backend = new(static () => new NullAudioBackend());

    /// <summary>The current world's backend.</summary>
    public static IAudioBackend Backend
    {
        get => backend.Value;
        set => backend.Value = value ?? new NullAudioBackend();
    }
}
