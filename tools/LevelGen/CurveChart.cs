// The picture of the content report, three panels over the level axis (1..4000):
//  top:    the pressure of every level (hits per ball each shot needs, labelled in hundredths), with the sampled levels a profile
//          lost marked on it (orange casual, blue skilled, black perfect);
//  middle: win rate per band, one step line per profile (orange casual, blue skilled, green perfect, drawn
//          narrower in that order so coinciding lines stay visible), 0..100 %;
//  bottom: the casual profile's wins per band split into one, two and three stars (light to gold), 0..100 %,
//          with guide lines at 10 % and 60 %.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;

namespace LevelGen;

public static class CurveChart
{
    private const int Width = 1200, Height = 900, Left = 70, Right = 20;
    private static readonly Color Ink = Color.FromBytes(60, 64, 80);
    private static readonly Color Grid = Color.FromBytes(222, 225, 232);
    private static readonly Dictionary<string, Color> ProfileColour = new()
    {
        ["casual"] = Color.FromBytes(240, 140, 30),
        ["skilled"] = Color.FromBytes(40, 110, 220),
        ["perfect"] = Color.FromBytes(40, 160, 80),
    };

    public static void Write(string path, IReadOnlyList<LevelDesign> designs, IReadOnlyList<PlayedGame> games,
        IReadOnlyList<ContentReport.BandRow> bands)
    {
        var img = new PixelBuffer(Width, Height);
        img.Clear(Color.White);
        var p = new Painter(img);

        // Top panel: pressure.
        var top = new Panel(p, 20, 300);
        double maxDemand = Math.Max(0.1, designs.Max(d => d.RequiredHitsPerBall)) * 1.05;
        top.Frame(maxDemand, 0.25);
        Vector2? prev = null;
        foreach (var d in designs)
        {
            var at = top.At(d.Level, d.RequiredHitsPerBall / maxDemand);
            if (prev is { } q) p.Fill(Shapes.Line(q.X, q.Y, at.X, at.Y, 1.2f), Color.FromBytes(150, 155, 170));
            prev = at;
        }
        foreach (var g in games.Where(g => !g.Won))
        {
            var at = top.At(g.Level, designs[g.Level - 1].RequiredHitsPerBall / maxDemand);
            var colour = g.Profile == "perfect" ? Ink : ProfileColour[g.Profile];
            float r = g.Profile == "casual" ? 4 : 6;
            p.Fill(Shapes.Circle(at.X, at.Y, r), colour);
        }

        // Middle panel: win rate per band.
        var mid = new Panel(p, 340, 560);
        mid.Frame(100, 25);
        // Perfect first and widest, so lines that coincide stay visible as stripes.
        float width = 9;
        foreach (var profile in Enumerable.Reverse(ContentReport.Profiles))
        {
            foreach (var b in bands.Where(b => b.Profile == profile))
            {
                double rate = 100.0 * b.Wins / b.Games;
                var a = mid.At(b.First, rate / 100);
                var e = mid.At(b.Last, rate / 100);
                p.Fill(Shapes.Line(a.X, a.Y, e.X, e.Y, width), ProfileColour[profile]);
            }
            width -= 3;
        }

        // Bottom panel: casual stars of wins per band.
        var bottom = new Panel(p, 600, 860);
        bottom.Frame(100, 25);
        Color[] starColours = [Color.FromBytes(250, 225, 160), Color.FromBytes(245, 190, 70), Color.FromBytes(215, 140, 10)];
        foreach (var b in bands.Where(b => b.Profile == "casual" && b.Wins > 0))
        {
            double from = 0;
            double[] shares = [b.OneStar, b.TwoStar, b.ThreeStar];
            for (int s = 0; s < 3; s++)
            {
                var lo = bottom.At(b.First, from);
                var hi = bottom.At(b.Last, from + shares[s]);
                if (hi.Y < lo.Y) p.Fill(Shapes.Rect(lo.X + 2, hi.Y, hi.X - lo.X - 4, lo.Y - hi.Y), starColours[s]);
                from += shares[s];
            }
        }
        foreach (double guide in new[] { 0.1, 0.6 })
        {
            var a = bottom.At(1, guide);
            var e = bottom.At(LevelCurve.MaxLevel, guide);
            p.Fill(Shapes.Line(a.X, a.Y, e.X, e.Y, 1.5f), Color.FromBytes(200, 40, 40));
        }
        PngWriter.WriteFile(img, path);
    }

    private sealed class Panel(Painter p, float top, float bottom)
    {
        public Vector2 At(double level, double fraction) => new(
            Left + (float)((level - 1) / (LevelCurve.MaxLevel - 1)) * (Width - Left - Right),
            bottom - (float)Math.Clamp(fraction, 0, 1) * (bottom - top));

        /// <summary>Grid, axis and labels: level marks every 500, value marks every <paramref name="step"/> up to <paramref name="max"/>.</summary>
        public void Frame(double max, double step)
        {
            for (int level = 500; level <= LevelCurve.MaxLevel; level += 500)
            {
                var a = At(level, 0);
                p.Fill(Shapes.Line(a.X, top, a.X, bottom, 1), Grid);
                p.Fill(StrokeFont.Centered(level.ToString(System.Globalization.CultureInfo.InvariantCulture), a.X, bottom + 12, 11, 2), Ink);
            }
            for (double v = 0; v <= max + 1e-9; v += step)
            {
                var a = At(1, v / max);
                p.Fill(Shapes.Line(Left, a.Y, Width - Right, a.Y, 1), Grid);
                // The stroke font has digits only: fractional scales are labelled in hundredths.
                int shown = (int)Math.Round(step < 1 ? v * 100 : v);
                string label = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
                p.Fill(StrokeFont.At(label, 8, a.Y - 6, 11, 2), Ink);
            }
            p.Fill(Shapes.Line(Left, bottom, Width - Right, bottom, 1.5f), Ink);
            p.Fill(Shapes.Line(Left, top, Left, bottom, 1.5f), Ink);
        }
    }
}
