using Rebound.Engine.Assets;

namespace Rebound.Engine.Audio;

/// <summary>
/// A sound: either held in memory as interleaved float samples in [-1, 1] (WAV effects), or streamed from its
/// file while it plays (OGG music), in which case <see cref="Samples"/> is empty and <see cref="OpenStream"/>
/// gives each voice its own decoder. The backend keeps its device data in <see cref="BackendHandle"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<IAudioStream>? open;
    private readonly long frames;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, samples, channels, sampleRate, samples.Length / Math.Max(1, channels), null) { }

    /// <summary>A streamed clip of <paramref name="frameCount"/> frames; <paramref name="open"/> starts a decoder at frame 0.</summary>
    public AudioClip(string name, int channels, int sampleRate, long frameCount, Func<IAudioStream> open)
        : this(name, [], channels, sampleRate, frameCount, open ?? throw new ArgumentNullException(nameof(open))) { }

    private AudioClip(string name, float[] samples, int channels, int sampleRate, long frameCount, Func<IAudioStream>? open)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo clips are supported.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        frames = frameCount;
        this.open = open;
    }

    public string Name { get; }
    /// <summary>The whole sound for in-memory clips; empty for streamed ones.</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public bool IsStreamed => open != null;
    public long FrameCount => frames;
    /// <summary>Duration in seconds.</summary>
    public float Length => (float)(frames / (double)SampleRate);
    public object? BackendHandle { get; set; }

    /// <summary>A new decoder positioned at the start; only for streamed clips.</summary>
    public IAudioStream OpenStream() =>
        open?.Invoke() ?? throw new InvalidOperationException($"'{Name}' is held in memory, not streamed.");

    /// <summary>
    /// Loads the clip at a resource path without extension ("Sounds/click"): an OGG file only has its header
    /// read and is streamed when played; otherwise a WAV file is read whole. Null when absent; a file that
    /// cannot be decoded is logged as a warning and also yields null.
    /// </summary>
    public static AudioClip? Load(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        var ogg = Resources.Locate(path, [".ogg"]);
        if (ogg != null) return Decode(ogg, name, () => OggStream.OpenClip(ogg, name));
        var wav = Resources.Locate(path, [".wav"]);
        if (wav != null) return Decode(wav, name, () => WavReader.Read(File.ReadAllBytes(wav), name));
        return null;
    }

    // Decoded clips by file, kept while the file is unchanged: every scene asks for the same sounds, and decoding them
    // again for each one (a headless run builds a scene per game) costs time and memory for nothing.
    private static readonly Dictionary<string, (DateTime Written, long Length, AudioClip Clip)> decoded = new(StringComparer.Ordinal);

    private static AudioClip? Decode(string file, string name, Func<AudioClip> decode)
    {
        try
        {
            var info = new FileInfo(file);
            lock (decoded)
                if (decoded.TryGetValue(file, out var d) && d.Written == info.LastWriteTimeUtc && d.Length == info.Length && d.Clip.Name == name)
                    return d.Clip;
            var clip = decode();
            lock (decoded) decoded[file] = (info.LastWriteTimeUtc, info.Length, clip);
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Could not load sound '{file}': {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz{(IsStreamed ? ", streamed" : "")})";
}

/// <summary>A decoder that hands out a clip's samples in order, a block at a time.</summary>
public interface IAudioStream : IDisposable
{
    /// <summary>Fills up to <paramref name="count"/> interleaved samples; returns how many, 0 at the end.</summary>
    int Read(float[] buffer, int offset, int count);

    /// <summary>Goes back to the first frame.</summary>
    void Rewind();
}
