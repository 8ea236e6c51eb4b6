// Draws shapes into a PixelBuffer by signed-distance coverage: each pixel centre's distance to the
// outline, measured in pixels, gives a one-pixel anti-aliased edge at any scale, with no
// supersampling. Pictures are described in design units; the painter's scale maps them to pixels,
// so the same description renders crisp at whatever pixel size the window needs.
using System.Numerics;

namespace Rebound.Engine.Rendering.Procedural;

public sealed class Painter
{
    private readonly List<IShape> _clips = [];

    /// <param name="target">The buffer drawn into.</param>
    /// <param name="scale">Pixels per design unit.</param>
    /// <param name="offsetX">Pixel position of design x = 0.</param>
    /// <param name="offsetY">Pixel position of design y = 0.</param>
    public Painter(PixelBuffer target, float scale = 1f, float offsetX = 0f, float offsetY = 0f)
    {
        if (!(scale > 0)) throw new ArgumentOutOfRangeException(nameof(scale), "Scale must be positive.");
        Target = target;
        Scale = scale;
        OffsetX = offsetX;
        OffsetY = offsetY;
    }

    /// <summary>A painter whose design box (designWidth × designHeight) fits the buffer, centred.</summary>
    public static Painter Fit(PixelBuffer target, float designWidth, float designHeight)
    {
        float scale = MathF.Min(target.Width / designWidth, target.Height / designHeight);
        return new Painter(target, scale, (target.Width - designWidth * scale) / 2, (target.Height - designHeight * scale) / 2);
    }

    public PixelBuffer Target { get; }
    public float Scale { get; }
    public float OffsetX { get; }
    public float OffsetY { get; }

    /// <summary>One pixel expressed in design units: the thinnest line that still reads.</summary>
    public float Pixel => 1f / Scale;

    /// <summary>Multiplies the alpha of everything drawn.</summary>
    public float Opacity { get; set; } = 1f;

    public void Fill(IShape shape, Paint paint) => Fill(shape, paint, 1f);

    /// <summary>Fills with an edge that fades over <paramref name="featherPx"/> pixels (1 = crisp anti-aliasing).</summary>
    public void Fill(IShape shape, Paint paint, float featherPx)
    {
        featherPx = MathF.Max(featherPx, 1e-3f);
        var bounds = shape.Bounds.Inflate(featherPx / 2 * Pixel);
        foreach (var clip in _clips) bounds = bounds.Intersect(clip.Bounds.Inflate(Pixel));
        if (bounds.IsEmpty) return;

        int x0 = Math.Max(0, (int)MathF.Floor(bounds.X0 * Scale + OffsetX));
        int y0 = Math.Max(0, (int)MathF.Floor(bounds.Y0 * Scale + OffsetY));
        int x1 = Math.Min(Target.Width, (int)MathF.Ceiling(bounds.X1 * Scale + OffsetX));
        int y1 = Math.Min(Target.Height, (int)MathF.Ceiling(bounds.Y1 * Scale + OffsetY));
        float opacity = Math.Clamp(Opacity, 0f, 1f);

        for (int py = y0; py < y1; py++)
        {
            float uy = (py + 0.5f - OffsetY) / Scale;
            for (int px = x0; px < x1; px++)
            {
                float ux = (px + 0.5f - OffsetX) / Scale;
                float cover = ClipCoverage(ux, uy);
                if (cover <= 0f) continue;
                cover *= Coverage(shape.Distance(ux, uy) * Scale, featherPx);
                if (cover <= 0f) continue;
                var c = paint.Sample(ux, uy);
                float a = Math.Clamp(c.A, 0f, 1f) * cover * opacity;
                Target.BlendPremultiplied(px, py, Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
            }
        }
    }

    /// <summary>Draws a band of the given width (design units) centred on the shape's outline.</summary>
    public void Stroke(IShape shape, float width, Paint paint) => Fill(shape.Outline(width), paint);

    /// <summary>Restricts drawing to the inside of a shape (anti-aliased) until the matching PopClip.</summary>
    public void PushClip(IShape shape) => _clips.Add(shape);

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("No clip to pop.");
        _clips.RemoveAt(_clips.Count - 1);
    }

    /// <summary>PushClip for a using block.</summary>
    public IDisposable Clip(IShape shape)
    {
        PushClip(shape);
        return new ClipScope(this);
    }

    /// <summary>A soft copy of the shape, offset and blurred over <paramref name="blur"/> design units, drawn behind what comes next.</summary>
    public void DropShadow(IShape shape, Vector2 offset, float blur, Color color) =>
        Fill(new TranslateShape(shape, offset).Offset(blur * 0.25f), color, MathF.Max(1f, blur * Scale));

    /// <summary>
    /// A soft band along the inside of the shape's edge on the side that <paramref name="toward"/>
    /// points to (e.g. (0, -3) lights the top): the shape minus a copy shifted the other way, kept inside the shape.
    /// </summary>
    public void InnerHighlight(IShape shape, Vector2 toward, float softness, Paint paint)
    {
        var band = shape.Subtract(new TranslateShape(shape, -toward));
        using (Clip(shape)) Fill(band, paint, MathF.Max(1f, softness * Scale));
    }

    private float ClipCoverage(float ux, float uy)
    {
        float cover = 1f;
        foreach (var clip in _clips)
        {
            cover *= Coverage(clip.Distance(ux, uy) * Scale, 1f);
            if (cover <= 0f) break;
        }
        return cover;
    }

    /// <summary>Area covered for a pixel whose centre is <paramref name="distancePx"/> from the edge.</summary>
    internal static float Coverage(float distancePx, float featherPx)
    {
        float t = Math.Clamp(0.5f - distancePx / featherPx, 0f, 1f);
        return featherPx > 1.5f ? t * t * (3 - 2 * t) : t;
    }

    private sealed class ClipScope(Painter painter) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            painter.PopClip();
        }
    }
}
