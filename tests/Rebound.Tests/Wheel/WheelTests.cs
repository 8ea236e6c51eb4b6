/*
 * Exercises the prize wheel from the press of the spin button to the credited reward. The window
 * tests open the real window on a scripted spin service: a press sends a request, the test answers
 * with an area number, the area is mapped to a sector, and running the world's time turns the
 * wheel and pays. The other classes check the table, the on-device spin service and the payout
 * without turning the wheel. Services, player data, clock and random source are shared static
 * state, so each test sets up what it needs before acting.
 */
using Rebound.Engine;
using Rebound.Engine.Platform;
using Rebound.Tests.Screens;
using TavoGames.Config;
using tavo.uiframework;

namespace Rebound.Tests.Wheel;

/// <summary>A spin service that records requests and answers only when told to.</summary>
internal sealed class ScriptedSpins : IWheelSpinService
{
    /// <summary>
    /// Counts requests, so a press that was ignored shows as an unchanged number.
    /// </summary>
    public int Requests;
    public Action<WheelSpinReply>? Pending;
    public void RefreshSpins() { }
    /// <summary>
    /// Keeps the reply callback instead of calling it, which leaves the window waiting for as long
    /// as the test wants. A newer request replaces the older callback.
    /// </summary>
    public void RequestSpin(IReadOnlyList<WheelReward> table, Action<WheelSpinReply> onReply) { Requests++; Pending = onReply; }
    /// <summary>
    /// Needs an earlier request, since Pending is null until then. The area is the service's
    /// number, which starts at 1, not a sector index.
    /// </summary>
    public void Answer(int areaID, int left = 3) => Pending!(new WheelSpinReply { areaID = areaID, surplusTurntableNum = left });
}

/// <summary>The wheel window in the real scene with a scripted spin service.</summary>
public class WheelWindowTests
{
    private static WheelReward R(int type, float num) => new() { rewardType = type, rewardNum = num, rewardDesc = "x" + num };

    private sealed class Fixture : IDisposable
    {
        public readonly GameFixture Game = new();
        public readonly ScriptedSpins Spins = new();
        public readonly WheelWindow Window;

        public Fixture()
        {
            // The layout and the scripted service are in place before the window opens, so the
            // window never works with the default service.
            WheelLayout.Register();
            WheelServices.Reset();
            WheelServices.SpinService = Spins;
            Window = GameFixture.UI.OpenUI<WheelWindow>();
            Game.Host.RunFrames(20);
            // Replaces the shipped table so that payouts are known. Positions are sector indexes:
            // sector 4 pays 30 diamonds and sector 7, the last, pays two SuperAim props.
            Window.table.WheelRewards =
                [R(6, 10), R(1, 1), R(6, 30), R(3, 1), R(6, 30), R(2, 1), R(6, 50), R(5, 2)];
            PlayerDataManager.Instance.surplusTurntableNum = 5;
        }

        public float WheelAngle => Window.wheelCtrl.wheelItemList.Transform.LocalRotation;

        /// <summary>
        /// One whole spin: 3.3 s is longer than the turn, so the wheel has stopped and paid on
        /// return.
        /// </summary>
        public void SpinTo(int areaID)
        {
            Window.OnSpinPress();
            Spins.Answer(areaID);
            Game.Host.RunSeconds(3.3f);
        }

        public void Dispose() { WheelServices.Reset(); Game.Dispose(); }
    }

    [Fact]
    public void A_spin_turns_four_times_onto_the_chosen_sector_and_pays_it()
    {
        using var f = new Fixture();
        var w = f.Window;
        Assert.False(w.wheelCtrl.getTips.SceneObject.ActiveSelf);
        w.OnSpinPress();
        Assert.True(w.isRequest);
        f.Spins.Answer(5, left: 3);
        // Area 5 is sector 4. The angle -1260 is three and a half turns, leaving -180, where
        // sector 4 rests; isRequest has already dropped because the answer ended the wait.
        Assert.Equal((false, true, 4, -1260f), (w.isRequest, w.isStart, w.lastResult, w.finalAngle));
        Assert.Equal("剩余次数 :3/5", w.wheelCtrl.countText.Content);

        f.Game.Host.RunSeconds(1.5f);
        Assert.True(w.isStart);
        // Half way through the smooth turn the wheel is half way round.
        Assert.InRange(f.WheelAngle, -1260f * 0.55f, -1260f * 0.45f);
        f.Game.Host.RunSeconds(1.8f);
        Assert.False(w.isStart);
        Assert.Equal(-1260f, f.WheelAngle);
        // The whole turns are removed after the stop: -1260 + 3 × 360 = -180. The next spin starts
        // from this value.
        Assert.Equal(-180f, w.startAngle);
        Assert.True(w.wheelCtrl.getTips.SceneObject.ActiveSelf);
        // The starting 100 diamonds plus the 30 of sector 4.
        Assert.Equal(130, PlayerDataManager.Instance.PlayerDiamond);
        Assert.Equal("恭喜获得 钻石x30", TipsManager.LastTip);
    }

