using NVorbis;

namespace Rebound.Engine.Audio;

/// <summary>
/// An Ogg Vorbis file decoded a block at a time while it plays: the file stays on disk and only the decoder's
/// few kilobytes of state live in memory. Each voice opens its own reader.
/// </summary>
public sealed class OggStream : IAudioStream
{
    private readonly VorbisReader reader;

    public OggStream(string file)
    {
        reader = new VorbisReader(file) { ClipSamples = true };
    }

    public int Channels => reader.Channels;
    public int SampleRate => reader.SampleRate;
    /// <summary>Length in frames as the file's last page states it.</summary>
    public long TotalFrames => reader.TotalSamples;

    /// <summary>A streamed clip for <paramref name="file"/>; only its headers are read now.</summary>
    public static AudioClip OpenClip(string file, string name)
    {
        int channels, rate;
        long frames;
        try
        {
            using var probe = new OggStream(file);
            (channels, rate, frames) = (probe.Channels, probe.SampleRate, probe.TotalFrames);
        }
        catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
        {
            throw new InvalidDataException($"not a readable Ogg Vorbis file ({e.Message})", e);
        }
        if (channels is < 1 or > 2) throw new NotSupportedException($"{channels} channels; only mono and stereo are played");
        if (frames <= 0) throw new InvalidDataException("the file holds no audio");
        return new AudioClip(name, channels, rate, frames, () => new OggStream(file));
    }

    public int Read(float[] buffer, int offset, int count)
    {
        count -= count % reader.Channels;
        return count <= 0 ? 0 : reader.ReadSamples(buffer, offset, count);
    }

    public void Rewind() => reader.SeekTo(0);

    public void Dispose() => reader.Dispose();
}
