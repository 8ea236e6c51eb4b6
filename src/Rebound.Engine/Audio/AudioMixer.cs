namespace Rebound.Engine.Audio;

/// <summary>
/// Mixes every playing voice into one stereo stream, so a storm of sounds stays clean: each clip has at most
/// <see cref="VoicesPerClip"/> voices (a new one steals the oldest, which fades out in 5 ms), voices of the same
/// clip share their loudness (each at 1/√n when n play), a look-ahead peak limiter holds the mix at
/// <see cref="Ceiling"/>, and DC blockers before and after it keep the mix centred. Mono clips play on both
/// sides; clips at another rate are resampled linearly. Not thread-safe: the caller serialises
/// <see cref="Play"/> and <see cref="Render"/> (the desktop backend locks the mixer around both).
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultVoicesPerClip = 4;
    /// <summary>
    /// The limiter's ceiling, −1 dBFS. The DC blocker after the limiter can move a peak by the slow offset it
    /// takes out (under 0.03 even when a storm of lopsided clips is limited hard), so the mix stays under
    /// <see cref="MaxPeak"/>, a twentieth under full scale.
    /// </summary>
    public const float Ceiling = 0.891f;
    public const float MaxPeak = 0.95f;

    private readonly List<MixVoice> voices = new();
    private readonly Dictionary<string, int> crowd = new(StringComparer.Ordinal);
    private readonly PeakLimiter limiter;
    private float[] bus = new float[2048];
    // Before the limiter: offsets in the sounds themselves. After it: the slow offset the limiter's own gain
    // changes leave when they fall on lopsided waves (a bomb's low thump).
    private DcBlocker preL, preR, postL, postR;
    private long started;

    public AudioMixer(int sampleRate = 44100, int voicesPerClip = DefaultVoicesPerClip)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(voicesPerClip, 1);
        SampleRate = sampleRate;
        VoicesPerClip = voicesPerClip;
        limiter = new PeakLimiter(sampleRate, Ceiling);
        preL = preR = postL = postR = new DcBlocker(sampleRate);
    }

    public int SampleRate { get; }
    public int VoicesPerClip { get; }

    /// <summary>Voices that still produce sound (playing, paused or fading out after being stolen).</summary>
    public IReadOnlyList<MixVoice> Voices => voices;

    /// <summary>Voices that broke while playing, for the host to log on its own thread.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Failures { get; } = new();

    /// <summary>The limiter's gain at the end of the last block (1 when it does nothing).</summary>
    public float LimiterGain => limiter.Gain;

    /// <summary>Starts <paramref name="clip"/>; when the clip already has the most voices, its oldest is stolen.</summary>
    public MixVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        MixVoice? oldest = null;
        int same = 0;
        foreach (var v in voices)
        {
            if (!v.Counts || v.Clip.Name != clip.Name) continue;
            same++;
            if (oldest == null || v.Order < oldest.Order) oldest = v;
        }
        if (same >= VoicesPerClip) oldest!.Steal();
        var voice = new MixVoice(clip, volume, loop, SampleRate, started++);
        voices.Add(voice);
        return voice;
    }

    /// <summary>Fills <paramref name="output"/> with interleaved stereo frames (left, right).</summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / 2;
        if (bus.Length < frames * 2) bus = new float[frames * 2];
        var mix = bus.AsSpan(0, frames * 2);
        mix.Clear();

        crowd.Clear();
        foreach (var v in voices)
            if (v.Counts && !v.IsPaused) crowd[v.Clip.Name] = crowd.GetValueOrDefault(v.Clip.Name) + 1;
        foreach (var v in voices)
        {
            float share = 1f / MathF.Sqrt(Math.Max(1, crowd.GetValueOrDefault(v.Clip.Name)));
            try { v.MixInto(mix, frames, share); }
            catch (Exception e) when (e is IOException or InvalidDataException or ObjectDisposedException or IndexOutOfRangeException)
            {
                // A file that breaks while it streams ends its own voice, not the whole mix.
                v.Fail();
                Failures.Enqueue($"'{v.Clip.Name}' stopped: {e.Message}");
            }
        }
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].Finished) continue;
            voices[i].Release();
            voices.RemoveAt(i);
        }

        for (int i = 0; i < frames; i++)
        {
            float l = mix[2 * i], r = mix[2 * i + 1];
            limiter.Process(preL.Process(l), preR.Process(r), out float limitedL, out float limitedR);
            output[2 * i] = postL.Process(limitedL);
            output[2 * i + 1] = postR.Process(limitedR);
        }
        output[(frames * 2)..].Clear();
    }

    /// <summary>Stops and releases every voice at once.</summary>
    public void StopAll()
    {
        foreach (var v in voices) { v.Fail(); v.Release(); }
        voices.Clear();
    }
}

