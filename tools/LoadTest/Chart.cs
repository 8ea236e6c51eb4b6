// A picture of the runs: requests per second over time, one line per run (blue: the first run, orange: the
// second, green: the third), the moment of the kill marked in red, and the scale's top value on the left.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;

namespace LoadTest;

/// <summary>
/// Draws the request rates of several runs into one PNG on shared axes. Write first fixes both
/// scales from the data of all runs, then paints grid and labels, and then each run's kill mark and
/// curve, later shapes covering earlier ones. RequestsPerSecond holds one value per second from the
/// start of the run, and KillAtSecond is on the same time axis.
/// </summary>
public sealed record Series(double[] RequestsPerSecond, double KillAtSecond);

public static class Chart
{
    private static readonly Color[] Palette =
        [Color.FromBytes(90, 160, 255), Color.FromBytes(255, 160, 60), Color.FromBytes(110, 210, 120), Color.FromBytes(220, 120, 220)];

    public static void Write(string path, IReadOnlyList<Series> runs)
    {
        const int W = 960, H = 420, Left = 90, Right = 20, Top = 20, Bottom = 40;
        var image = new PixelBuffer(W, H);
        image.Clear(Color.FromBytes(24, 26, 34));
        var paint = new Painter(image);
        // The floor of 1 keeps the scale above zero when there are no requests. Rounding up to a
        // multiple of 500 then makes 1234 into 1500, and 1 into 500.
        double top = Math.Max(1, runs.SelectMany(r => r.RequestsPerSecond).DefaultIfEmpty(1).Max());
        top = Math.Ceiling(top / 500) * 500;
        // The longest run sets the width, so runs must not be empty. Shorter curves simply end
        // earlier.
        int seconds = Math.Max(2, runs.Max(r => r.RequestsPerSecond.Length));
        // X and Y map data to pixels inside the margins. With 10 seconds, second 5 lands at 90 +
        // 0.5 * 850 = 515. Y is turned over because pixel rows grow downward: 0 gives 380 and the
        // top value gives 20.
        float X(double s) => Left + (float)(s / seconds) * (W - Left - Right);
        float Y(double v) => H - Bottom - (float)(v / top) * (H - Top - Bottom);

        var grid = Color.FromBytes(60, 64, 80);
        for (int i = 0; i <= 4; i++) paint.Fill(Shapes.Rect(Left, Y(top * i / 4), W - Left - Right, 1), grid);
        paint.Fill(Shapes.Rect(Left, Top, 1, H - Top - Bottom), grid);
        var label = Color.FromBytes(200, 205, 220);
        paint.Fill(StrokeFont.At(((long)top).ToString(), 8, Y(top) - 8, 16, 2.5f), label);
        paint.Fill(StrokeFont.At("0", 8, Y(0) - 8, 16, 2.5f), label);
        paint.Fill(StrokeFont.At(seconds.ToString(), W - Right - 30, H - Bottom + 10, 16, 2.5f), label);

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var color = Palette[r % Palette.Length];
            paint.Fill(Shapes.Rect(X(run.KillAtSecond), Top, 2, H - Top - Bottom), Color.FromBytes(230, 70, 70));
            // The value at index i covers the second that ends at i + 1, so it is drawn there, and
            // the curve starts from zero at time 0. A run without values has just that one point
            // and draws no line.
            var points = run.RequestsPerSecond.Select((v, i) => new Vector2(X(i + 1), Y(v))).Prepend(new Vector2(X(0), Y(0))).ToArray();
            if (points.Length >= 2) paint.Fill(Shapes.Polyline(3, points), color);
        }
        PngWriter.WriteFile(image, path);
    }
}
