namespace Rebound.Engine.Audio;

/// <summary>
/// One sound inside a backend. A backend may reuse the object for a later sound once this one has ended, so the
/// rest of the engine reaches it only through an <see cref="AudioVoice"/>, which remembers which sound it started.
/// </summary>
public interface IAudioVoice
{
    /// <summary>Sounds this object carried before the current one: a backend that reuses it counts up first.</summary>
    int Generation { get; }
    /// <summary>True while it sounds: not paused, not stopped, and (unless looping) its clip not yet over.</summary>
    bool IsPlaying { get; }
    bool IsPaused { get; }
    float Volume { get; set; }
    bool Loop { get; set; }
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>
/// A handle on one sound a backend started, held by value (keeping or dropping it allocates nothing). The default
/// handle is no sound. Once the backend reused the voice for another sound, the handle acts as the ended sound it
/// was: not playing, not paused, and what is set on it goes nowhere.
/// </summary>
public readonly struct AudioVoice
{
    private readonly IAudioVoice? voice;
    private readonly int generation;

    public AudioVoice(IAudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        this.voice = voice;
        generation = voice.Generation;
    }

    /// <summary>False for the default handle (nothing was started).</summary>
    public bool Started => voice != null;

    private IAudioVoice? Current => voice != null && voice.Generation == generation ? voice : null;

    public bool IsPlaying => Current?.IsPlaying ?? false;
    public bool IsPaused => Current?.IsPaused ?? false;

    public float Volume
    {
        get => Current?.Volume ?? 0f;
        set { if (Current is { } v) v.Volume = value; }
    }

    public bool Loop
    {
        get => Current?.Loop ?? false;
        set { if (Current is { } v) v.Loop = value; }
    }

    public void Pause() => Current?.Pause();
    public void Resume() => Current?.Resume();
    public void Stop() => Current?.Stop();
}

/// <summary>Where sounds go: the device (desktop) or nowhere (headless, tests, no sound card).</summary>
public interface IAudioBackend
{
    /// <summary>False when the backend plays silently.</summary>
    bool IsAudible { get; }

    /// <summary>Starts <paramref name="clip"/> at once with a volume in [0, 1].</summary>
    AudioVoice Play(AudioClip clip, float volume, bool loop);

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
