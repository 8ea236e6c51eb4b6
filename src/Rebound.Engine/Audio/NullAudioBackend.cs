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

    /// <summary>Recent voices, oldest first (tests inspect them). The ended ones are let go (and kept for later sounds)
    /// when a sound finds no spare voice while at least <see cref="RecentVoices"/> are listed, and whenever more than a
    /// quarter of <see cref="KeptVoices"/> are; never more than <see cref="KeptVoices"/> are held, so that a long
    /// headless run does not hold on to every clip it ever played, nor make a voice for every sound.</summary>
    public List<Voice> Started { get; } = new();

    public const int KeptVoices = 256, RecentVoices = 4;

    private readonly Stack<Voice> spare = new();

    /// <summary>Voices started so far.</summary>
    public long Played { get; private set; }

    public AudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (spare.Count == 0 && Started.Count >= RecentVoices) LetGoEnded();
        var v = spare.Count > 0 ? spare.Pop() : new Voice(this);
        v.Start(clip, volume, loop);
        var started = new AudioVoice(v);
        Played++;
        Started.Add(v);
        if (Started.Count > KeptVoices / 4) LetGoEnded();
        if (Started.Count > KeptVoices) Started.RemoveRange(0, Started.Count - KeptVoices / 2);
        return started;
    }

    // Ended voices leave the list for the spares; the handles made for them see them as ended from now on.
    private void LetGoEnded()
    {
        int kept = 0;
        for (int i = 0; i < Started.Count; i++)
        {
            var v = Started[i];
            if (!v.IsStopped) Started[kept++] = v;
            else if (spare.Count < KeptVoices) { v.Retire(); spare.Push(v); }
        }
        Started.RemoveRange(kept, Started.Count - kept);
    }

    public void Update() { }

    public sealed class Voice : IAudioVoice
    {
        private readonly NullAudioBackend owner;
        private AudioClip? clip;
        private double startedAt, pausedAt;
        private bool stopped, loop;

        internal Voice(NullAudioBackend owner) => this.owner = owner;

        internal void Start(AudioClip clip, float volume, bool loop)
        {
            this.clip = clip;
            Volume = volume;
            this.loop = loop;
            stopped = IsPaused = false;
            startedAt = owner.now();
        }

        // Kept for a later sound: the clip is let go, and handles on the sound that ended no longer reach it.
        internal void Retire()
        {
            Generation++;
            clip = null;
            stopped = true;
            IsPaused = false;
        }

        public int Generation { get; private set; }
        public AudioClip Clip => clip ?? throw new InvalidOperationException("The voice was let go.");
        public float Volume { get; set; }

        /// <summary>A voice that ended stays ended when it is set to loop, as on a device.</summary>
        public bool Loop
        {
            get => loop;
            set
            {
                if (IsStopped) stopped = true;
                loop = value;
            }
        }

        public bool IsPaused { get; private set; }
        public bool IsStopped => stopped || clip == null || (!loop && Elapsed >= clip.Length);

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
