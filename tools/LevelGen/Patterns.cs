// The layout library: each pattern fills a band of rows with tiers (0 empty, 1 block, 2 accent block).
namespace LevelGen;

/// <summary>
/// Build needs a case for each member, and a kind reaches a level only through a list it is picked
/// from: Gentle, Any or the generator's FirstSteps.
/// </summary>
public enum PatternKind
{
    Bricks,
    Stripes,
    WallsWithGaps,
    Columns,
    Checker,
    Diagonals,
    Lattice,
    Rings,
    Rhombus,
    Pyramid,
    Chevron,
    Zigzag,
    Frame,
    NestedFrames,
    Invader,
    Art,
}

/// <summary>
/// LevelGenerator stacks the bands made here from the far end of the map towards the front.
/// Randomness comes only from the DetRandom passed in, which the level goes on using afterwards, so
/// adding, removing or reordering a draw also changes what is generated after it.
/// </summary>
public static class Patterns
{
    private const int W = LevelCurve.Width;
    /// <summary>
    /// The mirrored patterns measure columns by their distance from here, which is symmetric only
    /// for an odd width: 11 columns give 5, with five on each side.
    /// </summary>
    private const int Mid = W / 2;

    /// <summary>Patterns calm enough for first levels, spotlight levels and breathers.</summary>
    public static readonly IReadOnlyList<PatternKind> Gentle =
    [
        PatternKind.Bricks, PatternKind.Stripes, PatternKind.Columns, PatternKind.Checker,
        PatternKind.Pyramid, PatternKind.Rings, PatternKind.Frame, PatternKind.Rhombus,
    ];

    /// <summary>
    /// Used past level 30, except on spotlight, breather and showcase levels, which stay with
    /// Gentle.
    /// </summary>
    public static readonly IReadOnlyList<PatternKind> Any =
    [
        PatternKind.Bricks, PatternKind.Stripes, PatternKind.WallsWithGaps, PatternKind.Columns,
        PatternKind.Checker, PatternKind.Diagonals, PatternKind.Lattice, PatternKind.Rings,
        PatternKind.Rhombus, PatternKind.Pyramid, PatternKind.Chevron, PatternKind.Zigzag,
        PatternKind.Frame, PatternKind.NestedFrames, PatternKind.Invader, PatternKind.Art,
    ];

