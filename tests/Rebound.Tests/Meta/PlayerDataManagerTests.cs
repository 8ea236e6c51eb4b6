/*
 * Checks how player progress, currency, props, owned balls, level records and mute settings are
 * clamped, encoded and read back. The tests write through PlayerDataManager or GameSetting and
 * then read the property or the raw PreferenceStore key, so both the limits and the stored format
 * are pinned. xUnit builds a new instance of the class for each test case, so the fixture is
 * created before the case and disposed after it.
 */
using Rebound.Engine.Platform;
using Rebound.Tests.Board;

namespace Rebound.Tests.Meta;

public class PlayerDataManagerTests : IDisposable
{
    // The scene provides the sprite catalogue, which bounds the ball-skin indices.
    private readonly BoardFixture f = new();
    private PlayerDataManager P => PlayerDataManager.Instance;
    public void Dispose() => f.Dispose();

    [Fact]
    public void A_fresh_install_reads_the_documented_defaults()
    {
        Assert.Equal((1, 0, 5, 100, 0, 0, 1), (P.PlayerMaxLevel, P.PlayerTotalStar, P.PlayerStarRewardProgress, P.PlayerDiamond, P.PlayerInfiniteMaxRound, P.PlayerHundredMaxScore, P.currUseBall));
        Assert.Equal([1], P.playerHaveBallList);
        Assert.All(Enum.GetValues<PropsType>(), t => Assert.Equal(3, P.GetPropsNum(t)));
        Assert.False(GameSetting.IsSoundMute);
        Assert.False(GameSetting.IsMusicMute);
    }

    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 0)]
    [InlineData(5000, 4000)]
    [InlineData(17, 17)]
    public void Highest_level_writes_are_clamped(int written, int stored)
    {
        // The setter clamps before storing, so the raw key is read instead of the property: -3
        // becomes 1 and 5000 becomes 4000, while 0 is kept as it is.
        P.PlayerMaxLevel = written;
        Assert.Equal(stored, PreferenceStore.Current.GetInt("PLAYER_MAX_LEVEL"));
    }

    [Fact]
    public void Diamonds_clamp_and_buying_needs_the_full_price()
    {
        int events = 0;
        GameSetting.PlayerDiamondChangeFEvent.AddEventHandler(Count);
        try
        {
            P.AddDiamond(200000, true);
            Assert.Equal(99999, P.PlayerDiamond);
            // From the cap of 99999 this leaves 200, and taking 500 from that stops at 0. Both
            // calls pass false, so the event count stays at the one raised by the first call.
            P.AddDiamond(-99999 + 200, false);
            P.AddDiamond(-500, false);
            Assert.Equal(0, P.PlayerDiamond);
            Assert.Equal(1, events);

            P.AddDiamond(99, false);
            Assert.False(P.BuySth(100));
            Assert.Equal("宝石不足", TipsManager.LastTip);
            Assert.Equal(99, P.PlayerDiamond);
            P.AddDiamond(1, false);
            Assert.True(P.BuySth(100));
            Assert.Equal(0, P.PlayerDiamond);
        }
        finally { GameSetting.PlayerDiamondChangeFEvent.RemoveEventHandler(Count); }
        void Count() => events++;
    }

    [Fact]
    public void Props_never_drop_below_zero_and_are_keyed_by_member_name()
    {
        P.AddProps(PropsType.SuperAim, -5);
        // The starting 3 minus 5 is held at 0. The fallback of -1 tells a stored zero from a key
        // that was not written.
        Assert.Equal(0, PreferenceStore.Current.GetInt("PLAYER_PROPS_DATASuperAim", -1));
        P.AddProps(PropsType.SuperAim, 2);
        Assert.Equal(2, P.GetPropsNum(PropsType.SuperAim));
    }

    [Fact]
    public void Owned_balls_append_once_skip_bad_indices_and_parse_leniently()
    {
        P.AddPlayerHaveBall(4);
        P.AddPlayerHaveBall(4);
        P.AddPlayerHaveBall(0);
        P.AddPlayerHaveBall(99);
        // Ball 1 is owned from the start, the repeated 4 is added once, and 0 and 99 are refused
        // as out of range.
        Assert.Equal("1#4", PreferenceStore.Current.GetString("PLAYER_BALL_DATA"));
        PreferenceStore.Current.SetString("PLAYER_BALL_DATA", "1##x#3");
        Assert.Equal([1, 3], P.playerHaveBallList);
        Assert.True(P.isPlayerHaveBall(3));
        Assert.False(P.isPlayerHaveBall(2));
    }

    [Fact]
    public void Level_records_round_trip_as_compact_json_and_clear_to_fresh()
    {
        P.SavePlayerLevelData(new PlayerLevelData { level = 12, starNum = 2, maxScore = 850 });
        Assert.Equal("{\"level\":12,\"starNum\":2,\"maxScore\":850}", PreferenceStore.Current.GetString("PLAYER_LEVEL_DATA12"));
        Assert.Equal(850, P.GetPlayerLevelData(12).maxScore);
        P.ClearPlayerLevelData(12);
        var fresh = P.GetPlayerLevelData(12);
        Assert.Equal((12, 0, 0), (fresh.level, fresh.starNum, fresh.maxScore));
        // Unreadable JSON yields a fresh record carrying the requested level rather than an
        // exception.
        PreferenceStore.Current.SetString("PLAYER_LEVEL_DATA13", "{broken");
        Assert.Equal(13, P.GetPlayerLevelData(13).level);

        P.PlayerMaxLevel = 3;
        P.RefreshPlayerHaveData();
        Assert.NotNull(P.GetPlayerHaveLevelData(3));
        Assert.Null(P.GetPlayerHaveLevelData(0));
        Assert.Null(P.GetPlayerHaveLevelData(4));
    }

    [Fact]
    public void Sound_switch_writes_the_key_and_always_broadcasts()
    {
        int events = 0;
        void Count() => events++;
        GameSetting.SoundChangeFEvent.AddEventHandler(Count);
        try
        {
            GameSetting.IsSoundMute = true;
            GameSetting.IsSoundMute = true;
        }
        finally { GameSetting.SoundChangeFEvent.RemoveEventHandler(Count); }
        // Muting stores 0, and the fallback of 1 would give away a missing key.
        Assert.Equal(0, PreferenceStore.Current.GetInt("Sound", 1));
        Assert.Equal(2, events);
        Assert.Equal(System.Numerics.Vector2.Zero, GameSetting.GetSpeedDir(new(1, 2), new(1, 2)));
    }
}
