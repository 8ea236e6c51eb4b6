// The PNG writer's output read back by hand: signature, header, chunk checksums and the
// un-premultiplied pixel rows.
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Tests.Procedural;

/// <summary>
/// Encodes a 3 by 2 image and takes the PNG apart again without using an image decoder. ReadChunks
/// splits the file and verifies each checksum with Crc32.Compute, which is itself checked against a
/// known value first; the IDAT data is then inflated and compared byte by byte.
/// </summary>
public class PngWriterTests
{
    [Fact]
    public void Crc32MatchesTheStandardCheckValue() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute(Encoding.ASCII.GetBytes("123456789")));

    [Fact]
    public void WritesValidChunksAndStraightAlphaPixels()
    {
        var image = new PixelBuffer(3, 2);
        image.BlendPremultiplied(0, 0, 1, 0, 0, 1);              // opaque red
        image.BlendPremultiplied(1, 0, 0.25f, 0, 0.25f, 0.5f);  // half-transparent purple
        image.BlendPremultiplied(2, 1, 0, 0, 0, 0.5f);          // half-transparent black
        var png = PngWriter.Encode(image);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Bit depth 8 and colour type 6 (RGBA), then default compression and filtering with no
        // interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);
        Assert.Equal(new byte[] { 0xAE, 0x42, 0x60, 0x82 }, png[^4..]); // the fixed CRC of an empty IEND

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte plus three 4-byte pixels, so the second row starts at 13.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        // Filter type 0 leaves bytes unchanged, which lets the pixels be compared directly.
        Assert.Equal(0, rows[0]);
        Assert.Equal(0, rows[13]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rows[1..5]);
        // Stored 0.25 over alpha 0.5 becomes 0.5, written as 128.
        Assert.Equal(new byte[] { 128, 0, 128, 128 }, rows[5..9]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, rows[9..13]);
        // Pixel (2, 1) starts at 13 + 1 + 2 * 4 = 22.
        Assert.Equal(new byte[] { 0, 0, 0, 128 }, rows[22..26]);
    }

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        // Skips the 8-byte signature.
        int at = 8;
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers type and data but not the length field.
            var typeAndData = png.AsSpan(at + 4, 4 + len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            Assert.Equal(Crc32.Compute(typeAndData), crc);
            list.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            // Length, type and checksum take 4 bytes each around the data.
            at += 12 + len;
        }
        // The last chunk must end exactly at the end of the file.
        Assert.Equal(png.Length, at);
        return list;
    }
}
