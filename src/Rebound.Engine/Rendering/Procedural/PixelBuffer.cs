// An RGBA8 image in memory, premultiplied alpha, row 0 at the top. The target of the procedural
// painter and the source the backend uploads into textures.
namespace Rebound.Engine.Rendering.Procedural;

public sealed class PixelBuffer
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × Height × 4 bytes, (r, g, b, a) per pixel, colour already multiplied by alpha.</summary>
    public byte[] Rgba { get; }

    public PixelBuffer(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Size must be positive.");
        Width = width;
        Height = height;
        Rgba = new byte[checked(width * height * 4)];
    }

    public bool Contains(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height;

    /// <summary>Fills every pixel with a straight (not premultiplied) colour.</summary>
    public void Clear(Color color)
    {
        var (r, g, b, a) = Premultiply(color);
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            Rgba[i] = r; Rgba[i + 1] = g; Rgba[i + 2] = b; Rgba[i + 3] = a;
        }
    }

    /// <summary>The stored, premultiplied channels of a pixel as 0..1 floats.</summary>
    public Color GetPremultiplied(int x, int y)
    {
        int i = Index(x, y);
        return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
    }

    /// <summary>A pixel as a straight colour; fully transparent pixels read as transparent black.</summary>
    public Color GetColor(int x, int y)
    {
        var p = GetPremultiplied(x, y);
        return p.A <= 0f ? Color.Clear : new Color(p.R / p.A, p.G / p.A, p.B / p.A, p.A);
    }

    /// <summary>Source-over of one premultiplied source value (channels 0..1) onto a pixel.</summary>
    public void BlendPremultiplied(int x, int y, float r, float g, float b, float a)
    {
        if (a <= 0f) return;
        int i = Index(x, y);
        float k = 1f - a;
        Rgba[i] = ToByte(r + Rgba[i] / 255f * k);
        Rgba[i + 1] = ToByte(g + Rgba[i + 1] / 255f * k);
        Rgba[i + 2] = ToByte(b + Rgba[i + 2] / 255f * k);
        Rgba[i + 3] = ToByte(a + Rgba[i + 3] / 255f * k);
    }

    /// <summary>
    /// Composites another buffer over this one with its top-left corner at (dx, dy), every source
    /// pixel multiplied by a straight tint first (white = unchanged), the way a tinted sprite draws.
    /// </summary>
    public void DrawImage(PixelBuffer source, int dx, int dy, Color tint)
    {
        float tr = Math.Clamp(tint.R, 0f, 1f), tg = Math.Clamp(tint.G, 0f, 1f), tb = Math.Clamp(tint.B, 0f, 1f);
        float ta = Math.Clamp(tint.A, 0f, 1f);
        int x0 = Math.Max(0, dx), y0 = Math.Max(0, dy);
        int x1 = Math.Min(Width, dx + source.Width), y1 = Math.Min(Height, dy + source.Height);
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var s = source.GetPremultiplied(x - dx, y - dy);
            BlendPremultiplied(x, y, s.R * tr * ta, s.G * tg * ta, s.B * tb * ta, s.A * ta);
        }
    }

    public void DrawImage(PixelBuffer source, int dx, int dy) => DrawImage(source, dx, dy, Color.White);

    public PixelBuffer Clone()
    {
        var copy = new PixelBuffer(Width, Height);
        Rgba.CopyTo(copy.Rgba, 0);
        return copy;
    }

    private int Index(int x, int y)
    {
        if (!Contains(x, y)) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}×{Height}.");
        return (y * Width + x) * 4;
    }

    private static (byte, byte, byte, byte) Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return (ToByte(Math.Clamp(c.R, 0f, 1f) * a), ToByte(Math.Clamp(c.G, 0f, 1f) * a), ToByte(Math.Clamp(c.B, 0f, 1f) * a), ToByte(a));
    }

    internal static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
