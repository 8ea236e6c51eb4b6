// Minimal RIFF/WAVE writer: 16-bit PCM, interleaved channels, little-endian regardless of host.
using System.Buffers.Binary;

namespace SoundGen;

/// <summary>
/// Encode builds the whole file in one buffer, a 44-byte header and then the samples frame by
/// frame, each converted by ToPcm. The first channel sets the frame count, so every other channel
/// must be at least as long.
/// </summary>
public static class WavWriter
{
    public static byte[] Encode(IReadOnlyList<double[]> channels, int sampleRate)
    {
        int ch = channels.Count;
        int frames = channels[0].Length;
        int dataBytes = frames * ch * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first eight bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)ch);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * ch * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(ch * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        int o = 44;
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < ch; c++, o += 2)
                BinaryPrimitives.WriteInt16LittleEndian(s[o..], ToPcm(channels[c][i]));
        return b;
    }

    static short ToPcm(double v)
    {
        // Clamping before scaling keeps the cast from wrapping: 1.5 gives 32767, and -1 gives
        // -32767, so -32768 is never written.
        double scaled = Math.Round(Math.Clamp(v, -1.0, 1.0) * 32767.0, MidpointRounding.ToEven);
        return (short)scaled;
    }
}
