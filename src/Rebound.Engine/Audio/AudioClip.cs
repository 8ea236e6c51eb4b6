using Rebound.Engine.Assets;

namespace Rebound.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float samples in [-1, 1], a channel count and a sample rate.
/// Clips load from WAV files under the asset root; the backend keeps its device buffer in <see cref="BackendHandle"/>.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo clips are supported.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Duration in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Decoders for other formats by extension (".ogg"), installed by a backend. WAV is built in.
    /// </summary>
    public static Dictionary<string, Func<byte[], string, AudioClip>> Decoders { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Loads the clip at a resource path without extension ("Sounds/click"). Null when absent;
    /// a file that cannot be decoded is logged as a warning and also yields null.
    /// </summary>
    public static AudioClip? Load(string path)
    {
        var name = System.IO.Path.GetFileName(path);
        var wav = Resources.Locate(path, [".wav"]);
        if (wav != null) return Decode(wav, name, WavReader.Read);
        foreach (var (ext, decoder) in Decoders)
        {
            var file = Resources.Locate(path, [ext]);
            if (file != null) return Decode(file, name, decoder);
        }
        return null;
    }

    // Decoded clips by file, kept while the file is unchanged: every scene asks for the same sounds, and decoding them
    // again for each one (a headless run builds a scene per game) costs time and memory for nothing.
    private static readonly Dictionary<string, (DateTime Written, long Length, AudioClip Clip)> decoded = new(StringComparer.Ordinal);

    private static AudioClip? Decode(string file, string name, Func<byte[], string, AudioClip> decode)
    {
        try
        {
            var info = new FileInfo(file);
            lock (decoded)
                if (decoded.TryGetValue(file, out var d) && d.Written == info.LastWriteTimeUtc && d.Length == info.Length && d.Clip.Name == name)
                    return d.Clip;
            var clip = decode(File.ReadAllBytes(file), name);
            lock (decoded) decoded[file] = (info.LastWriteTimeUtc, info.Length, clip);
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Could not load sound '{file}': {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