/// <summary>One sound in an <see cref="AudioMixer"/>: its place in the clip, its volume and its state.</summary>
public sealed class MixVoice : IAudioVoice
{
    private const int StreamWindowFrames = 2048;
    private readonly IAudioStream? stream;
    private readonly float[]? window;
    private readonly double step;
    private readonly float stealStep;
    private readonly int channels;
    private long windowStart;
    private int windowFrames;
    private double pos;
    private float gain, volume, fade = 1f, pauseFade;
    private bool stealing, stopped;

    internal MixVoice(AudioClip clip, float volume, bool loop, int mixRate, long order)
    {
        Clip = clip;
        Order = order;
        Loop = loop;
        Volume = volume;
        channels = clip.Channels;
        step = clip.SampleRate / (double)mixRate;
        stealStep = 1f / (0.005f * mixRate);
        gain = -1; // not started: the first block starts at its target instead of ramping up from silence
        if (clip.IsStreamed)
        {
            stream = clip.OpenStream();
            window = new float[StreamWindowFrames * channels];
        }
    }

    public AudioClip Clip { get; }
    /// <summary>Always 0: a mixer voice carries one sound (the mixer drops it on the stream's thread when it ends).</summary>
    public int Generation => 0;
    internal long Order { get; }
    public bool Loop { get; set; }
    public bool IsPaused { get; private set; }
    internal bool Finished { get; private set; }
    /// <summary>Counts towards its clip's voice limit: neither finished, stopped nor fading out.</summary>
    internal bool Counts => !Finished && !stealing && !stopped;
    public bool IsPlaying => Counts && !IsPaused;

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Holds the voice where it is; it fades out over 5 ms so it does not click, and back in on resume.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPaused = true;
        pauseFade = 1f;
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        gain = 0f; // the next block ramps up from silence
    }
    /// <summary>Ends the voice; it fades out over 5 ms so it does not click.</summary>
    public void Stop() { stopped = true; IsPaused = false; }

    /// <summary>Fades the voice out over 5 ms to make room for a newer one.</summary>
    internal void Steal() { stealing = true; IsPaused = false; }

    internal void Release() => stream?.Dispose();

    /// <summary>Ends the voice at once (its stream broke, or the mixer stopped).</summary>
    internal void Fail() => Finished = true;

    internal void MixInto(Span<float> mix, int frames, float share)
    {
        if (Finished) return;
        if (IsPaused)
        {
            for (int i = 0; i < frames && pauseFade > 0f; i++)
            {
                pauseFade -= stealStep;
                if (!NextFrame(out float l, out float r)) { Finished = true; return; }
                float g = Math.Max(0f, gain) * Math.Max(0f, pauseFade);
                mix[2 * i] += l * g;
                mix[2 * i + 1] += r * g;
            }
            return;
        }
        float target = volume * share;
        float from = gain < 0 ? target : gain;
        float ramp = (target - from) / frames;
        for (int i = 0; i < frames; i++)
        {
            float g = from + ramp * (i + 1);
            if (stealing || stopped)
            {
                fade -= stealStep;
                if (fade <= 0f) { Finished = true; break; }
                g *= fade;
            }
            if (!NextFrame(out float l, out float r)) { Finished = true; break; }
            mix[2 * i] += l * g;
            mix[2 * i + 1] += r * g;
        }
        gain = target;
    }

    private bool NextFrame(out float l, out float r)
    {
        long i = (long)pos;
        float t = (float)(pos - i);
        if (!Frame(i, out l, out r)) return false;
        if (t > 0f && Frame(i + 1, out float l1, out float r1))
        {
            l += (l1 - l) * t;
            r += (r1 - r) * t;
        }
        pos += step;
        if (stream == null && Loop && pos >= Clip.FrameCount) pos -= Clip.FrameCount;
        return true;
    }

    private bool Frame(long i, out float l, out float r)
    {
        l = r = 0f;
        float[] src;
        long at;
        if (stream == null)
        {
            long n = Clip.FrameCount;
            if (n <= 0) return false;
            if (i >= n) { if (!Loop) return false; i %= n; }
            src = Clip.Samples;
            at = i * channels;
        }
        else
        {
            if (!Window(i)) return false;
            src = window!;
            at = (i - windowStart) * channels;
        }
        l = src[at];
        r = channels == 2 ? src[at + 1] : l;
        return true;
    }

    // Decodes forward until frame i is in the window, keeping the window's last frame for interpolation.
    // A looping stream rewinds at its end, so frame numbers keep counting up through every pass.
    private bool Window(long i)
    {
        var buf = window!;
        bool rewound = false;
        while (i >= windowStart + windowFrames)
        {
            if (windowFrames > 0)
            {
                Array.Copy(buf, (windowFrames - 1) * channels, buf, 0, channels);
                windowStart += windowFrames - 1;
                windowFrames = 1;
            }
            int got = stream!.Read(buf, windowFrames * channels, (StreamWindowFrames - windowFrames) * channels) / channels;
            if (got > 0) { windowFrames += got; rewound = false; continue; }
            if (!Loop || rewound) return false;
            stream.Rewind();
            rewound = true;
        }
        return i >= windowStart;
    }
}

