/*
 * Checks how LevelData turns map text into a grid of block types and a grid of lives, and what it
 * refuses. The tests build a text with Map, pass it to InitLayerData and read layer1Data for types
 * and layer2Data for lives, both in rows of eleven. Loading also scales lives by a configured
 * factor and turns some normal blocks into diamonds at random, so the constructor resets the
 * configuration and fixes the random seed. The last test runs the shipped maps and their table
 * through the same parser.
 */
using Rebound.Engine;
using Rebound.Engine.Platform;

namespace Rebound.Tests.Board;

public class LevelDataTests : IDisposable
{
    public LevelDataTests()
    {
        // The life factor is read from this shared configuration, so one left over from another
        // test would change the scaled numbers.
        TavoGames.Config.ConfigManager<BrickConfig>.Reset();
        Rng.Shared = new Rng(3);
    }

    public void Dispose() => TavoGames.Config.ConfigManager<BrickConfig>.Reset();

    /// <summary>
    /// Writes a map text with both lists. Split at the equals signs, the types are the third piece
    /// and the lives the fifth; each list is followed by other text after its last comma, which
    /// becomes one more element.
    /// </summary>
    private static string Map(IEnumerable<int> types, IEnumerable<int> lives) =>
        "[layer] type\nrows=0\ndata=\n" + string.Join(",", types) + ",\n[layer] life\nrows=0\ndata=\n" + string.Join(",", lives) + ",tail";

    [Fact]
    public void Rows_are_whole_groups_of_eleven_and_the_last_element_always_reads_zero()
    {
        var d = new LevelData();
        // 34 elements (the extra text after the final comma is the 35th): 3 rows, cell (2,10) is element 32.
        d.InitLayerData(Map(Enumerable.Range(0, 34).Select(i => i == 32 ? 1 : 0), Enumerable.Range(0, 34).Select(i => i == 32 ? 1 : 0)));
        // 35 elements / 11 gives three whole rows; the two left over make no row.
        Assert.Equal(3, d.layer1Data.Length);

        // Exactly 33 elements: the last cell is the replaced last element.
        var text = "a=b=" + string.Join(",", Enumerable.Repeat(1, 33)) + "=c=" + string.Join(",", Enumerable.Repeat(5, 33));
        d.InitLayerData(text);
        Assert.Equal(3, d.layer1Data.Length);
        // Element 2 × 11 + 10 = 32 is the last of each list, so it reads 0 although the text says
        // 1 and 5.
        Assert.Equal(0, d.layer1Data[2][10]);
        Assert.Equal(0, d.layer2Data[2][10]);
    }

    /// <summary>
    /// The factor is 0.8 here: 3 becomes 2.4 and rounds to 2, while 11 becomes 8.8 and rounds to 9.
    /// Lives of 0 and 1 are not scaled.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    [InlineData(5, 4)]
    [InlineData(10, 8)]
    [InlineData(11, 9)]
    public void Lives_above_one_scale_by_the_configured_factor_rounding_halves_to_even(int raw, int scaled)
    {
        var d = new LevelData();
        // Type 9 keeps the diamond draw, which replaces normal blocks, out of this case.
        d.InitLayerData(Map(Enumerable.Repeat(9, 11), Enumerable.Repeat(raw, 11)));
        Assert.Equal(scaled, d.layer2Data[0][0]);
    }