    /// <summary>
    /// Other areas map to area minus one, so areas 1 and 3 would be sectors 0 and 2; they go to
    /// sector 7 instead, as does 12, which lies beyond the table.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(3, 7)]
    [InlineData(12, 7)]
    public void Areas_without_a_sector_of_their_own_land_on_and_pay_the_last_one(int area, int sector)
    {
        using var f = new Fixture();
        int aims = PlayerDataManager.Instance.GetPropsNum(PropsType.SuperAim);
        f.SpinTo(area);
        Assert.Equal(sector, f.Window.lastResult);
        Assert.Equal(WheelTable.FinalAngle(sector), f.WheelAngle);
        // Compared with the count taken before the spin, so the check holds whatever the player
        // started with. The 2 is the reward number of sector 7.
        Assert.Equal(aims + 2, PlayerDataManager.Instance.GetPropsNum(PropsType.SuperAim));
    }

    [Fact]
    public void Every_sector_text_and_picture_reads_upright_at_rest_while_turning_and_after_a_spin()
    {
        using var f = new Fixture();
        var items = f.Window.wheelCtrl.wheelItemList.GetComponentsInChildren<WheelItem>();
        Assert.Equal(WheelTable.SectorCount, items.Count);
        void AssertUpright(string when)
        {
            foreach (var item in items)
                foreach (var t in new[] { item.num.Transform, item.icon.Transform })
                {
                    // Brings the world rotation into the range -180 up to 180, so that its size
                    // tells the tilt. For -300: the remainder is -300, plus 540 is 240, minus 180
                    // is 60, which passes; -180 stays -180, upside down, and fails. World rotation
                    // is used because the wheel's own turn must count.
                    float a = ((t.Rotation % 360f) + 540f) % 360f - 180f;
                    Assert.True(MathF.Abs(a) <= 90.01f, $"{when}: {item.SceneObject.Name}'s {t.SceneObject.Name} is turned {a:F0} degrees");
                }
        }
        AssertUpright("at rest");
        f.Window.OnSpinPress();
        f.Spins.Answer(5);
        // Six steps of 0.37 s reach 2.22 s, all within the turn, so different wheel angles are
        // sampled. The 2 s added afterwards take it past the stop.
        for (int i = 0; i < 6; i++)
        {
            f.Game.Host.RunSeconds(0.37f);
            AssertUpright($"turning, {0.37f * (i + 1):F2} s");
        }
        f.Game.Host.RunSeconds(2f);
        AssertUpright("after the spin");
    }

    [Fact]
    public void A_second_spin_starts_from_where_the_first_one_stopped()
    {
        using var f = new Fixture();
        f.SpinTo(4);
        // Area 4 is sector 3, which rests at -225, one 45 degree sector away from the -180 of
        // sector 4.
        Assert.Equal(-225f, f.Window.startAngle);
        f.Window.OnSpinPress();
        f.Spins.Answer(5);
        f.Game.Host.RunFrames(3);
        // Three frames in, the wheel has hardly left -225. A spin that restarted from 0 would fall
        // outside this band.
        Assert.InRange(f.WheelAngle, -230f, -224f);
        f.Game.Host.RunSeconds(3.3f);
        // The target is absolute and does not depend on the start: it is the same -1260 as for a
        // first spin, not -225 - 1260.
        Assert.Equal(-1260f, f.WheelAngle);
    }

    [Fact]
    public void Presses_are_ignored_while_a_request_waits_and_closing_is_refused_only_while_turning()
    {
        using var f = new Fixture();
        var w = f.Window;
        w.OnSpinPress();
        w.OnSpinPress();
        Assert.Equal(1, f.Spins.Requests);
        f.Spins.Answer(2);
        // Different guard from the one above: the request has been answered, and now the turning
        // wheel blocks the press.
        w.OnSpinPress();
        Assert.Equal(1, f.Spins.Requests);
        // Closing is refused during the turn, so the window must still be found.
        w.OnClosePress();
        Assert.NotNull(GameFixture.UI.GetUI<WheelWindow>());

        f.Game.Host.RunSeconds(3.3f);
        w.OnSpinPress();
        Assert.True(w.isRequest);
        // A request that never gets an answer does not keep the window open.
        w.OnClosePress();
        Assert.Null(GameFixture.UI.GetUI<WheelWindow>());
    }