/// <summary>A one-pole 10 Hz high-pass: takes out a constant or slowly drifting offset and nothing one hears.</summary>
internal struct DcBlocker(int sampleRate)
{
    private readonly float pole = MathF.Exp(-2f * MathF.PI * 10f / sampleRate);
    private float lastIn, lastOut;

    public float Process(float x)
    {
        lastOut = x - lastIn + pole * lastOut;
        lastIn = x;
        return lastOut;
    }
}

/// <summary>
/// A stereo-linked look-ahead limiter: the gain each sample needs is held as a minimum over the look-ahead,
/// then smoothed by a moving average of the same length, and the signal is delayed to meet it, so the gain
/// is already down when a peak arrives and no output sample exceeds the ceiling. It recovers over ~80 ms.
/// </summary>
internal sealed class PeakLimiter
{
    private readonly float ceiling;
    private readonly int length;
    private readonly float[] need, held, delayL, delayR;
    private readonly float release;
    private double heldSum;
    private int at;

    public PeakLimiter(int sampleRate, float ceiling)
    {
        this.ceiling = ceiling;
        length = Math.Max(2, (int)MathF.Round(0.002f * sampleRate));
        need = new float[length];
        held = new float[length];
        delayL = new float[length];
        delayR = new float[length];
        Array.Fill(need, 1f);
        Array.Fill(held, 1f);
        heldSum = length;
        release = 1f - MathF.Exp(-1f / (0.08f * sampleRate));
    }

    public float Gain { get; private set; } = 1f;

    public void Process(float l, float r, out float outL, out float outR)
    {
        float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
        need[at] = peak > ceiling ? ceiling / peak : 1f;
        float min = 1f;
        foreach (float g in need) if (g < min) min = g;
        heldSum += min - held[at];
        held[at] = min;
        float smooth = (float)(heldSum / length);
        Gain = smooth < Gain ? smooth : Gain + (smooth - Gain) * release;

        // The sample that entered length − 1 steps ago is the one every held value in the average covers.
        int oldest = (at + 1) % length;
        outL = delayL[oldest] * Gain;
        outR = delayR[oldest] * Gain;
        delayL[at] = l;
        delayR[at] = r;
        at = oldest;
    }
}
