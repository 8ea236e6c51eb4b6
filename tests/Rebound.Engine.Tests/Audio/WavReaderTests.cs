/*
 * Checks WavReader against wave files assembled byte by byte, then AudioClip.Load against files on
 * disk. The Wav helper writes the header fields itself, so the decoding cases do not depend on
 * WavReader's own writer, and a test can cut or distort the result. Malformed input must raise
 * InvalidDataException from the reader, whereas Load turns a missing or damaged file into null.
 * The loading test changes the static resource root and log echo and restores both in its finally
 * block.
 */
using System.Buffers.Binary;
using Rebound.Engine.Audio;

namespace Rebound.Engine.Tests.Audio;

public class WavReaderTests
{
    /// <summary>
    /// Builds a RIFF file in memory: an optional extra chunk, the fmt chunk, then data. The sizes
    /// are computed from the arguments, so odd combinations such as 4-bit samples are written as
    /// asked, without any check.
    /// </summary>
    private static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, bool extensible = false, bool extraChunk = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The chunk declares 3 bytes but occupies 4, as RIFF pads to an even offset. A reader that
        // skips only the declared size would miss the fmt chunk.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        // 0xFFFE marks the extensible layout, where the real format code moves to the start of the
        // sub-format field written below.
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        // The extension is 22 bytes: 2 for valid bits, 4 for the channel mask and 16 for the
        // sub-format, here the 2-byte code plus 14 zeros. With the 16 basic bytes and the 2-byte
        // size that makes the 40 declared above.
        if (extensible) { w.Write((ushort)22); w.Write((ushort)bits); w.Write(0); w.Write(format); w.Write(new byte[14]); }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size was written as 0 and is filled in now that the total is known. It leaves
        // out the first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Expected samples are the integer divided by half its range. 8-bit data is unsigned around
    /// 128, so 255 gives 127/128; the wider ones are signed little-endian, so 00 40 is 0x4000 =
    /// 16384, and 16384/32768 = 0.5. In the truncated case the header promises 3 bytes but only 2
    /// remain, which is one whole 16-bit frame.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> Encodings() => new()
    {
        { "8-bit", Wav(1, 1, 8000, 8, [0, 128, 255]), 1, [-1f, 0f, 127 / 128f] },
        { "16-bit stereo", Wav(1, 2, 22050, 16, [0x00, 0x80, 0xFF, 0x7F, 0x00, 0x40, 0x00, 0x00]), 2, [-1f, 32767 / 32768f, 0.5f, 0f] },
        { "24-bit", Wav(1, 1, 48000, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40]), 1, [-1f, 0.5f] },
        { "float", Wav(3, 1, 44100, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f)]), 1, [0.25f, -0.75f] },
        { "extensible 16-bit after a padded chunk", Wav(1, 1, 44100, 16, [0x00, 0x20], extensible: true, extraChunk: true), 1, [0.25f] },
        { "truncated data keeps whole frames", Wav(1, 1, 8000, 16, [0x00, 0x40, 0x00])[..^1], 1, [0.5f] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Decodes_pcm_and_float_encodings(string label, byte[] file, int channels, float[] samples)
    {
        var clip = WavReader.Read(file, label);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(samples, clip.Samples);
    }

    [Fact]
    public void Written_clips_read_back_with_their_rate_and_length()
    {
        var samples = Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.1f) * 0.5f).ToArray();
        var clip = WavReader.Read(WavReader.Write16(samples, 1, 44100), "tone");
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(0.1f, clip.Length, 4);
        // A 16-bit step is 1/32768, about 0.00003, so the limit leaves room for rounding.
        Assert.All(samples.Zip(clip.Samples), p => Assert.True(MathF.Abs(p.First - p.Second) < 1e-4f)); // one 16-bit step
    }

    /// <summary>
    /// The first input is too short for any header; the second has a valid RIFF tag but a different
    /// form type.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    public void Rejects_what_is_not_a_wave_file(byte[] bytes) =>
        Assert.Throws<InvalidDataException>(() => WavReader.Read(bytes, "bad"));

    [Fact]
    public void Rejects_unsupported_encodings_and_a_missing_data_chunk()
    {
        Assert.Throws<InvalidDataException>(() => WavReader.Read(Wav(2, 1, 8000, 4, [1, 2]), "adpcm"));
        Assert.Throws<InvalidDataException>(() => WavReader.Read(Wav(1, 6, 8000, 16, [0, 0]), "surround"));
        // 36 bytes are the 12-byte RIFF header plus the 24-byte fmt chunk, so the cut falls just
        // before the data chunk.
        var noData = Wav(1, 1, 8000, 16, [])[..36];
        Assert.Throws<InvalidDataException>(() => WavReader.Read(noData, "empty"));
    }

    [Fact]
    public void Clips_load_by_resource_path_and_a_missing_one_is_null()
    {
        var dir = Directory.CreateTempSubdirectory();
        var oldRoot = Assets.Resources.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Sounds"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "Sounds", "ping.wav"), WavReader.Write16(new float[800], 1, 8000));
            File.WriteAllBytes(Path.Combine(dir.FullName, "Sounds", "broken.wav"), [1, 2, 3]);
            File.WriteAllBytes(Path.Combine(dir.FullName, "Sounds", "damaged.ogg"), [(byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2]);
            // A tune shipped as Ogg wins over a WAV of the same name (one left behind by an older build).
            File.Copy(Path.Combine(RepoRoot(), "assets", "Sounds", "bgm3.ogg"), Path.Combine(dir.FullName, "Sounds", "tune.ogg"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "Sounds", "tune.wav"), WavReader.Write16(new float[800], 1, 8000));
            Assets.Resources.Root = dir.FullName;
            // The broken files below are meant to be reported, so the console echo is off while
            // they load.
            Log.EchoToConsole = false;

            var clip = AudioClip.Load("Sounds/ping");
            Assert.NotNull(clip);
            Assert.Equal("ping", clip.Name);
            Assert.Equal(0.1f, clip.Length, 4);
            Assert.Null(AudioClip.Load("Sounds/none"));
            Assert.Null(AudioClip.Load("Sounds/broken"));

            var tune = AudioClip.Load("Sounds/tune");
            Assert.NotNull(tune);
            Assert.True(tune.IsStreamed);
            // The WAV of the same name is mono at 8000 and 0.1 s long, so these values can only
            // come from the Ogg file.
            Assert.Equal((2, 44100), (tune.Channels, tune.SampleRate));
            Assert.InRange(tune.Length, 30, 90);
            Assert.Null(AudioClip.Load("Sounds/damaged")); // a damaged Ogg file is a warning, not a crash
        }
        finally
        {
            Log.EchoToConsole = true;
            // The root is put back before its temporary folder is deleted.
            Assets.Resources.Root = oldRoot;
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding the solution file, so the shipped
    /// assets are found whatever the build output path. It throws if no parent has one.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rebound.slnx"))) return d.FullName;
        throw new InvalidOperationException("Rebound.slnx not found above " + AppContext.BaseDirectory);
    }
}