    /// <summary>
    /// Returns a new grid of h rows by W columns, row 0 being the farthest from the floor. A
    /// pattern that comes out too sparse is replaced by Bricks, so the result is not always the
    /// requested kind.
    /// </summary>
    public static int[,] Build(PatternKind kind, int h, DetRandom rng)
    {
        var t = new int[h, W];
        switch (kind)
        {
            case PatternKind.Bricks:
            {
                int phase = rng.Next(0, 4);
                // Bricks are three cells wide with one gap, and odd rows shift by two. With phase
                // 0 the gaps fall on columns 3 and 7 in row 0, and on 1, 5 and 9 in row 1.
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                        if ((c + phase + (r % 2) * 2) % 4 != 3) t[r, c] = r == 0 ? 2 : 1;
                break;
            }
            case PatternKind.Stripes:
            {
                int phase = rng.Next(0, 2);
                int n = 0;
                // Bands of up to three rows are filled completely; with h = 1 and phase 1, for
                // example, no row would match otherwise. The counter n makes every second drawn
                // row accent, whatever its row number.
                for (int r = 0; r < h; r++)
                    if (r % 2 == phase || h <= 3)
                    {
                        n++;
                        for (int c = 0; c < W; c++) t[r, c] = n % 2 == 0 ? 2 : 1;
                    }
                break;
            }
            case PatternKind.WallsWithGaps:
            {
                // Left column of a door two cells wide, so it may be at most W - 2.
                int gap = rng.Next(0, W - 1);
                int step = rng.Chance(0.5) ? 3 : -3;
                for (int r = 0; r < h; r += 2)
                {
                    for (int c = 0; c < W; c++)
                    {
                        if (c == gap || c == gap + 1) continue;
                        t[r, c] = c == gap - 1 || c == gap + 2 ? 2 : 1;
                    }
                    gap += step;
                    // Bounces off the side: the overshoot is undone and one step taken the other
                    // way. With 11 columns, 8 + 3 = 11 is past 9, so the next door is at 11 - 6 =
                    // 5.
                    if (gap < 0 || gap > W - 2) { step = -step; gap = Math.Clamp(gap + 2 * step, 0, W - 2); }
                }
                break;
            }
            case PatternKind.Columns:
            {
                int period = rng.Chance(0.5) ? 2 : 3;
                int phase = rng.Next(0, period);
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                        if ((Math.Abs(c - Mid) + phase) % period == 0) t[r, c] = r == 0 ? 2 : 1;
                break;
            }
            case PatternKind.Checker:
            {
                int phase = rng.Next(0, 2);
                // The accent cells form a small diamond in the centre. Row distance is computed
                // doubled and then halved, so an even height has two middle rows: h = 4 gives 1,
                // 0, 0, 1.
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                        if ((r + c + phase) % 2 == 0)
                            t[r, c] = Math.Abs(c - Mid) + Math.Abs(2 * r - (h - 1)) / 2 <= 2 ? 2 : 1;
                break;
            }
            case PatternKind.Diagonals:
            {
                int period = rng.Next(3, 5);
                int dir = rng.Chance(0.5) ? 1 : -1;
                int phase = rng.Next(0, period);
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                    {
                        // The remainder is taken twice because C# keeps the sign of a negative
                        // dividend: with period 3, -2 must become 1, or leftward diagonals would
                        // break off.
                        int k = ((c + dir * r + phase) % period + period) % period;
                        if (k == 0) t[r, c] = 2;
                        else if (k == 1) t[r, c] = 1;
                    }
                break;
            }
            case PatternKind.Lattice:
            {
                int phase = rng.Next(0, 4);
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                    {
                        // Adding 400, a multiple of 4, keeps the dividend positive without
                        // changing the remainder. The mirrored test sym alone decides which cells
                        // are filled; a and b only choose the accents. That fills about a quarter
                        // of the band, so some draws end as Bricks: h = 5 with phase 1 on 11
                        // columns fills 13 of 55 cells.
                        bool a = (c + r + phase) % 4 == 0, b = (c - r + 400 + phase) % 4 == 2;
                        bool sym = (Math.Abs(c - Mid) + r + phase) % 4 == 0;
                        if (sym) t[r, c] = a || b ? 2 : 1;
                    }
                break;
            }
            case PatternKind.Rings:
            {
                double cy = (h - 1) / 2.0;
                int phase = rng.Next(0, 2);
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                    {
                        // Square rings: the larger of row and column distance. The added 0.5
                        // rounds the half distances of even heights up, so h = 4 gives row
                        // distances 2, 1, 1, 2 and h = 5 gives 2, 1, 0, 1, 2.
                        int d = (int)Math.Max(Math.Abs(r - cy) * 1.0 + 0.5, Math.Abs(c - Mid));
                        if ((d + phase) % 2 == 0) t[r, c] = d <= 1 ? 2 : 1;
                    }
                break;
            }
            case PatternKind.Rhombus:
            {
                double cy = (h - 1) / 2.0;
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                    {
                        // Row and column distances are summed here, which turns the rings into
                        // diamonds; distances 2, 5, 8 and so on stay empty.
                        int d = (int)(Math.Abs(r - cy) + 0.5) + Math.Abs(c - Mid);
                        if (d % 3 != 2) t[r, c] = d <= 1 ? 2 : 1;
                    }
                break;
            }
            case PatternKind.Pyramid:
            {
                bool inverted = rng.Chance(0.4);
                for (int r = 0; r < h; r++)
                {
                    int rr = inverted ? h - 1 - r : r;
                    // The width starts over every seven rows. Short bands begin two cells wider on
                    // each side, so h = 3 gives rows of 5, 7 and 9 cells.
                    int half = Math.Min(Mid, rr % 7 + (h <= 4 ? 2 : 0));
                    for (int c = Mid - half; c <= Mid + half; c++)
                        t[r, c] = Math.Abs(c - Mid) == half ? 2 : 1;
                }
                break;
            }
            case PatternKind.Chevron:
            {
                int band = rng.Next(1, 3);
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                    {
                        // Halving the column distance lowers the arms one row per two columns. The
                        // second remainder handles negative values near the top: -2 becomes 2.
                        int k = ((r - Math.Abs(c - Mid) / 2) % 4 + 4) % 4;
                        if (k < band) t[r, c] = k == 0 ? 2 : 1;
                    }
                break;
            }
            case PatternKind.Zigzag:
            {
                int phase = rng.Next(0, 8);
                for (int r = 0; r < h; r++)
                {
                    int p = (r + phase) % 8;
                    // Over eight rows x runs 1, 2, 3, 4, 5, 4, 3, 2. The second line is its mirror
                    // image, and on 11 columns both meet in the centre at x = 5.
                    int x = 1 + (p < 4 ? p : 8 - p);
                    foreach (int c in new[] { x - 1, x, W - 1 - x, W - x })
                        if (c >= 0 && c < W) t[r, c] = c == x || c == W - 1 - x ? 2 : 1;
                }
                break;
            }
            case PatternKind.Frame:
            {
                int midRow = h / 2;
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                    {
                        bool border = r == 0 || r == h - 1 || c == 0 || c == W - 1;
                        // Below five rows the crossbar is left out, since with h = 3 it would fill
                        // the whole inside of the frame.
                        bool cross = c == Mid || (r == midRow && h >= 5);
                        if (border || cross) t[r, c] = border && cross ? 2 : 1;
                        else if (h >= 5 && Math.Abs(c - Mid) == 3 && Math.Abs(r - midRow) == 1) t[r, c] = 2;
                    }
                break;
            }
            case PatternKind.NestedFrames:
            {
                // Concentric frames, each with a door on alternating sides so balls can work inwards.
                for (int r = 0; r < h; r++)
                    for (int c = 0; c < W; c++)
                    {
                        // Distance to the nearest edge numbers the frames. Odd ones stay empty as
                        // corridors; frame 0 has its door at the bottom, frame 2 at the top.
                        int d = Math.Min(Math.Min(r, h - 1 - r), Math.Min(c, W - 1 - c));
                        if (d % 2 != 0) continue;
                        bool door = (d / 2) % 2 == 0 ? (r == h - 1 - d && c == Mid) : (r == d && c == Mid);
                        if (!door) t[r, c] = d >= 2 ? 2 : 1;
                    }
                break;
            }
            case PatternKind.Invader:
            {
                do
                {
                    // Only filled cells are written, so a rejected attempt must be wiped before
                    // the next one.
                    Array.Clear(t);
                    for (int r = 0; r < h; r++)
                        for (int c = 0; c <= Mid; c++)
                            if (rng.Chance(0.55))
                                t[r, c] = t[r, W - 1 - c] = rng.Chance(0.2) ? 2 : 1;
                } while (Fill(t) < 0.35);
                break;
            }
            case PatternKind.Art:
            {
                // The lowest shape has six rows, so shorter bands become Bricks.
                var fitting = PixelArt.Shapes.Where(s => s.Rows.Length <= h).ToList();
                if (fitting.Count == 0) return Build(PatternKind.Bricks, h, rng);
                var art = PixelArt.ToTiers(rng.Pick(fitting).Rows);
                // An odd spare row goes below the picture: six rows in a band of nine leave one
                // above and two below.
                int off = (h - art.GetLength(0)) / 2;
                for (int r = 0; r < art.GetLength(0); r++)
                    for (int c = 0; c < W; c++)
                        t[r + off, c] = art[r, c];
                break;
            }
        }
        // The recursion ends because Bricks leaves at most one of any four neighbouring cells in a
        // row empty, well above this limit.
        if (Fill(t) < 0.25) return Build(PatternKind.Bricks, h, rng);
        return t;
    }

    /// <summary>
    /// Both tiers count as filled. A grid without rows gives NaN, for which the callers' less-than
    /// tests are false, so neither the redraw loop nor the fallback runs.
    /// </summary>
    public static double Fill(int[,] t)
    {
        int n = 0;
        foreach (int v in t) if (v > 0) n++;
        return n / (double)t.Length;
    }
}