    [Fact]
    public void Diamonds_replace_drawn_normal_blocks_and_one_normal_block_gets_one_or_none()
    {
        var seenCounts = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            Rng.Shared = new Rng(seed);
            var d = new LevelData();
            // Two full rows of normal blocks offer more cells than the one or two diamonds drawn,
            // so the number placed must equal the number drawn.
            d.InitLayerData(Map(Enumerable.Repeat(1, 22).Concat(Enumerable.Repeat(0, 11)), Enumerable.Repeat(4, 22).Concat(Enumerable.Repeat(0, 11))));
            int diamonds = d.layer1Data.SelectMany(r => r).Count(t => t == 25);
            Assert.Equal(d.currRandomDiamondNum, diamonds);
            Assert.InRange(diamonds, 1, 2);

            // The same seed again gives the second level the same diamond draw, which lets its
            // result be predicted from the first.
            Rng.Shared = new Rng(seed);
            var single = new LevelData();
            single.InitLayerData(Map(new[] { 1 }.Concat(Enumerable.Repeat(0, 21)), new[] { 3 }.Concat(Enumerable.Repeat(0, 21))));
            int one = single.layer1Data.SelectMany(r => r).Count(t => t == 25);
            // Draw 1 → that block becomes a diamond; draw 2 → 2 > 1 normal block, so 1 − 1 = 0.
            Assert.Equal(diamonds == 1 ? 1 : 0, one);
            seenCounts.Add(one);
        }
        // Both outcomes must have occurred over the forty seeds; otherwise one of the two cases
        // was never tried.
        Assert.Equal([0, 1], seenCounts.Order());
    }

    [Fact]
    public void Star_thresholds_and_table_fields()
    {
        var d = new LevelData { blockAllCount = 40, starMultiple = 12 };
        // The top threshold is 40 × 12 = 480; two stars need 70 percent of it, 336, and one star 5
        // percent, 24.
        Assert.Equal((480, 336, 24), (d.threeStarScore, d.twoStarScore, d.oneStarScore));
        Assert.Equal(40, LevelData.ParseLevelBallNumConfig("17, 40, 12"));
        // The star factor is the third field and the ball count the second. Leading spaces and a
        // carriage return from a Windows line ending must not disturb the number.
        Assert.Equal(12, LevelData.ParseLevelStarMultiConfig(" 17, 40, 12\r"));
    }

    /// <summary>
    /// The two parsers are called in one expression, so an exception from either one satisfies a
    /// case.
    /// </summary>
    [Theory]
    [InlineData("17, 40")]
    [InlineData("17, x, 12")]
    [InlineData("")]
    public void Bad_table_lines_raise_a_level_error(string line) =>
        Assert.Throws<LevelDataException>(() => LevelData.ParseLevelStarMultiConfig(line) + LevelData.ParseLevelBallNumConfig(line));

    [Fact]
    public void Bad_map_text_raises_a_level_error_not_a_crash()
    {
        var d = new LevelData();
        Assert.Throws<LevelDataException>(() => d.InitLayerData("no sections here"));
        // A life list shorter than the cells the type list asks for.
        Assert.Throws<LevelDataException>(() => d.InitLayerData(Map(Enumerable.Repeat(1, 11), [1])));
        Assert.Throws<LevelDataException>(() => d.InitLayerData("a=b=1,x,3,=c=1,1,1,"));
    }

    [Theory]
    [InlineData(14, 3, "unknown block type 14")]   // no block shows it: it could never be hit
    [InlineData(0, 3, "cannot carry a life")]      // an invisible life on an empty cell
    [InlineData(7, 2, "cannot carry a life")]      // a ray shows no number
    [InlineData(1, -4, "negative life -4")]
    public void Cells_no_board_can_play_are_refused(int type, int life, string message)
    {
        // The first cell is a valid block, so the error has to point at the second one, at column
        // 1.
        var e = Assert.Throws<LevelDataException>(() => new LevelData().InitLayerData(Map(new[] { 1, type }.Concat(Enumerable.Repeat(0, 9)), new[] { 3, life }.Concat(Enumerable.Repeat(0, 9)))));
        Assert.Contains("row 0, column 1", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_map_with_more_rows_than_any_board_can_hold_is_refused_before_it_is_built()
    {
        // One row more than the limit. The last line takes eleven cells away again and must load
        // without an exception, which pins the limit at exactly MaxRows.
        int cells = (LevelData.MaxRows + 1) * GameSetting.ShowMapWidth;
        var e = Assert.Throws<LevelDataException>(() => new LevelData().InitLayerData(Map(Enumerable.Repeat(1, cells), Enumerable.Repeat(1, cells))));
        Assert.Contains("at most " + LevelData.MaxRows, e.Message);
        new LevelData().InitLayerData(Map(Enumerable.Repeat(1, cells - 11), Enumerable.Repeat(1, cells - 11)));
    }

    [Fact]
    public void Every_shipped_level_parses_with_a_table_line()
    {
        var table = Rebound.Engine.Assets.Resources.LoadText("map/gamedata_savelv");
        Assert.NotNull(table);
        var lines = table!.Split('\n');
        for (int level = 1; level <= GameSetting.MaxLevel; level++)
        {
            var text = Rebound.Engine.Assets.Resources.LoadText("map/mapdata" + level);
            Assert.NotNull(text);
            var d = new LevelData();
            d.InitLayerData(text!);
            Assert.True(d.layer1Data.Length >= 1, $"level {level} has no rows");
            Assert.True(LevelData.ParseLevelBallNumConfig(lines[level - 1]) > 0);
            Assert.True(LevelData.ParseLevelStarMultiConfig(lines[level - 1]) > 0);
        }
    }
}
