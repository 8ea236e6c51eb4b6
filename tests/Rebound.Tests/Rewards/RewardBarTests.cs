/*
 * Builds the two reward bars of the result windows on a bare canvas and plays their animations in
 * simulated time. Tests first write the player record and score values a finished game would
 * leave, since the bars work out their start and end fill from those. The star bar pays its
 * diamonds itself during the animation. The chest bar pays nothing: its diamonds are already in
 * the record, and it holds them back from the balance display until the coins land.
 * PlayerDataManager is a shared instance, so tests compare against a balance read beforehand.
 */
using Rebound.Engine;
using Rebound.Engine.UI;
using Rebound.Tests.Board;

namespace Rebound.Tests.Rewards;

/// <summary>The star-reward bar and the level-chest bar of the result windows, with the coin shower.</summary>
public class RewardBarTests : IDisposable
{
    private readonly BoardFixture f = new();
    public void Dispose() => f.Dispose();

    private static PlayerDataManager Player => PlayerDataManager.Instance;

    private Transform Screen()
    {
        var root = UIObject.Create("screen");
        root.AddComponent<Canvas>();
        return root.Transform;
    }

    /// <summary>The record after a game that took the star total from <paramref name="before"/> to <paramref name="after"/>.</summary>
    private void StarsWent(int before, int after, int progress = 5)
    {
        Player.PlayerTotalStar = after;
        Player.PlayerStarRewardProgress = progress;
        f.Scene.Score.currLevelStarAdd = after - before;
    }

    /// <summary>
    /// The stars go from 4 to 6 past the mark at 5. The bar spans ten stars, so it starts at 4 / 10
    /// = 0.4 and ends at 6 / 10 = 0.6.
    /// </summary>
    [Fact]
    public void Passing_the_mark_pays_the_star_reward_once_and_moves_the_mark_on()
    {
        StarsWent(4, 6);
        int diamonds = Player.PlayerDiamond;
        var bar = RewardBars.BuildStarReward(Screen(), default);
        bar.RefreshPlayerStar(0);
        Assert.Equal(("5", "10"), (bar.starReward1Text!.Content, bar.starReward2Text!.Content));
        Assert.Equal(0.4f, bar.diamondProgressImg!.FillAmount, 3);
        Assert.Equal(StarReward.RewardState.HaveRewardIng, bar.currRewardState);

        // Payment comes when the bar reaches the mark, not when it starts: nothing is paid at 0.5
        // s, and the reward is there at 1.1 s.
        f.Host.RunSeconds(0.5f);
        Assert.Equal(diamonds, Player.PlayerDiamond);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(diamonds + GameSetting.StarRewardNum, Player.PlayerDiamond);
        Assert.Equal(10, Player.PlayerStarRewardProgress);
        Assert.True(bar.isPlayerOverAnim());

        f.Host.RunSeconds(1.5f);
        // The mark is already 10, but the bar keeps its old scale for the rest of this run and
        // ends at 0.6.
        Assert.Equal(0.6f, bar.diamondProgressImg.FillAmount, 1);
        Assert.Equal(diamonds + GameSetting.StarRewardNum, Player.PlayerDiamond);
        // Nothing further is due, so asking again pays nothing.
        bar.DoGetRewardAnim();
        Assert.Equal(diamonds + GameSetting.StarRewardNum, Player.PlayerDiamond);
    }

    /// <summary>
    /// The scale starts five stars below the mark. With mark 10, totals 6 and 9 give (6 - 5) / 10 =
    /// 0.1 and (9 - 5) / 10 = 0.4; with mark 5 the total is simply divided by ten.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 5, 0.1f, 0.3f)]
    [InlineData(3, 3, 5, 0.3f, 0.3f)]
    [InlineData(6, 9, 10, 0.1f, 0.4f)]
    public void Short_of_the_mark_the_bar_runs_from_the_total_before_to_the_total_after(int before, int after, int mark, float startFill, float endFill)
    {
        StarsWent(before, after, mark);
        int diamonds = Player.PlayerDiamond;
        var bar = RewardBars.BuildStarReward(Screen(), default);
        bar.RefreshPlayerStar(0);
        Assert.Equal(startFill, bar.diamondProgressImg!.FillAmount, 3);
        // With no stars gained there is nothing to animate, so the bar's update stays off.
        Assert.Equal(before != after, bar.isOpenUpdate);
        f.Host.RunSeconds(3.5f);
        Assert.Equal(endFill, bar.diamondProgressImg.FillAmount, 1);
        // This turns true through a paid reward, so a bar that stops short of the mark leaves it
        // false.
        Assert.False(bar.isPlayerOverAnim());
        Assert.Equal(diamonds, Player.PlayerDiamond);
    }

    /// <summary>
    /// With a delay of 1 s the fill is unchanged at 0.8 s and has begun to move by 1.3 s.
    /// </summary>
    [Fact]
    public void The_delay_holds_the_bar_still()
    {
        StarsWent(4, 6);
        var bar = RewardBars.BuildStarReward(Screen(), default);
        bar.RefreshPlayerStar(1f);
        f.Host.RunSeconds(0.8f);
        Assert.Equal(0.4f, bar.diamondProgressImg!.FillAmount, 3);
        f.Host.RunSeconds(0.5f);
        Assert.True(bar.diamondProgressImg.FillAmount > 0.4f);
    }

