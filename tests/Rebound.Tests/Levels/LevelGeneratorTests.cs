// Checks the committed level files: they are what the generator produces, and every map and the table
// are well-formed and playable as the game will read them (read here by an independent reader).
using System.Text;
using LevelGen;

namespace Rebound.Tests.Levels;

public class LevelGeneratorTests
{
    private const int Levels = 4000;
    private const int Width = 11;
    private const int Screen = 12;

    private static readonly Lazy<string> MapDir = new(() => Path.Combine(RepoRoot(), "assets", "map"));

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Rebound.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Rebound.slnx not found above " + AppContext.BaseDirectory);
    }

    private static string MapPath(int level) => Path.Combine(MapDir.Value, "mapdata" + level);

    /// <summary>Reads a map the way the game does: pieces 2 and 4 of the text split at '=', last element of each list dropped to 0.</summary>
    private static (int[,] Types, int[,] Lives) ReadMap(string text)
    {
        var pieces = text.Split('=');
        Assert.True(pieces.Length >= 5, "map has fewer than five '='-separated pieces");
        int[] List(string piece)
        {
            var parts = piece.Split(',');
            var values = new int[parts.Length];
            for (int i = 0; i < parts.Length - 1; i++) values[i] = int.Parse(parts[i].Trim());
            return values;
        }
        var types = List(pieces[2]);
        var lives = List(pieces[4]);
        int rows = types.Length / Width;
        Assert.True(lives.Length >= rows * Width, "life list shorter than the type list's cells");
        var t = new int[rows, Width];
        var l = new int[rows, Width];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < Width; c++)
            {
                t[r, c] = types[r * Width + c];
                l[r, c] = lives[r * Width + c];
            }
        return (t, l);
    }

    /// <summary>The table field rule: drop every ',', split at ' '; field 1 balls, field 2 star multiple.</summary>
    private static int[] ReadTableLine(string line) =>
        line.Replace(",", "").Split(' ').Select(f => int.Parse(f.Trim())).ToArray();

    private static bool PassThrough(int t) => t is 7 or 8 or 21 or 22 or 23 or 24;
    private static bool Stationary(int t) => t is 10 or 11 or 12 or 20;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(17)]
    [InlineData(100)]
    [InlineData(291)]
    [InlineData(1234)]
    [InlineData(4000)]
    public void Sample_maps_regenerate_byte_identical_and_read_back_to_the_design(int level)
    {
        var design = LevelGenerator.Design(level);
        string text = LevelFormat.MapText(design.Types, design.Lives);
        Assert.Equal(File.ReadAllBytes(MapPath(level)), new UTF8Encoding(false).GetBytes(text));

        // Our lists end with a comma so the cell the reader drops is never a real one.
        var (types, lives) = ReadMap(text);
        Assert.Equal(design.Types, types);
        Assert.Equal(design.Lives, lives);
    }

    [Fact]
    public void Table_regenerates_byte_identical_and_has_one_line_per_level()
    {
        string committed = File.ReadAllText(Path.Combine(MapDir.Value, "gamedata_savelv"));
        Assert.Equal(committed, LevelGenerator.TableText());
        Assert.DoesNotContain('\r', committed);
        Assert.EndsWith("\n", committed);

        var lines = committed[..^1].Split('\n');
        Assert.Equal(Levels, lines.Length);
        for (int n = 1; n <= Levels; n++)
        {
            var f = ReadTableLine(lines[n - 1]);
            Assert.True(f.Length == 3 && f[0] == n && f[1] >= 1 && f[2] >= 5, $"table line {n}: '{lines[n - 1]}'");
        }
        Assert.True(ReadTableLine(lines[^1])[1] > 5 * ReadTableLine(lines[0])[1], "ball counts should grow over the levels");
    }

    [Fact]
    public void Every_map_is_well_formed_and_safe_to_start()
    {
        var problems = new List<string>();
        for (int n = 1; n <= Levels; n++)
        {
            string text = File.ReadAllText(MapPath(n));
            if (text.Contains('\r')) problems.Add($"{n}: CR line ends");
            var (t, l) = ReadMap(text);
            int rows = t.GetLength(0), normals = 0;
            if (rows < Screen) problems.Add($"{n}: {rows} rows");
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < Width; c++)
                {
                    int type = t[r, c], life = l[r, c];
                    if (type == 1) normals++;
                    bool lifeOk = type == 0 || PassThrough(type) ? life == 0 : life >= 1;
                    if (!BlockCode.All.Contains(type) || !lifeOk) problems.Add($"{n}: cell {r}:{c} type {type} life {life}");
                    if (r == rows - 1 && type != 0) problems.Add($"{n}: floor row holds {type}");
                    if (Stationary(type) && r < rows - Screen) problems.Add($"{n}: stationary {type} starts off screen at {r}");
                    if (type == 20)
                    {
                        int above = Enumerable.Range(0, r).Count(k => t[k, c] != 0);
                        if (above > r - (rows - Screen)) problems.Add($"{n}: pile above grey block {r}:{c} cannot fit on screen");
                    }
                }
            // The game turns one or two plain blocks into diamond blocks on load.
            if (normals < 2) problems.Add($"{n}: only {normals} plain blocks");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
    }

    [Fact]
    public void Lives_stay_within_reach_of_the_balls_the_table_gives()
    {
        var table = File.ReadAllText(Path.Combine(MapDir.Value, "gamedata_savelv"))[..^1].Split('\n');
        var problems = new List<string>();
        for (int n = 1; n <= Levels; n++)
        {
            var (t, l) = ReadMap(File.ReadAllText(MapPath(n)));
            int balls = ReadTableLine(table[n - 1])[1] + 15;
            double worst = WorstHitsPerBall(t, l, balls);
            // The curve's top with some room, well short of what no aim could do: up to about 1.05 per ball
            // before the late push, up to about 2.6 under it (×1.5 from level 1001); whether the levels are won
            // is the content report's job.
            double limit = n <= 20 ? 0.35 : n < LevelCurve.LateFrom ? 1.2 : 2.75;
            if (worst > limit) problems.Add($"{n}: needs {worst:0.00} hits per ball per shot");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
    }

    /// <summary>
    /// Perfect-aim bound: a movable block in row r of an R-row map must be gone within R - r shots, so the
    /// life due by each shot, over the balls fired by then, bounds the hits each ball must land. Stationary
    /// blocks are left out (they never reach the floor); shielded ones count double; extra balls are ignored.
    /// </summary>
    private static double WorstHitsPerBall(int[,] t, int[,] l, int balls)
    {
        int rows = t.GetLength(0);
        var due = new double[rows + 1];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < Width; c++)
            {
                int type = t[r, c];
                if (type == 0 || PassThrough(type) || Stationary(type)) continue;
                int life = l[r, c] >= 2 ? (int)Math.Round(0.8 * l[r, c], MidpointRounding.ToEven) : l[r, c];
                if (type is 2) life *= 2;
                if (type is 13 or 16 or 17) life *= 2;
                due[rows - r] += life;
            }
        double demand = 0, worst = 0;
        for (int shot = 1; shot <= rows; shot++)
        {
            demand += due[shot];
            worst = Math.Max(worst, demand / (balls * (double)shot));
        }
        return worst;
    }

    [Fact]
    public void Every_kind_first_comes_alone_on_an_easy_level_in_its_band_and_long_levels_carry_extra_balls()
    {
        var intro = new Dictionary<int, int>
        {
            [3] = 21, [4] = 21, [5] = 21, [6] = 21, [21] = 41, [22] = 43, [23] = 44, [2] = 61, [7] = 81, [8] = 82,
            [9] = 111, [25] = 141, [10] = 171, [11] = 174, [24] = 201, [16] = 231, [17] = 231, [12] = 261, [13] = 263, [20] = 291,
        };
        // Kinds that are one thing to the player (the four triangle corners, the two shield phases).
        int Group(int code) => code is >= 3 and <= 6 ? 3 : code == 17 ? 16 : code;
        var table = File.ReadAllText(Path.Combine(MapDir.Value, "gamedata_savelv"))[..^1].Split('\n');
        var firstSeen = new Dictionary<int, int>();
        var kindsOf = new Dictionary<int, HashSet<int>>();
        var pressure = new double[Levels + 1];
        var problems = new List<string>();
        for (int n = 1; n <= Levels; n++)
        {
            var (t, l) = ReadMap(File.ReadAllText(MapPath(n)));
            pressure[n] = WorstHitsPerBall(t, l, ReadTableLine(table[n - 1])[1] + 15);
            var kinds = kindsOf[n] = new HashSet<int>();
            int addBalls = 0, contentRows = 0;
            for (int r = 0; r < t.GetLength(0); r++)
            {
                bool any = false;
                for (int c = 0; c < Width; c++)
                {
                    int type = t[r, c];
                    if (type == 0) continue;
                    any = true;
                    firstSeen.TryAdd(type, n);
                    if (type != 1) kinds.Add(type);
                    if (type is 21 or 22 or 23) addBalls++;
                }
                if (any) contentRows = r + 1;
            }
            if (contentRows >= 20 && addBalls < 3) problems.Add($"{n}: {contentRows} rows but {addBalls} extra-ball blocks");
        }
        foreach (var (code, level) in intro)
        {
            if (!firstSeen.TryGetValue(code, out int seen)) { problems.Add($"kind {code} never used"); continue; }
            seen = firstSeen.Where(f => Group(f.Key) == Group(code)).Min(f => f.Value);
            if (seen != level) problems.Add($"kind {code} first used at {seen}, not at level {level}");
            var others = kindsOf[seen].Where(k => Group(k) != Group(code)).ToList();
            if (others.Count > 0) problems.Add($"kind {code} first comes at {seen} mixed with {string.Join(",", others)}");
            double before = Enumerable.Range(seen - 10, 10).Average(n => pressure[n]);
            if (pressure[seen] > before) problems.Add($"kind {code} first comes at {seen}, pressure {pressure[seen]:0.00} above the {before:0.00} of the ten levels before");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Hundred_ball_map_fits_one_screen_with_tiny_lives()
    {
        var (t, l) = ReadMap(File.ReadAllText(MapPath(100)));
        Assert.Equal(Screen, t.GetLength(0));
        int blocks = 0;
        for (int r = 0; r < Screen; r++)
            for (int c = 0; c < Width; c++)
            {
                if (l[r, c] > 0) blocks++;
                Assert.InRange(l[r, c], 0, t[r, c] == 2 ? 1 : 2);
            }
        Assert.True(blocks >= 30, $"only {blocks} blocks for a hundred-ball volley");
    }
}
