// Builds every level from its plan: pattern bands, special kinds, lives solved against the pace target, stars.
using System.Text;

namespace LevelGen;

public static class LevelGenerator
{
    private const int W = LevelCurve.Width;
    public const int MaxFileLife = 999;
    /// <summary>The hundred-ball map is played with a single volley, so its lives stay tiny.</summary>
    public const int HundredMaxLife = 2;

    public static LevelDesign Design(int level)
    {
        var plan = LevelCurve.Plan(level);
        var rng = DetRandom.ForLevel(level, salt: 2);
        var tiers = BuildTiers(plan, rng);
        var painter = new KindPainter(tiers, plan, rng);
        var content = painter.Paint();

        int rows = tiers.GetLength(0);
        bool late = level >= LevelCurve.LateFrom;
        var weights = new double[rows, W];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < W; c++)
            {
                double depth = rows > 1 ? (rows - 1 - r) / (double)(rows - 1) : 0;
                int fromFront = rows - 1 - r;
                double w = (tiers[r, c] == 2 ? 1.5 : 1.0) * (1 + plan.DepthGradient * depth)
                           * (late ? LateFrontEase(fromFront) : FrontEase(fromFront));
                if (late && (c == 0 || c == W - 1) && fromFront < WallEaseRows) w *= WallEase;
                int t = content[r, c];
                if (t == BlockCode.Dead) w *= 0.6;
                else if (BlockCode.IsStationary(t)) w *= late ? 0.4 : 0.8;
                weights[r, c] = w;
            }

        int maxLife = level == LevelCurve.HundredLevel ? HundredMaxLife : MaxFileLife;
        int startBalls = plan.TableBalls + LevelCurve.GameExtraBalls;
        var lives = SolveLives(content, weights, plan, startBalls, maxLife, out double required);

