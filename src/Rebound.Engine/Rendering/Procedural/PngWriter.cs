// Writes a PixelBuffer as an 8-bit RGBA PNG (straight alpha, as the format requires), for
// screenshots and contact sheets. Deflate comes from the BCL; the chunk CRC is computed here.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Rebound.Engine.Rendering.Procedural;

/// <summary>
/// Write emits the signature and then the header, pixel and end chunks, in the order PNG demands;
/// WriteFile and Encode differ only in the stream they hand it. Pixels are compressed fully in
/// memory first, because a chunk states its length before its data. Each chunk ends with a checksum
/// from Crc32.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static void WriteFile(PixelBuffer image, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(path);
        Write(image, file);
    }

    public static byte[] Encode(PixelBuffer image)
    {
        using var ms = new MemoryStream();
        Write(image, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes from the stream's current position and leaves it open; the caller disposes it.
    /// </summary>
    public static void Write(PixelBuffer image, Stream output)
    {
        output.Write(Signature);

        var header = new byte[13];
        // PNG integers are big-endian. The last three header bytes stay zero: deflate, standard
        // filtering, no interlacing.
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", CompressRows(image));
        WriteChunk(output, "IEND", []);
    }

    private static byte[] CompressRows(PixelBuffer image)
    {
        int stride = image.Width * 4;
        var row = new byte[stride + 1]; // filter byte 0 (none) then the row
        var src = image.Rgba;
        using var ms = new MemoryStream();
        // The compressor writes its final block and checksum when disposed, so this block must end
        // before ms.ToArray, or the data would be cut short.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < image.Height; y++)
            {
                int o = y * stride;
                for (int x = 0; x < stride; x += 4)
                {
                    byte a = src[o + x + 3];
                    row[1 + x + 3] = a;
                    // Undoes the premultiplication; adding a / 2 rounds to nearest. Stored 64 at
                    // alpha 128 gives (16320 + 64) / 128 = 128. Zero alpha would divide by zero,
                    // so it writes black, and Min stops a colour larger than its alpha from
                    // wrapping.
                    for (int c = 0; c < 3; c++)
                        row[1 + x + c] = a == 0 ? (byte)0 : (byte)Math.Min(255, (src[o + x + c] * 255 + a / 2) / a);
                }
                z.Write(row);
            }
        }
        return ms.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length. Chaining two updates equals one
        // pass over both arrays joined.
        uint crc = Crc32.Update(Crc32.Update(Crc32.Initial, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}

/// <summary>CRC-32 (ISO 3309 / PNG / zlib polynomial 0xEDB88320), table-driven.</summary>
public static class Crc32
{
    internal const uint Initial = 0xFFFFFFFFu;
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data) => Update(Initial, data) ^ 0xFFFFFFFFu;

    /// <summary>
    /// Takes and returns the running value without the final inversion, which is what lets calls be
    /// chained; the caller applies the XOR once at the end.
    /// </summary>
    internal static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works from the low bit up, matching the right shift in Update, so each entry holds
            // the effect of eight single-bit steps.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