    [Fact]
    public void No_spins_left_or_an_area_below_one_send_or_turn_nothing()
    {
        using var f = new Fixture();
        PlayerDataManager.Instance.surplusTurntableNum = 0;
        f.Window.OnSpinPress();
        Assert.Equal((0, "今日转盘次数已用尽"), (f.Spins.Requests, TipsManager.LastTip));

        PlayerDataManager.Instance.surplusTurntableNum = 2;
        f.Window.OnSpinPress();
        // An answer with area 0 means no prize: the wait ends and the remaining count is taken
        // over, but the wheel does not start.
        f.Spins.Answer(0, left: 1);
        Assert.Equal((false, false), (f.Window.isRequest, f.Window.isStart));
        Assert.Equal("剩余次数 :1/5", f.Window.wheelCtrl.countText.Content);
    }

    /// <summary>
    /// The limit is inclusive: 0.49 sends the request at once, while 0.5 shows the video first.
    /// </summary>
    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    public void From_half_a_unit_of_cash_on_a_video_comes_before_the_request(float balance, bool video)
    {
        using var f = new Fixture();
        var shown = new List<string>();
        Action? closeVideo = null;
        WheelServices.GetPlayerMoney = () => balance;
        WheelServices.ShowRewardVideo = (placement, done) => { shown.Add(placement); closeVideo = done; };
        f.Window.OnSpinPress();
        Assert.Equal(video ? ["Wheel"] : Array.Empty<string>(), shown);
        Assert.Equal(video ? 0 : 1, f.Spins.Requests);
        // Stays null when no video was shown, so nothing is invoked then. Both cases must end with
        // exactly one request, sent directly or after the video closes.
        closeVideo?.Invoke();
        Assert.Equal(1, f.Spins.Requests);
    }

    [Fact]
    public void Without_a_ready_video_the_ad_gate_explains_and_nothing_is_sent()
    {
        using var f = new Fixture();
        WheelServices.GetPlayerMoney = () => 1f;
        // Clears the last tip first; it is static, so an older text could otherwise satisfy the
        // final check.
        TipsManager.ShowTips("");
        f.Window.OnSpinPress();
        Assert.Equal(0, f.Spins.Requests);
        Assert.False(f.Window.isRequest);
        Assert.NotEqual("", TipsManager.LastTip);
    }

