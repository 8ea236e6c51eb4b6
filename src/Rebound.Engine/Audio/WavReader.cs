/*
 * Turns the bytes of a WAV file into an AudioClip of float samples, and encodes float samples back
 * to WAV bytes. Read walks the chunks in file order, keeps the fields of the format chunk, and at
 * the first data chunk hands the bytes and those fields to Decode, so later chunks are not looked
 * at. Decode checks the encoding and converts each sample. Write16 stands apart and builds a
 * complete 16-bit file with a fixed 44-byte header. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Rebound.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, plain or
/// WAVE_FORMAT_EXTENSIBLE, mono or stereo. Unknown chunks are skipped; a truncated data chunk keeps
/// the whole frames it has. Anything else throws <see cref="InvalidDataException"/>.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Read(byte[] data, string name)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !Tag(span, 0, "RIFF") || !Tag(span, 8, "WAVE")) throw new InvalidDataException("Not a RIFF/WAVE file.");
        int pos = 12;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        bool haveFormat = false;
        while (pos + 8 <= span.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 4)..]);
            int body = pos + 8;
            if (Tag(span, pos, "fmt "))
            {
                // The second test matters for a cut-off file: the fields read below reach 16 bytes
                // into the body, whatever size the chunk claims.
                if (size < 16 || body + 16 > span.Length) throw new InvalidDataException("The format chunk is too short.");
                format = BinaryPrimitives.ReadUInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 12)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 14)..]);
                // An extensible header keeps the real encoding in its sub-format. If the chunk is
                // too short to hold one, format stays 0xFFFE and Decode rejects it.
                if (format == FormatExtensible && size >= 40 && body + 26 <= span.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 24)..]); // first two bytes of the sub-format GUID
                haveFormat = true;
            }
            else if (Tag(span, pos, "data"))
            {
                if (!haveFormat) throw new InvalidDataException("The data chunk comes before the format chunk.");
                // The loop condition guarantees body <= span.Length, so the subtraction can't go
                // negative. A declared size larger than the file is cut to the bytes present.
                int available = (int)Math.Min(size, (uint)(span.Length - body));
                return Decode(span.Slice(body, available), name, format, channels, rate, bits, blockAlign);
            }
            // Computed as long because size may be near 4 GB and would overflow an int. A 5-byte
            // chunk with its body at 20 puts the next header at 20 + 5 + 1 = 26.
            long next = (long)body + size + (size & 1); // chunks are padded to even sizes
            if (next > span.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException("No data chunk.");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> pcm, string name, ushort format, int channels, int rate, int bits, int blockAlign)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"{channels} channels are not supported.");
        if (rate <= 0) throw new InvalidDataException("Bad sample rate.");
        int bytesPer = bits / 8;
        bool isFloat = format == FormatFloat;
        if (!(format == FormatPcm && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"Unsupported WAV encoding (format {format}, {bits} bits).");
        // A block align larger than the packed samples skips the padding in each frame; a zero or
        // too small one falls back to the packed size. The checks above keep the divisor at 1 or
        // more. With 16-bit stereo, 10 bytes give 10 / 4 = 2 frames and the last 2 bytes are
        // dropped.
        int frameBytes = Math.Max(blockAlign, bytesPer * channels);
        int frames = pcm.Length / frameBytes;
        var samples = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        for (int c = 0; c < channels; c++)
        {
            var s = pcm.Slice(f * frameBytes + c * bytesPer, bytesPer);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0. For 24
            // bits, shifting left and back right by 8 copies the sign bit into the top byte: FF FF
            // FF becomes -1, not 16777215. Float samples pass through unscaled and unclamped.
            samples[f * channels + c] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    private static bool Tag(ReadOnlySpan<byte> s, int at, string tag) =>
        at + 4 <= s.Length && s[at] == tag[0] && s[at + 1] == tag[1] && s[at + 2] == tag[2] && s[at + 3] == tag[3];

    /// <summary>Encodes 16-bit PCM WAV (tests and tools).</summary>
    public static byte[] Write16(float[] samples, int channels, int rate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes); "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]); BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm); BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate); BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2)); BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // Rounding and clamping come before the cast, so samples beyond [-1, 1] saturate instead
        // of wrapping. The scale is 32767 while Decode divides by 32768, so 1.0 reads back as
        // about 0.99997.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768, 32767));
        return b;
    }
}
