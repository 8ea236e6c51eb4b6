/*
 * Drives prop counts, diamonds, wheel payouts and scores past the ends of their ranges and reads
 * them back through the managers. Each test gets its own BoardFixture, started in Hundred mode
 * because the score test ends by reading the best score of that mode. The managers are reached
 * through their static instances, so the fixture must exist before they are used and is disposed
 * after each test.
 */
using Rebound.Engine;
using Rebound.Tests.Board;
using TavoGames.Config;

namespace Rebound.Tests.Meta;

/// <summary>Counters the player keeps stop at the end of the integer range; none wraps round to 0 or below.</summary>
public class CounterSaturationTests : IDisposable
{
    private readonly BoardFixture f = new(GameMode.Hundred);
    private static PlayerDataManager P => PlayerDataManager.Instance;
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The last row shows that the count starts at 3, as 7 gives 10. So int.MaxValue - 2 passes the
    /// top by one, and -4 would end at -1 but stops at 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    [InlineData(int.MinValue, 0)]
    [InlineData(-4, 0)]
    [InlineData(7, 10)]
    public void Props_saturate_in_both_directions(int added, int stored)
    {
        P.AddProps(PropsType.AllBlockSubLife, added);
        Assert.Equal(stored, P.GetPropsNum(PropsType.AllBlockSubLife));
        // A second huge amount on a full count keeps it full.
        if (stored == int.MaxValue)
        {
            P.AddProps(PropsType.AllBlockSubLife, int.MaxValue);
            Assert.Equal(int.MaxValue, P.GetPropsNum(PropsType.AllBlockSubLife));
        }
    }

    [Fact]
    public void Diamonds_and_wheel_payouts_of_absurd_size_stay_at_their_caps()
    {
        P.AddDiamond(int.MaxValue, false);
        // The first call already reaches the cap of 99999; the second adds the largest int to a
        // full purse, where a plain sum would wrap below zero.
        P.AddDiamond(int.MaxValue, false);
        Assert.Equal(99999, P.PlayerDiamond);
        P.AddDiamond(int.MinValue, false);
        Assert.Equal(0, P.PlayerDiamond);

        // 3e9 is above int.MaxValue (2147483647), so the float amount must be limited when it
        // becomes an int. Infinity then arrives on a count that is already full.
        WheelPayout.Pay(new WheelReward { rewardType = (int)PropsType.SuperAim, rewardNum = 3e9f });
        Assert.Equal(int.MaxValue, P.GetPropsNum(PropsType.SuperAim));
        WheelPayout.Pay(new WheelReward { rewardType = (int)PropsType.SuperAim, rewardNum = float.PositiveInfinity });
        Assert.Equal(int.MaxValue, P.GetPropsNum(PropsType.SuperAim));
    }

    [Fact]
    public void A_score_at_the_top_of_the_range_stays_there_and_is_recorded_as_the_best()
    {
        var score = ScoreManager.Instance!;
        score.LevelStart();
        // Set after LevelStart, so that call cannot replace them. Both scores sit 5 below the top
        // and the block count 1 below, so two scored blocks are enough to reach the end.
        score.currLevelScore = int.MaxValue - 5;
        score.currRoundScore = int.MaxValue - 5;
        score.currRoundBlockCount = int.MaxValue - 1;
        var block = new SceneObject("scored").Transform;
        score.AddScore(block);
        score.AddScore(block);
        Assert.Equal(int.MaxValue, score.GetCurrLevelScore());
        Assert.Equal(int.MaxValue, score.currRoundScore);
        // The best score is read after LevelOver, and is expected even though its argument is
        // false.
        score.LevelOver(false);
        Assert.Equal(int.MaxValue, P.PlayerHundredMaxScore);
    }
}