    [Fact]
    public void The_rim_lights_alternate_and_swap_every_three_quarters_of_a_second()
    {
        using var f = new Fixture();
        var ctrl = f.Window.wheelCtrl;
        var lights = f.Window.Lights;
        Assert.True(lights.Count > 3);
        Assert.Same(ctrl.lightList.GetComponent<Rebound.Engine.UI.Image>(), lights[0]);
        // The first entry is the image on the list object itself, not one of the alternating
        // lights, so it is skipped.
        bool[] Lit() => lights.Skip(1).Select(l => l.Sprite == ctrl.HaveLightSprite).ToArray();
        var first = Lit();
        Assert.All(first.Zip(first.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        // Just over one interval of 0.75 s. Two swaps would restore the first pattern, so a run of
        // 1.5 s would defeat the check.
        f.Game.Host.RunSeconds(0.8f);
        Assert.Equal(first.Select(b => !b), Lit());
    }
}

/// <summary>The shipped table, the sectors it shows and the spins granted on the device.</summary>
public class WheelTableTests
{
    /// <summary>
    /// Covers the three outcomes: area minus one for ordinary areas, sector 7 for 1, 3 and anything
    /// past 8, and -1 for areas below one.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(2, 1)]
    [InlineData(8, 7)]
    [InlineData(1, 7)]
    [InlineData(3, 7)]
    [InlineData(12, 7)]
    [InlineData(0, -1)]
    [InlineData(-4, -1)]
    public void Areas_map_to_sectors(int area, int sector) => Assert.Equal(sector, WheelTable.SectorOfArea(area));

    [Fact]
    public void The_shipped_table_fills_every_sector_with_diamonds_or_props_and_the_window_shows_it()
    {
        using var f = new GameFixture();
        WheelLayout.Register();
        var table = WheelTable.Load().WheelRewards;
        Assert.Equal(WheelTable.SectorCount, table.Count);
        Assert.All(table, r => Assert.True(r.rewardType == WheelTable.DiamondType || Enum.IsDefined(typeof(PropsType), r.rewardType)));
        Assert.True(LocalWheelSpinService.PayableSectors(table).Count >= 4);

        var w = GameFixture.UI.OpenUI<WheelWindow>();
        var items = w.SectorItems();
        Assert.Equal(WheelTable.SectorCount, items.Count);
        var images = ImageManager.Instance!;
        for (int i = 0; i < items.Count; i++)
        {
            // Sector items and table rows share one index, so reordering either would put a text
            // on the wrong prize.
            Assert.Equal(table[i].rewardDesc, items[i].num.Content);
            Assert.Equal(WheelTable.rotateEulers[i], items[i].Transform.LocalRotation);
        }
        // Prop pictures are numbered from 1 for prop type 0: the rocket prop shows the rocket.
        Assert.Same(images.GetPropSpriteById((int)PropsType.AllBlockSubLife + 1), WheelTable.IconOf((int)PropsType.AllBlockSubLife));
        Assert.Same(images.DiamondSprite, WheelTable.IconOf(WheelTable.DiamondType));
    }

    [Fact]
    public void Device_spins_come_five_a_day_and_land_only_where_they_can_be_paid()
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        PlayerDataManager.Reset();
        // A fixed seed makes the drawn areas repeatable from run to run.
        Rng.Shared = new Rng(7);
        var day = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        WallClock.Set(day);
        try
        {
            var service = new LocalWheelSpinService();
            var table = new List<WheelReward>
            {
                new() { rewardType = 6 }, new() { rewardType = 1 }, new() { rewardType = 6 }, new() { rewardType = 7 },
                new() { rewardType = 6 }, new() { rewardType = 7 }, new() { rewardType = 99 }, new() { rewardType = 2 },
            };
            // Sectors 0 and 2 hold diamonds but are left out, because areas 1 and 3 lead to the
            // last sector and so no area reaches them. Sectors 3, 5 and 6 have types that are not
            // accepted here.
            Assert.Equal([1, 4, 7], LocalWheelSpinService.PayableSectors(table));

            service.RefreshSpins();
            Assert.Equal(5, PlayerDataManager.Instance.surplusTurntableNum);
            var areas = new List<int>();
            var lefts = new List<int>();
            for (int i = 0; i < 6; i++)
                service.RequestSpin(table, r => { areas.Add(r.areaID); lefts.Add(r.surplusTurntableNum); });
            // Six requests against five spins: the last one is still answered, with area 0 and
            // nothing left, which the window treats as no turn.
            Assert.Equal([4, 3, 2, 1, 0, 0], lefts);
            Assert.Equal(0, areas[5]);
            // Areas are sector indexes plus one, so the payable sectors 1, 4 and 7 appear as 2, 5
            // and 8.
            Assert.All(areas.Take(5), a => Assert.Contains(a, new[] { 2, 5, 8 }));

            WallClock.Set(day.AddDays(1));
            // A new day restores the five without a call to RefreshSpins.
            Assert.Equal(5, service.SpinsLeft);
        }
        finally { WallClock.Set((Func<DateTime>?)null); }
    }
}

/// <summary>What each kind of wheel reward credits and how its tip reads.</summary>
public sealed class WheelPayoutTests : IDisposable
{
    // The tips are worded from the game's text table, which lives in a running world.
    private readonly Rebound.Engine.Hosting.HeadlessHost host = new();

    /// <summary>
    /// The host is created by a field initialiser, which runs before this body, so the world exists
    /// when the texts are registered.
    /// </summary>
    public WheelPayoutTests() => LocalizationTemplates.Register();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The text keeps the fraction while the credit is whole: 2.5 rockets read x2.5 but raise the
    /// count from 3 to 5. Type 7 only yields a text and leaves the checked balances alone; the
    /// unknown type 42 returns null and credits none of them.
    /// </summary>
    [Theory]
    [InlineData(6, 30f, "钻石x30", 130, PropsType.AllBlockSubLife, 3)]
    [InlineData(1, 2.5f, "火箭x2.5", 100, PropsType.AllBlockSubLife, 5)]
    [InlineData(3, 1f, "飞船x1", 100, PropsType.DestroyLastRow, 4)]
    [InlineData(2, 3.5f, "百球x3.5", 100, PropsType.AddOneHundredBall, 7)]
    [InlineData(7, 0.3f, "红包¥0.3", 100, PropsType.AllBlockSubLife, 3)]
    [InlineData(42, 5f, null, 100, PropsType.AllBlockSubLife, 3)]
    public void Rewards_are_credited_in_whole_units_and_named(int type, float num, string? text, int diamonds, PropsType prop, int props)
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        PlayerDataManager.Reset();
        var player = PlayerDataManager.Instance;
        Assert.Equal(text, WheelPayout.Pay(new WheelReward { rewardType = type, rewardNum = num }));
        Assert.Equal(diamonds, player.PlayerDiamond);
        Assert.Equal(props, player.GetPropsNum(prop));
    }

    [Fact]
    public void Diamonds_stop_at_the_balance_cap()
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        PlayerDataManager.Reset();
        // The fresh balance of 100 plus 99980 and 50 would be 100130, so the result must stop at
        // 99999.
        PlayerDataManager.Instance.AddDiamond(99980, false);
        WheelPayout.Pay(new WheelReward { rewardType = 6, rewardNum = 50 });
        Assert.Equal(99999, PlayerDataManager.Instance.PlayerDiamond);
    }
}
