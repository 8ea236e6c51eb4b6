// The difficulty curve: bands, row counts, ball counts, pressure and star targets as functions of the level.
namespace LevelGen;

public static class LevelCurve
{
    public const int MaxLevel = 4000;
    public const int Width = 11;
    /// <summary>Rows the game shows at once; a level's stationary blocks must start inside them.</summary>
    public const int ScreenRows = 12;
    /// <summary>Balls the game adds to every table count in normal play.</summary>
    public const int GameExtraBalls = 15;
    public const int SpotlightLevels = 4;
    public const int MixFrom = 321;

    public static readonly IReadOnlyList<FeatureBand> IntroBands =
    [
        new(Feature.Plain, "Basics", 1, 20),
        new(Feature.Triangle, "Triangles", 21, 40),
        new(Feature.AddBall, "Extra balls", 41, 60),
        new(Feature.DoubleLife, "Double life", 61, 80),
        new(Feature.Ray, "Rays", 81, 110),
        new(Feature.Bomb, "Bombs", 111, 140),
        new(Feature.Diamond, "Diamonds", 141, 170),
        new(Feature.Anchor, "Anchors", 171, 200),
        new(Feature.Scatter, "Scatter", 201, 230),
        new(Feature.Shield, "Shields", 231, 260),
        new(Feature.ShieldAnchor, "Shield anchors", 261, 290),
        new(Feature.Dead, "Grey blocks", 291, 320),
    ];

    public static int IntroLevel(Feature f) => IntroBands.First(b => b.Feature == f).FirstLevel;

    /// <summary>Report bands: the introduction bands, then the mixed levels in chunks.</summary>
    public static IReadOnlyList<(string Name, int First, int Last)> ReportBands()
    {
        var list = IntroBands.Select(b => (b.Name, b.FirstLevel, b.LastLevel)).ToList();
        list.Add(("Mix", 321, 500));
        for (int s = 501; s <= MaxLevel; s += 500)
            list.Add(("Mix", s, Math.Min(MaxLevel, s + 499)));
        return list;
    }

    public static bool IsShowcase(int level) => level % 50 == 0;
    public static bool IsBreather(int level) => level % 10 == 0 && !IsShowcase(level);

    /// <summary>
    /// Slow rise from gentle to demanding that keeps climbing after level 600 (by 0.3 up to the last level),
    /// so the later levels ask more of a player than the early ones.
    /// </summary>
    public static double BaseHitsPerBall(int level) =>
        0.25 + 0.75 * (1 - Math.Exp(-level / 700.0)) + 0.15 * level / MaxLevel
        + LateRise * Math.Max(0, level - 600) / (MaxLevel - 600.0);

    public const double LateRise = 0.3;

    /// <summary>
    /// From this level on the pressure is raised by <see cref="LatePush"/>, with the front rows, the wall
    /// columns in front and the stationary blocks eased (<see cref="LevelGenerator"/>). By here a level carries
    /// a hundred balls and more, whose own bounces decide it more than the aim: at the gentler pressure a player
    /// aiming at random won most late levels, so only more life sets the aim of the player models apart.
    /// </summary>
    public const int LateFrom = 1001;

    public const double LatePush = 1.5;

    /// <summary>The sawtooth on top of the base: a climb through each ten, a dip at every tenth and fiftieth.</summary>
    public static double Sawtooth(int level)
    {
        if (IsShowcase(level)) return 0.55;
        if (IsBreather(level)) return 0.65;
        int d = level % 10;
        return 0.88 + 0.03 * (d - 1);
    }

    public static int BaseContentRows(int level) => Math.Min(40, 3 + (int)(Math.Sqrt(level) / 1.5));

    public static int BaseTableBalls(int level) => (int)(2 + 3.2 * Math.Sqrt(level));

    public static LevelPlan Plan(int level)
    {
        if (level < 1 || level > MaxLevel) throw new ArgumentOutOfRangeException(nameof(level));
        var rng = DetRandom.ForLevel(level, salt: 1);
        var band = IntroBands.FirstOrDefault(b => level >= b.FirstLevel && level <= b.LastLevel);
        bool showcase = IsShowcase(level);
        bool breather = IsBreather(level);
        bool spotlight = band is not null && band.Feature != Feature.Plain
                         && level < band.FirstLevel + SpotlightLevels && !showcase && !breather;

        int rows = BaseContentRows(level);
        if (level > 20) rows += rng.Next(-1, 2);
        if (breather) rows = Math.Max(3, rows * 3 / 4);
        if (spotlight) rows = Math.Min(rows, 8);
        if (showcase) rows = Math.Max(rows, PixelArt.Showcase(level).Length);
        if (level == HundredLevel) rows = 7;
        rows = Math.Clamp(rows, 3, 40);

        // Five lead rows at least: with four, the front row of the long levels reached the floor before even
        // the searching bot could clear it.
        int lead = level <= 20 ? 6 : 5;
        if (breather || showcase) lead++;
        int total = Math.Max(ScreenRows, rows + lead);
        // The hundred-ball volley is a single shot, so that map must fit on one screen.
        if (level == HundredLevel) total = ScreenRows;

        double target = BaseHitsPerBall(level) * Sawtooth(level);
        if (spotlight) target *= 0.7;
        if (level <= 5) target *= 0.5 + 0.1 * level;
        if (level >= LateFrom) target *= LatePush;

        int balls = BaseTableBalls(level);
        if (breather || showcase) balls += balls / 10;

        double starShare = 0.8 - 0.2 * Math.Sqrt(level / (double)MaxLevel);
        double gradient = 0.2 + 0.5 * Math.Min(1.0, level / 2000.0);

        return new LevelPlan
        {
            Level = level,
            Band = band?.Name ?? "Mix",
            BandFeature = band?.Feature,
            IsSpotlight = spotlight,
            IsBreather = breather,
            IsShowcase = showcase,
            Mix = ChooseMix(level, band, spotlight, breather, showcase, rows, rng),
            ContentRows = rows,
            TotalRows = total,
            TableBalls = balls,
            TargetHitsPerBall = target,
            ThreeStarShotShare = starShare,
            DepthGradient = gradient,
        };
    }

    /// <summary>The level whose map doubles as the hundred-ball map.</summary>
    public const int HundredLevel = 100;

    private static List<Feature> ChooseMix(int level, FeatureBand? band, bool spotlight, bool breather,
        bool showcase, int rows, DetRandom rng)
    {
        var known = IntroBands.Where(b => b.Feature != Feature.Plain && b.FirstLevel <= level)
            .Select(b => b.Feature).ToList();
        var mix = new List<Feature>();
        Feature? star = band is not null && band.Feature != Feature.Plain ? band.Feature : null;
        if (star is { } s) mix.Add(s);

        int extras;
        if (spotlight) extras = 0;
        else if (level < MixFrom) extras = breather ? 0 : rng.Next(1, 3);
        else extras = 2 + (3 * level) / MaxLevel + rng.Next(0, 2);
        if (showcase) extras = Math.Max(extras, 2);

        var pool = known.Where(f => !mix.Contains(f)).ToList();
        rng.Shuffle(pool);
        foreach (var f in pool.Take(extras)) mix.Add(f);

        if (level == HundredLevel && !mix.Contains(Feature.AddBall)) mix.Add(Feature.AddBall);
        // Long levels always carry extra balls once they exist, so the ball count can keep up.
        if (rows >= 10 && known.Contains(Feature.AddBall) && !mix.Contains(Feature.AddBall))
            mix.Add(Feature.AddBall);
        return mix;
    }
}
