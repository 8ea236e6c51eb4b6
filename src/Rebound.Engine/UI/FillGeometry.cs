using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Engine.UI;

/// <summary>
/// The shapes of a partly filled image, in fractions of its rectangle (0..1, y up). A radial fill is a fan of
/// triangles from the wedge's centre: the sweep is split wherever a ray passes a corner of the square, so each
/// piece between two rays meets one straight side and is exactly a triangle.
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

    /// <summary>The wedge clipped to the unit square, as triangles (centre, p, q) in rectangle fractions.</summary>
    public static List<(Vector2 A, Vector2 B, Vector2 C)> RadialFan(in Wedge w)
    {
        var cuts = new List<float> { 0f, w.Sweep };
        Span<Vector2> corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        foreach (var corner in corners)
        {
            var d = corner - w.Centre;
            if (d.LengthSquared() < 1e-12f) continue;
            float t = (MathF.Atan2(d.Y, d.X) - w.Start) * w.Direction;
            t %= MathF.Tau;
            if (t < 0) t += MathF.Tau;
            if (t > 0 && t < w.Sweep) cuts.Add(t);
        }
        cuts.Sort();
        var fan = new List<(Vector2, Vector2, Vector2)>(cuts.Count);
        for (int i = 0; i + 1 < cuts.Count; i++)
        {
            if (cuts[i + 1] - cuts[i] < 1e-7f) continue;
            var p = ToSquareEdge(w.Centre, w.Start + w.Direction * cuts[i]);
            var q = ToSquareEdge(w.Centre, w.Start + w.Direction * cuts[i + 1]);
            fan.Add((w.Centre, p, q));
        }
        return fan;
    }

    /// <summary>Where a ray from <paramref name="c"/> (inside or on the unit square) at <paramref name="angle"/> leaves it.</summary>
    private static Vector2 ToSquareEdge(Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float s = float.PositiveInfinity;
        if (d.X > 1e-7f) s = MathF.Min(s, (1 - c.X) / d.X);
        else if (d.X < -1e-7f) s = MathF.Min(s, -c.X / d.X);
        if (d.Y > 1e-7f) s = MathF.Min(s, (1 - c.Y) / d.Y);
        else if (d.Y < -1e-7f) s = MathF.Min(s, -c.Y / d.Y);
        if (float.IsInfinity(s) || s < 0) s = 0;
        var p = c + d * s;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }
}
