// Checks the committed sound effects and music under assets/Sounds: every name the game plays is
// present as clean 16-bit PCM that is audible, never clips, starts and ends on silence, and (for the
// looping tunes) joins end to start without a jump.
using System.Buffers.Binary;

namespace Rebound.Tests.Audio;

public class SoundAssetsTests
{
    const int Effects = 44100, Music = 22050;
    const double CeilingDbfs = -1.0;
    const int NearZero = 328; // 1% of full scale

    static readonly (string Name, int Rate, double MinSeconds, double MaxSeconds, bool Loops)[] Table =
    [
        ("click", Effects, 0.02, 0.2, false),
        ("ballCollider", Effects, 0.03, 0.07, false),
        ("ray", Effects, 0.1, 1.0, false),
        ("getBall", Effects, 0.1, 0.6, false),
        ("getDiamondReward", Effects, 0.2, 1.5, false),
        ("timeWarn", Effects, 0.15, 1.0, false),
        ("add_ball", Effects, 0.1, 0.8, false),
        ("Rocket", Effects, 0.4, 2.5, false),
        ("bomb_1", Effects, 0.4, 2.5, false),
        ("timeBack", Effects, 0.3, 1.5, false),
        ("shipfly", Effects, 0.5, 3.0, false),
        ("gamestart", Effects, 0.4, 2.0, false),
        ("win", Effects, 1.5, 3.0, false),
        ("lose", Effects, 1.5, 2.5, false),
        ("bgm1", Music, 30, 90, true),
        ("bgm2", Music, 30, 90, true),
        ("bgm3", Music, 30, 90, true),
    ];

    public static TheoryData<string> Names => new(Table.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Is_pcm16_at_the_expected_rate_and_length(string name)
    {
        var expected = Table.Single(t => t.Name == name);
        var wav = Load(name);
        Assert.Equal(expected.Rate, wav.SampleRate);
        Assert.InRange(wav.Channels, 1, expected.Loops ? 2 : 1);
        Assert.InRange(wav.Seconds, expected.MinSeconds, expected.MaxSeconds);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Is_audible_and_never_clips(string name)
    {
        var s = Load(name).Samples;
        int peak = s.Max(v => Math.Abs((int)v));
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(peak <= 32768 * Math.Pow(10, CeilingDbfs / 20), $"{name}: peak {peak} is above {CeilingDbfs} dBFS");
        Assert.True(rms > 32768 * Math.Pow(10, -40 / 20.0), $"{name}: RMS {rms:F1} is near silence");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Starts_and_ends_near_zero_and_loops_join_smoothly(string name)
    {
        bool loops = Table.Single(t => t.Name == name).Loops;
        var wav = Load(name);
        for (int c = 0; c < wav.Channels; c++)
        {
            short first = wav.Samples[c], last = wav.Samples[^(wav.Channels - c)];
            Assert.True(Math.Abs((int)first) <= NearZero, $"{name}: first sample {first}");
            Assert.True(Math.Abs((int)last) <= NearZero, $"{name}: last sample {last}");
            if (loops) Assert.True(Math.Abs(last - first) <= NearZero, $"{name}: loop seam jumps {last} -> {first}");
        }
    }

    sealed record Wav(int Channels, int SampleRate, short[] Samples)
    {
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
        Assert.True(b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8), "not a RIFF/WAVE file");
        int channels = 0, rate = 0;
        short[]? samples = null;
        for (int pos = 12; pos + 8 <= b.Length;)
        {
            var id = b.Slice(pos, 4);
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
            pos += 8 + size + (size & 1); // chunks are word-aligned
        }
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