        var types = new int[plan.TotalRows, W];
        var fullLives = new int[plan.TotalRows, W];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < W; c++)
            {
                types[r, c] = content[r, c];
                fullLives[r, c] = lives[r, c];
            }

        var design = new LevelDesign
        {
            Plan = plan,
            Types = types,
            Lives = fullLives,
            StarMultiple = 0,
            RequiredHitsPerBall = required,
        };
        return design with { StarMultiple = StarMultiple(design) };
    }

    /// <summary>
    /// Life factor of the content row <paramref name="fromFront"/> rows behind the front one. The front rows
    /// reach the floor after the few lead rows, while the first shots still spread over every row in view,
    /// so they are made lighter: half life in the front row, the full weight from the fifth row on.
    /// </summary>
    public static double FrontEase(int fromFront) => fromFront switch { 0 => 0.5, 1 => 0.65, 2 => 0.8, 3 => 0.9, _ => 1.0 };

    /// <summary>
    /// <see cref="FrontEase"/> of the levels under the late push (<see cref="LevelCurve.LatePush"/>): seven rows
    /// eased, from 0.3 in the front row, so the push lands on the rows that come down once the balls have grown.
    /// </summary>
    public static double LateFrontEase(int fromFront) => fromFront switch
    {
        0 => 0.3, 1 => 0.4, 2 => 0.5, 3 => 0.6, 4 => 0.7, 5 => 0.8, 6 => 0.9, _ => 1.0,
    };

    /// <summary>
    /// Under the late push the wall columns of the first rows in front keep only this share of their life: a
    /// ball reaches a block against a side wall near the floor only at a steep angle or off the wall, so with
    /// the full share even the searching bot lost levels there in their first rounds.
    /// </summary>
    public const double WallEase = 0.35;
    public const int WallEaseRows = 6;

    public static string MapText(int level)
    {
        var d = Design(level);
        return LevelFormat.MapText(d.Types, d.Lives);
    }

    public static string TableLine(LevelDesign d) => LevelFormat.TableLine(d.Level, d.Plan.TableBalls, d.StarMultiple);

    /// <summary>The whole level table, one '\n'-terminated line per level.</summary>
    public static string TableText() => TableText(AllDesigns());

    public static string TableText(IEnumerable<LevelDesign> designs)
    {
        var sb = new StringBuilder();
        foreach (var d in designs) sb.Append(TableLine(d)).Append('\n');
        return sb.ToString();
    }

    public static IEnumerable<LevelDesign> AllDesigns() =>
        Enumerable.Range(1, LevelCurve.MaxLevel).Select(Design);

    /// <summary>Writes the table and every map into <paramref name="dir"/>; returns the designs written.</summary>
    public static IReadOnlyList<LevelDesign> WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var designs = Enumerable.Range(1, LevelCurve.MaxLevel).AsParallel().AsOrdered().Select(Design).ToList();
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        foreach (var d in designs)
            File.WriteAllText(Path.Combine(dir, LevelFormat.MapFilePrefix + d.Level), LevelFormat.MapText(d.Types, d.Lives), utf8);
        File.WriteAllText(Path.Combine(dir, LevelFormat.TableFileName), TableText(designs), utf8);
        return designs;
    }

    /// <summary>
    /// A round that breaks k blocks scores 5 k (k + 1), so a level's score per block grows with the blocks a
    /// round breaks; the base estimate spreads the blocks over the shots a good player should need. The casual
    /// player's score per block, measured by the content report, follows
    /// <see cref="CasualScale"/> × base^<see cref="CasualBaseExponent"/> × level^<see cref="CasualLevelExponent"/>;
    /// the multiple sits <see cref="StarHeadroom"/> above that, so a typical casual win takes two stars, three
    /// stars need a better game and a weak win takes one.
    /// </summary>
    public static int StarMultiple(LevelDesign d)
    {
        // The fit was made from level 30 up; the very first levels score like level 30.
        double casual = CasualScale * Math.Pow(BaseStarMultiple(d), CasualBaseExponent)
                        * Math.Pow(Math.Max(d.Level, 30), CasualLevelExponent);
        int m = (int)Math.Round(StarHeadroom(d.Level) * casual);
        return Math.Clamp(m, 5, 999);
    }

    public const double CasualScale = 22.33, CasualBaseExponent = 0.868, CasualLevelExponent = -0.269;

    /// <summary>
    /// How far the three-star score sits above the casual player's expected score, fitted per stretch of levels
    /// on the content report's casual games so a minority of its wins take three stars and a real share one:
    /// 1.0 at the start (new players see three stars often), 1.2 at 250, down to 1.0 at 750 and rising again
    /// to 1.65 at 4000 (under the late push the casual scores run further above the fit). Linear between the knots.
    /// </summary>
    public static double StarHeadroom(int level)
    {
        if (level <= HeadroomKnots[0].Level) return HeadroomKnots[0].Headroom;
        for (int i = 1; i < HeadroomKnots.Length; i++)
        {
            var (a, ha) = HeadroomKnots[i - 1];
            var (b, hb) = HeadroomKnots[i];
            if (level <= b) return ha + (hb - ha) * (level - a) / (b - a);
        }
        return HeadroomKnots[^1].Headroom;
    }

    private static readonly (int Level, double Headroom)[] HeadroomKnots =
    [
        (1, 1.0), (250, 1.2), (450, 1.1), (750, 1.0), (1250, 1.1), (1750, 1.1), (2250, 1.3), (2750, 1.4),
        (3250, 1.33), (3750, 1.62), (4000, 1.65),
    ];

    /// <summary>Three stars if the average round broke the level's blocks over the shots a good player should need.</summary>
    public static double BaseStarMultiple(LevelDesign d)
    {
        int effective = 0;
        for (int r = 0; r < d.Rows; r++)
            for (int c = 0; c < W; c++)
                effective += PaceModel.EffectiveLife(d.Types[r, c], d.Lives[r, c]);
        double byRows = d.Rows * d.Plan.ThreeStarShotShare;
        double byDamage = effective / (d.StartBalls * 2.0);
        double shots = Math.Max(2, Math.Max(byRows, byDamage));
        return 5 * (1 + d.BlockCount / shots);
    }

    private static int[,] SolveLives(int[,] types, double[,] weights, LevelPlan plan, int startBalls, int maxLife,
        out double required)
    {
        int rows = types.GetLength(0);
        var lives = new int[rows, W];
        void Fill(double scale)
        {
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < W; c++)
                {
                    int t = types[r, c];
                    if (t == BlockCode.Empty || BlockCode.IsPassThrough(t)) { lives[r, c] = 0; continue; }
                    double v = weights[r, c] * scale / (BlockCode.IsDoubled(t) ? 2 : 1);
                    int cap = BlockCode.IsDoubled(t) ? Math.Max(1, maxLife / 2) : maxLife;
                    lives[r, c] = Math.Clamp((int)Math.Round(v, MidpointRounding.AwayFromZero), 1, cap);
                }
        }
        double Demand(double scale)
        {
            Fill(scale);
            return PaceModel.RequiredHitsPerBall(types, lives, plan.TotalRows, startBalls);
        }

        // Largest life scale whose demand stays within the target; demand only grows with the scale.
        double lo = 0.01, hi = 4096;
        if (Demand(lo) > plan.TargetHitsPerBall) hi = lo;
        else
            for (int i = 0; i < 48; i++)
            {
                double mid = Math.Sqrt(lo * hi);
                if (Demand(mid) <= plan.TargetHitsPerBall) lo = mid; else hi = mid;
            }
        required = Demand(lo);
        return lives;
    }

    private static int[,] BuildTiers(LevelPlan plan, DetRandom rng)
    {
        int rows = plan.ContentRows;
        var t = new int[rows, W];
        if (plan.Level == LevelCurve.HundredLevel)
        {
            Paste(t, PixelArt.ToTiers(PixelArt.Number(plan.Level)), 1);
            for (int c = 0; c < W; c++) t[0, c] = t[rows - 1, c] = c % 2 == 0 ? 1 : 2;
            return t;
        }
        int bottom = rows;
        if (plan.IsShowcase)
        {
            var art = PixelArt.ToTiers(PixelArt.Showcase(plan.Level));
            int h = art.GetLength(0);
            // The picture sits at the front so it is on screen from the first shot.
            Paste(t, art, rows - h);
            bottom = rows - h - 1;
            if (bottom < 3) return t;
        }
        var choices = plan.Level <= 5 ? FirstSteps
            : plan.Level <= 30 || plan.IsSpotlight || plan.IsBreather || plan.IsShowcase ? Patterns.Gentle : Patterns.Any;
        int top = 0;
        while (top < bottom)
        {
            int remaining = bottom - top;
            int h = remaining <= 8 ? remaining : rng.Next(4, 9);
            if (remaining - h is > 0 and < 3) h = remaining;
            Paste(t, Patterns.Build(rng.Pick(choices), h, rng), top);
            top += h;
            if (bottom - top >= 4 && rng.Chance(0.35)) top++;
        }
        return t;
    }

    /// <summary>The very first levels: dense, calm rows that teach aiming at a wall of blocks.</summary>
    private static readonly IReadOnlyList<PatternKind> FirstSteps =
        [PatternKind.Stripes, PatternKind.Bricks, PatternKind.Pyramid, PatternKind.Rhombus];

    private static void Paste(int[,] into, int[,] part, int atRow)
    {
        for (int r = 0; r < part.GetLength(0); r++)
            for (int c = 0; c < W; c++)
                if (atRow + r >= 0 && atRow + r < into.GetLength(0))
                    into[atRow + r, c] = part[r, c];
    }
}
