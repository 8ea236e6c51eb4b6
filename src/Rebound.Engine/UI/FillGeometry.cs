using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>
/// The shapes of a partly filled image, in fractions of its rectangle (0..1, y up). The renderer draws only
/// quads, so a radial fill is cut into thin horizontal strips, each split into the spans that the swept wedge
/// covers; the edge steps are at most one strip high.
/// </summary>
internal static class FillGeometry
{
    /// <summary>A wedge: its centre in rectangle fractions, its start angle, direction (+1 anticlockwise) and sweep (radians).</summary>
    public readonly record struct Wedge(Vector2 Centre, float Start, float Direction, float Sweep);

    public static RectF Linear(bool vertical, int origin, float amount)
    {
        if (!vertical) return origin == FillOrigins.Right ? new RectF(1 - amount, 0, amount, 1) : new RectF(0, 0, amount, 1);
        return origin == FillOrigins.Top ? new RectF(0, 1 - amount, 1, amount) : new RectF(0, 0, 1, amount);
    }

    public static RectF Sub(RectF r, RectF f) =>
        new(r.X + f.X * r.Width, r.Y + f.Y * r.Height, f.Width * r.Width, f.Height * r.Height);

    /// <summary>The uv part of a fraction rectangle (uv's v runs down, fractions run up).</summary>
    public static RectF SubUv(RectF uv, RectF f) =>
        new(uv.X + f.X * uv.Width, uv.Y + (1 - f.YMax) * uv.Height, f.Width * uv.Width, f.Height * uv.Height);

    public static Wedge Radial(FillMethod method, int origin, bool clockwise, float amount)
    {
        const float Deg = MathF.PI / 180f;
        origin &= 3;
        Vector2 centre;
        float lo, range; // the wedge can sweep from lo to lo + range (degrees, anticlockwise)
        switch (method)
        {
            case FillMethod.Radial90:
                centre = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                lo = origin switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                range = 90;
                break;
            case FillMethod.Radial180:
                centre = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                lo = origin switch { 0 => 0, 1 => 270, 2 => 180, _ => 90 };
                range = 180;
                break;
            default:
            {
                centre = new(0.5f, 0.5f);
                // Bottom, right, top, left: the direction the sweep starts from.
                float start = origin switch { 0 => 270, 1 => 0, 2 => 90, _ => 180 };
                return new Wedge(centre, start * Deg, clockwise ? -1 : 1, amount * MathF.Tau);
            }
        }
        // Clockwise runs from the anticlockwise end of the range back towards its start.
        float from = clockwise ? lo + range : lo;
        return new Wedge(centre, from * Deg, clockwise ? -1 : 1, amount * range * Deg);
    }

    public static bool Contains(in Wedge w, Vector2 p)
    {
        var d = p - w.Centre;
        if (d.LengthSquared() < 1e-12f) return true;
        float a = (MathF.Atan2(d.Y, d.X) - w.Start) * w.Direction;
        a %= MathF.Tau;
        if (a < 0) a += MathF.Tau;
        return a <= w.Sweep + 1e-5f;
    }

    /// <summary>Cuts the unit square into <paramref name="strips"/> rows and yields the parts of each row inside the wedge.</summary>
    public static IEnumerable<RectF> RadialStrips(Wedge w, int strips)
    {
        Span<float> cuts = stackalloc float[8];
        var result = new List<RectF>(strips * 2);
        float h = 1f / strips;
        float endAngle = w.Start + w.Direction * w.Sweep;
        for (int i = 0; i < strips; i++)
        {
            float y0 = i * h, yc = y0 + h / 2;
            int n = 0;
            cuts[n++] = 0;
            AddRayCut(w.Centre, w.Start, yc, cuts, ref n);
            AddRayCut(w.Centre, endAngle, yc, cuts, ref n);
            // A row through the centre: split there, or the centre itself would stand for the whole row.
            if (MathF.Abs(yc - w.Centre.Y) < 1e-6f && w.Centre.X > 0 && w.Centre.X < 1) cuts[n++] = w.Centre.X;
            cuts[n++] = 1;
            var row = cuts[..n];
            row.Sort();
            float spanStart = float.NaN;
            for (int k = 0; k + 1 < n; k++)
            {
                float a = row[k], b = row[k + 1];
                if (b - a < 1e-6f) continue;
                bool inside = Contains(w, new Vector2((a + b) / 2, yc));
                if (inside && float.IsNaN(spanStart)) spanStart = a;
                if (!inside && !float.IsNaN(spanStart)) { result.Add(new RectF(spanStart, y0, a - spanStart, h)); spanStart = float.NaN; }
            }
            if (!float.IsNaN(spanStart)) result.Add(new RectF(spanStart, y0, 1 - spanStart, h));
        }
        return result;
    }

    private static void AddRayCut(Vector2 c, float angle, float y, Span<float> cuts, ref int n)
    {
        float s = MathF.Sin(angle), co = MathF.Cos(angle);
        if (MathF.Abs(s) < 1e-6f) return;
        float t = (y - c.Y) / s;
        if (t <= 0) return; // the ray points away from this row
        float x = c.X + co * t;
        if (x > 0 && x < 1) cuts[n++] = x;
    }
}
