// Checks the committed sound effects and music under assets/Sounds: every effect the game plays is
// present as clean 16-bit PCM WAV that is audible, never clips, carries no DC offset and starts and ends
// on silence; every tune is a stereo Ogg Vorbis file that decodes to its stated length and joins end to
// start without a jump.
using System.Buffers.Binary;
using Rebound.Engine.Audio;

namespace Rebound.Tests.Audio;

/// <summary>
/// Table and Tunes feed the theories, which run once per name. Effects go through Load and Parse,
/// which read the WAV bytes directly, so these checks do not depend on the engine's own WAV
/// decoder; tunes are decoded by the engine's OggStream.
/// </summary>
public class SoundAssetsTests
{
    const int Effects = 44100, Music = 44100;
    const double CeilingDbfs = -1.0;
    /// <summary>
    /// Counted in 16-bit steps: 328 / 32768 is about 0.01. The tune test divides it by 32768 to
    /// compare it with float samples.
    /// </summary>
    const int NearZero = 328; // 1% of full scale

    /// <summary>
    /// Both length limits are inclusive. Names must be unique, since the length test finds its row
    /// with Single, and their case must match the files where the file system tells case apart.
    /// </summary>
    static readonly (string Name, int Rate, double MinSeconds, double MaxSeconds)[] Table =
    [
        ("click", Effects, 0.02, 0.2),
        ("ballCollider", Effects, 0.03, 0.07),
        ("ray", Effects, 0.1, 1.0),
        ("getBall", Effects, 0.1, 0.6),
        ("getDiamondReward", Effects, 0.2, 1.5),
        ("timeWarn", Effects, 0.15, 1.0),
        ("add_ball", Effects, 0.1, 0.8),
        ("Rocket", Effects, 0.4, 2.5),
        ("bomb_1", Effects, 0.4, 2.5),
        ("timeBack", Effects, 0.3, 1.5),
        ("shipfly", Effects, 0.5, 3.0),
        ("gamestart", Effects, 0.4, 2.0),
        ("win", Effects, 1.5, 3.0),
        ("lose", Effects, 1.5, 2.5),
    ];

    static readonly string[] Tunes = ["bgm1", "bgm2", "bgm3"];

    public static TheoryData<string> Names => new(Table.Select(t => t.Name));
    public static TheoryData<string> TuneNames => new(Tunes);

