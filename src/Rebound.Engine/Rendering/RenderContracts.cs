using System.Numerics;
using Rebound.Engine.Rendering.Procedural;

namespace Rebound.Engine.Rendering;

/// <summary>An axis-aligned rectangle: X, Y is the minimum corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    public static readonly RectF Unit = new(0, 0, 1, 1);
}

/// <summary>
/// A picture in memory: pixels (premultiplied RGBA, row 0 at the top) made by the procedural painter or
/// decoded from a file. The backend uploads it lazily and keeps its GPU object in <see cref="BackendHandle"/>;
/// a backend that keeps its own copy lets the pixels go after the upload (<see cref="ReleasePixels"/>).
/// </summary>
public sealed class Texture
{
    private PixelBuffer? pixels;
    private Func<PixelBuffer>? load;

    public Texture(PixelBuffer pixels, string name = "")
    {
        this.pixels = pixels;
        Width = pixels.Width;
        Height = pixels.Height;
        Name = name;
    }

    /// <summary>
    /// A texture whose pixels are read (or painted) by <paramref name="load"/> when asked for, which a backend does at
    /// the first draw: a picture kept on disk costs no memory while nothing shows it. Its pixels can be loaded again
    /// after they were released (<see cref="Reloadable"/>), so a backend may also drop its copy of one not drawn for a while.
    /// </summary>
    public Texture(int width, int height, Func<PixelBuffer> load, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.load = load ?? throw new ArgumentNullException(nameof(load));
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The pixels (loaded now if they are loaded on first use); gone (this throws) once a backend that holds its own copy released them.</summary>
    public PixelBuffer Pixels => pixels ?? Load();
    /// <summary>False once <see cref="ReleasePixels"/> let the pixels go for good.</summary>
    public bool HasPixels => pixels != null || load != null;
    /// <summary>True while the pixels wait to be loaded on first use (or again).</summary>
    public bool PixelsPending => pixels == null && load != null;
    /// <summary>True when the pixels are loaded by a function that can load them again.</summary>
    public bool Reloadable => load != null;

    private PixelBuffer Load()
    {
        var from = load ?? throw new InvalidOperationException($"The pixels of texture '{Name}' were released after their upload.");
        var px = from();
        if (px.Width != Width || px.Height != Height)
            throw new InvalidOperationException($"Texture '{Name}' is {Width}x{Height} but its pixels loaded as {px.Width}x{px.Height}.");
        pixels = px;
        return px;
    }
    /// <summary>Kept pixels are never released: textures shared by every world and backend (<see cref="White"/>), or read back.</summary>
    public bool KeepPixels { get; init; }

    /// <summary>
    /// Lets the pixels go, for a backend that has uploaded them and holds its own copy; a texture marked
    /// <see cref="KeepPixels"/> keeps them. Pictures are not changed after they are made, so nothing reads them again
    /// (a <see cref="Reloadable"/> texture loads them again when asked).
    /// </summary>
    public void ReleasePixels()
    {
        if (!KeepPixels) pixels = null;
    }
    /// <summary>Bilinear filtering (default) or nearest.</summary>
    public bool Smooth { get; init; } = true;
    public object? BackendHandle { get; set; }

    /// <summary>Bumped by <see cref="MarkDirty"/> after the pixels were changed, so the backend uploads them again (only for kept pixels).</summary>
    public int Version { get; private set; }

    public void MarkDirty() => Version++;

    /// <summary>A shared 1×1 white texture for solid fills.</summary>
    public static Texture White { get; } = new(SolidPixel(), "white") { KeepPixels = true };

    private static PixelBuffer SolidPixel()
    {
        var p = new PixelBuffer(1, 1);
        p.Rgba[0] = p.Rgba[1] = p.Rgba[2] = p.Rgba[3] = 255;
        return p;
    }
}

/// <summary>
/// A region of a texture with a pivot (0..1, y up) and a size in world units (pixels / PixelsPerUnit).
/// Border (left, bottom, right, top in texture pixels) enables nine-slice drawing in the UI.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Region in texture pixels, origin at the texture's top-left.</summary>
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The region in normalised texture coordinates (0..1, v down).</summary>
    public RectF Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>How a block of text is set: the renderer lays it out (wrapping, rich text, best fit) and draws it.</summary>
public sealed class TextStyle
{
    public string Text = "";
    public float FontSize = 32;
    public Color Color = Color.White;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public bool Wrap = true;
    public bool RichText = true;
    public bool Bold;
    public float LineSpacing = 1f;
    public float OutlineWidth;
    public Color OutlineColor = new(0, 0, 0, 0.5f);
    public bool BestFit;
    public int BestFitMin = 10;
    public int BestFitMax = 40;

    public TextStyle Clone() => (TextStyle)MemberwiseClone();

    /// <summary>Copies every field into <paramref name="other"/> (a clone without the allocation).</summary>
    public void CopyTo(TextStyle other)
    {
        other.Text = Text; other.FontSize = FontSize; other.Color = Color; other.Alignment = Alignment;
        other.Wrap = Wrap; other.RichText = RichText; other.Bold = Bold; other.LineSpacing = LineSpacing;
        other.OutlineWidth = OutlineWidth; other.OutlineColor = OutlineColor;
        other.BestFit = BestFit; other.BestFitMin = BestFitMin; other.BestFitMax = BestFitMax;
    }
}

/// <summary>
/// What a backend draws with. Coordinates are screen pixels with the origin at the bottom-left and y up;
/// the matrices map a shape's local space to that screen space.
/// </summary>
public interface IRenderer
{
    Vector2 ScreenSize { get; }

    /// <summary>
    /// Draws the unit quad (0,0)-(1,1) of local space, textured with <paramref name="uv"/> (v down): local y = 1
    /// shows the top of the region, so an unmirrored matrix draws the picture upright. The colour tints
    /// (multiplies) the texture; its alpha fades it.
    /// </summary>
    void DrawQuad(Texture texture, RectF uv, in Matrix3x2 localToScreen, Color color);

    /// <summary>
    /// Draws one textured triangle given in local space (<paramref name="a"/>, <paramref name="b"/>,
    /// <paramref name="c"/>) with its texture coordinates (v down). Used for shapes quads cannot make, such as
    /// radial fills.
    /// </summary>
    void DrawTriangle(Texture texture, in Matrix3x2 localToScreen, Vector2 a, Vector2 b, Vector2 c,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color);

    /// <summary>Lays out and draws text inside <paramref name="rect"/> (local units).</summary>
    void DrawText(TextStyle style, RectF rect, in Matrix3x2 localToScreen, float alpha = 1f);

    /// <summary>The size the text takes when laid out with the given wrap width (local units; ∞ for no wrapping).</summary>
    Vector2 MeasureText(TextStyle style, float wrapWidth);

    /// <summary>Restricts drawing to a screen rectangle (intersected with the current one) until <see cref="PopClip"/>.</summary>
    void PushClip(RectF screenRect);
    void PopClip();
}
