namespace Rebound.Engine.Audio;

/// <summary>
/// Plays nothing but keeps time like a device: a voice is playing until its clip's length has passed
/// (pauses excluded), so game logic that waits for sounds behaves the same headless. Time comes from
/// the running world's unscaled clock unless a source is given.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Func<double> now;

    public NullAudioBackend(Func<double>? timeSource = null)
    {
        now = timeSource ?? (static () => World.Current?.Clock.UnscaledTime ?? 0);
    }

    public bool IsAudible => false;

    /// <summary>Recent voices, oldest first (tests inspect them): beyond a quarter of <see cref="KeptVoices"/> the
    /// stopped ones are let go, and never more than <see cref="KeptVoices"/> are held, so that a long headless run
    /// does not hold on to every clip it ever played.</summary>
    public List<Voice> Started { get; } = new();

    public const int KeptVoices = 256;

    /// <summary>Voices started so far.</summary>
    public long Played { get; private set; }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        var v = new Voice(this, clip, volume, loop);
        Played++;
        Started.Add(v);
        if (Started.Count > KeptVoices / 4) Started.RemoveAll(static s => s.IsStopped);
        if (Started.Count > KeptVoices) Started.RemoveRange(0, Started.Count - KeptVoices / 2);
        return v;
    }

    public void Update() { }

    public sealed class Voice : IAudioVoice
    {
        private readonly NullAudioBackend owner;
        private double startedAt, pausedAt;
        private bool stopped;

        internal Voice(NullAudioBackend owner, AudioClip clip, float volume, bool loop)
        {
            this.owner = owner;
            Clip = clip;
            Volume = volume;
            Loop = loop;
            startedAt = owner.now();
        }

        public AudioClip Clip { get; }
        public float Volume { get; set; }
        public bool Loop { get; set; }
        public bool IsPaused { get; private set; }
        public bool IsStopped => stopped || (!Loop && Elapsed >= Clip.Length);

        /// <summary>Seconds of the clip played so far, pauses excluded.</summary>
        public double Elapsed => (IsPaused ? pausedAt : owner.now()) - startedAt;

        public bool IsPlaying => !IsPaused && !IsStopped;

        public void Pause()
        {
            if (IsPaused || IsStopped) return;
            IsPaused = true;
            pausedAt = owner.now();
        }

        public void Resume()
        {
            if (!IsPaused) return;
            IsPaused = false;
            startedAt += owner.now() - pausedAt;
        }

        public void Stop() { stopped = true; IsPaused = false; }
    }
}