    [Theory]
    [MemberData(nameof(Names))]
    public void Is_pcm16_at_the_expected_rate_and_length(string name)
    {
        var expected = Table.Single(t => t.Name == name);
        var wav = Load(name);
        Assert.Equal(expected.Rate, wav.SampleRate);
        Assert.Equal(1, wav.Channels);
        Assert.InRange(wav.Seconds, expected.MinSeconds, expected.MaxSeconds);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Is_audible_and_never_clips(string name)
    {
        var s = Load(name).Samples;
        // The cast to int comes first because Math.Abs on a short throws for -32768, which has no
        // positive counterpart in 16 bits.
        int peak = s.Max(v => Math.Abs((int)v));
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        // At -1 dBFS the limit is 32768 * 0.891, about 29204, which leaves some headroom below
        // full scale.
        Assert.True(peak <= 32768 * Math.Pow(10, CeilingDbfs / 20), $"{name}: peak {peak} is above {CeilingDbfs} dBFS");
        // -40 dB is a factor of 0.01, so the RMS must be above about 328.
        Assert.True(rms > 32768 * Math.Pow(10, -40 / 20.0), $"{name}: RMS {rms:F1} is near silence");
        // Many copies of a clip play at once; an offset in one becomes a drift in the mix.
        double mean = s.Average(v => (double)v) / 32768;
        Assert.True(Math.Abs(mean) <= 0.002, $"{name}: mean {mean:+0.0000;-0.0000} is off centre");
    }

    [Theory]
    [MemberData(nameof(TuneNames))]
    public void A_tune_is_stereo_ogg_that_streams_and_loops_without_a_jump(string name)
    {
        string path = Path.Combine(RepoRoot(), "assets", "Sounds", name + ".ogg");
        Assert.False(File.Exists(Path.ChangeExtension(path, ".wav")), $"{name}: a WAV of the tune would shadow the Ogg file");
        var clip = OggStream.OpenClip(path, name);
        // A streamed clip carries its format and length but no samples; the data comes only
        // through OpenStream.
        Assert.True(clip.IsStreamed);
        Assert.Empty(clip.Samples);
        Assert.Equal((2, Music), (clip.Channels, clip.SampleRate));
        Assert.InRange(clip.Length, 30, 90);

        using var stream = clip.OpenStream();
        var all = new List<float>();
        var block = new float[8192];
        // Read returns the number of floats written, which may be less than a block, and 0 at the
        // end. The floats interleave left and right, hence two per frame in the count below.
        for (int n; (n = stream.Read(block, 0, block.Length)) > 0;) all.AddRange(block.AsSpan(0, n));
        Assert.Equal(clip.FrameCount * 2, all.Count);
        // A loop rewinds the decoder at the end: it must give the same first samples again.
        stream.Rewind();
        var again = new float[block.Length];
        // The first read after the rewind must fill the whole block of 8192 floats, that is 4096
        // frames.
        Assert.Equal(again.Length, stream.Read(again, 0, again.Length));
        Assert.Equal(all.Take(again.Length), again);

        double peak = all.Max(MathF.Abs), sideRms = 0, midRms = 0;
        Assert.InRange(peak, 0.1, Math.Pow(10, CeilingDbfs / 20));
        int frames = all.Count / 2;
        for (int i = 0; i < frames; i++)
        {
            double l = all[2 * i], r = all[2 * i + 1];
            // Both variables hold plain sums of squares, not roots or means. Only their ratio is
            // used, so the shared frame count cancels out.
            sideRms += (l - r) * (l - r);
            midRms += (l + r) * (l + r);
        }
        // Identical channels give 0. The limit of 0.05 is a ratio of energies, so the difference
        // signal must have more than about 22% of the sum signal's amplitude.
        Assert.True(sideRms > 0.05 * midRms, $"{name}: left and right are nearly the same ({sideRms / midRms:0.000})");

        // The seam is a step like any other: no bigger than the file's own 99.9th percentile step.
        for (int c = 0; c < 2; c++)
        {
            var x = Enumerable.Range(0, frames).Select(i => all[2 * i + c]).ToArray();
            // Pairs each sample with its successor, giving one step fewer than there are frames,
            // sorted from small to large.
            var steps = x.Zip(x.Skip(1), (a, b) => Math.Abs(b - a)).Order().ToArray();
            // A 30 second tune at 44100 Hz has 1322999 steps, so index 1321676 is taken and the
            // 1322 steps after it are ignored; a few sharp attacks cannot raise the limit.
            float typical = steps[(int)(steps.Length * 0.999)];
            // The step a listener hears when the last sample is followed by the first.
            float seam = Math.Abs(x[0] - x[^1]);
            Assert.True(seam <= typical, $"{name}: channel {c} jumps {seam:0.0000} at the loop point (99.9% of steps are under {typical:0.0000})");
            Assert.True(Math.Abs(x[0]) <= NearZero / 32768f, $"{name}: channel {c} starts at {x[0]:0.0000}");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Starts_and_ends_near_zero(string name)
    {
        var wav = Load(name);
        short first = wav.Samples[0], last = wav.Samples[^1];
        Assert.True(Math.Abs((int)first) <= NearZero, $"{name}: first sample {first}");
        Assert.True(Math.Abs((int)last) <= NearZero, $"{name}: last sample {last}");
    }

    sealed record Wav(int Channels, int SampleRate, short[] Samples)
    {
        /// <summary>
        /// Samples counts all channels together, so it is divided by the channel count first: 4410
        /// mono samples at 44100 Hz last 0.1 s.
        /// </summary>
        public double Seconds => (double)Samples.Length / Channels / SampleRate;
    }

    static Wav Load(string name)
    {
        string path = Path.Combine(RepoRoot(), "assets", "Sounds", name + ".wav");
        Assert.True(File.Exists(path), $"missing {path}");
        return Parse(File.ReadAllBytes(path));
    }

    /// <summary>Walks the RIFF chunks; accepts only uncompressed 16-bit PCM.</summary>
    static Wav Parse(byte[] bytes)
    {
        var b = bytes.AsSpan();
        // The length is tested first, because slicing a shorter array would throw instead of
        // giving this message.
        Assert.True(b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8), "not a RIFF/WAVE file");
        int channels = 0, rate = 0;
        short[]? samples = null;
        // Needs a full 8-byte chunk header to go on; fewer bytes left at the end are ignored.
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            var id = b.Slice(pos, 4);
            // Read as signed, so a size of 2 GB or more turns negative and is rejected below.
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            Assert.True(size >= 0 && pos + 8 + size <= b.Length, "chunk runs past the end of the file");
            var body = b.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(body)); // PCM
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(body[14..]));
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            // An odd body is followed by a padding byte that its size leaves out: a 5-byte chunk
            // advances by 8 + 5 + 1 = 14. Without it the next header would be read one byte early.
            pos += 8 + size + (size & 1); // chunks are word-aligned
        }
        // Checked after the loop, so the two chunks may come in either order with unknown ones
        // between them.
        Assert.True(channels > 0 && rate > 0, "no fmt chunk");
        Assert.True(samples is { Length: > 0 }, "no audio data");
        return new Wav(channels, rate, samples!);
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rebound.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Rebound.slnx not found above " + AppContext.BaseDirectory);
    }
}