    /// <summary>
    /// Sets the record and the new-level flag before building, because Init reads them to choose
    /// the fill and the chest pictures. The balance is handed back so that tests can read the
    /// number on display.
    /// </summary>
    private LevelProgressPlane Chest(int maxLevelAfter, bool isNew, out DiamondPlane balance)
    {
        Player.PlayerMaxLevel = maxLevelAfter;
        f.Scene.Score.isPlayerNewBreakLevel = isNew;
        var screen = Screen();
        balance = RewardBars.BuildDiamondPlane(screen, new System.Numerics.Vector2(1, 1), new System.Numerics.Vector2(-30, -40));
        var plane = RewardBars.BuildLevelProgress(screen, default, screen);
        // The new components get one frame to start up before Init uses them.
        f.Host.RunFrames(1);
        plane.Init(balance);
        return plane;
    }

    /// <summary>
    /// Six levels fill the bar. The highest level is the next one to play, so 4 means three are
    /// done, or 3 / 6. After a new level the bar starts one step lower, at 2 / 6, and the chest
    /// just reached is still closed. Level 7 gives a full bar, not an empty one.
    /// </summary>
    [Theory]
    // max level after the game, new level?, start fill, end fill (-1: no animation), chest 1 open, chest 2 open, paid
    [InlineData(4, true, 2 / 6f, 3 / 6f, false, false, true)]
    [InlineData(3, true, 1 / 6f, 2 / 6f, false, false, false)]
    [InlineData(7, true, 5 / 6f, 1f, true, false, true)]
    [InlineData(7, false, 1f, -1f, true, true, false)]
    [InlineData(4, false, 3 / 6f, -1f, true, false, false)]
    [InlineData(5, false, 4 / 6f, -1f, true, false, false)]
    public void The_chest_bar_moves_one_level_after_a_new_level_and_pays_at_the_third_and_sixth(
        int maxAfter, bool isNew, float start, float end, bool open1, bool open2, bool paid)
    {
        // No reward is added to the record here, so the display shows less than the record
        // whenever a chest is due.
        int diamonds = Player.PlayerDiamond;
        var plane = Chest(maxAfter, isNew, out var balance);
        // A chest's diamonds are saved with the win itself; the bar only holds them back from the display.
        Assert.Equal((diamonds - (paid ? GameSetting.LevelRewardNum : 0)).ToString(), balance.num!.Content);
        Assert.Equal(start, plane.startProgress, 4);
        Assert.Equal(start, plane.progressValue!.FillAmount, 4);
        Assert.Equal(end, plane.endProgress, 4);
        Assert.Equal(open1, plane.reward1!.Sprite == plane.haveOpenSprite);
        Assert.Equal(open2, plane.reward2!.Sprite == plane.haveOpenSprite);

        f.Host.RunSeconds(1.1f);
        // Back at -1 the bar has no animation pending, whether it ran one or not.
        Assert.Equal(-1f, plane.endProgress);
        if (end >= 0) Assert.Equal(end, plane.progressValue.FillAmount, 3);
        Assert.Equal(diamonds, Player.PlayerDiamond);
    }

    [Fact]
    public void An_opened_chest_shakes_then_its_coins_fly_to_the_balance_which_catches_up()
    {
        int before = Player.PlayerDiamond;
        // Adding the reward first copies the order in a real win. Init then subtracts it for
        // display, which brings the number back to the old balance.
        Player.AddDiamond(GameSetting.LevelRewardNum, false); // saved with the win that reached the chest
        var plane = Chest(4, true, out var balance);
        Assert.Equal(before.ToString(), balance.num!.Content);
        f.Host.RunSeconds(1.1f);
        // The display still shows the old balance while the chest shakes.
        Assert.Equal(before + 50, Player.PlayerDiamond);
        Assert.Equal(before.ToString(), balance.num.Content);
        Assert.NotNull(plane.getADAnim);

        // Four seconds cover the rest of the shake and the coin flight, after which the display
        // must match the record.
        f.Host.RunSeconds(4f);
        Assert.Same(plane.haveOpenSprite, plane.reward1!.Sprite);
        var mover = plane.goldMoveManager!;
        Assert.InRange(mover.lastCount, 5, 9);
        // Coins that have landed are switched off and kept in the list for the next flight.
        Assert.All(mover.golds, c => Assert.False(c.ActiveSelf));
        Assert.Equal((before + 50).ToString(), balance.num.Content);
    }

    /// <summary>
    /// Runs the coin mover twice. The number of coins varies per run, so the checks use lastCount
    /// and not a fixed figure.
    /// </summary>
    [Fact]
    public void Coins_are_reused_and_every_arrival_runs_the_callback()
    {
        var screen = Screen();
        var from = UIObject.Create("from", screen, new System.Numerics.Vector2(10, 10), new System.Numerics.Vector2(-300, 0)).Transform;
        var to = UIObject.Create("to", screen, new System.Numerics.Vector2(10, 10), new System.Numerics.Vector2(300, 600)).Transform;
        var mover = RewardBars.BuildLevelProgress(screen, default, screen).goldMoveManager!;
        int arrivals = 0;
        mover.Init(from, to, () => arrivals++);
        f.Host.RunSeconds(3f);
        Assert.Equal(mover.lastCount, arrivals);
        int made = mover.golds.Count;
        Assert.Equal(mover.lastCount, made);

        arrivals = 0;
        mover.Init(from, to, () => arrivals++);
        f.Host.RunSeconds(3f);
        Assert.Equal(mover.lastCount, arrivals);
        // The pool grows only when a run needs more coins than exist: 6 then 8 leaves 8, and 8
        // then 6 also leaves 8.
        Assert.Equal(Math.Max(made, mover.lastCount), mover.golds.Count);
    }
}
