/*
 * Plays the ball shop as a player would: a test builds a fixture, opens the window and taps the
 * buttons of its list items. After a tap a few frames run, and the outcome is then read from two
 * sides, the shared PlayerDataManager and what the items show. List items are found by skin number
 * through PlacedItems and ItemOf, and StateOf turns the active button into a short text. They are
 * looked up again for each check, because the list recycles its items and a kept reference could
 * come to show another skin.
 */
using Rebound.Engine.Rendering;
using Rebound.Tests.Screens;
using tavo.uiframework;

namespace Rebound.Tests.Shop;

/// <summary>The ball shop in the real scene: buying and choosing skins, its recycled list, pausing a running game.</summary>
public class BallShopTests
{
    /// <summary>
    /// The shop's layout is registered here, before any test opens the window.
    /// </summary>
    private static GameFixture NewFixture()
    {
        var f = new GameFixture();
        BallShopLayout.Register();
        return f;
    }

    /// <summary>
    /// Thirty frames let the window open and its list place the items before a test reads or taps
    /// them.
    /// </summary>
    private static BallShopWindow Open(GameFixture f)
    {
        var w = GameFixture.UI.OpenUI<BallShopWindow>();
        f.Host.RunFrames(30);
        return w;
    }

    /// <summary>
    /// Holds just the live items, keyed by zero-based entry index; two items showing the same entry
    /// would make ToDictionary throw.
    /// </summary>
    private static Dictionary<int, BallShopListItem> PlacedItems(BallShopWindow w) =>
        w.sameItemSizeListManager.listItems.OfType<BallShopListItem>().ToDictionary(i => i.listData!.index);

    /// <summary>
    /// Skins count from 1 and entries from 0, so skin 2 is entry 1. Throws if the skin's line is
    /// scrolled out of the list.
    /// </summary>
    private static BallShopListItem ItemOf(BallShopWindow w, int skin) => PlacedItems(w)[skin - 1];

    /// <summary>
    /// Checks in order of precedence, so an item with several parts active reports the first: the
    /// in-use mark, then the select button, then the price.
    /// </summary>
    private static string StateOf(BallShopListItem item) =>
        item.isUsingObj.ActiveSelf ? "in use"
        : item.haveBuyObj.SceneObject.ActiveSelf ? "select"
        : item.ballBuyBtn.SceneObject.ActiveSelf ? "buy " + item.ballPieceText.Content
        : "none";

    [Fact]
    public void Buying_needs_the_full_price_and_turns_the_price_into_a_select_button()
    {
        using var f = NewFixture();
        var player = PlayerDataManager.Instance;
        Assert.Equal(100, player.PlayerDiamond);
        var w = Open(f);
        Assert.Equal("100", w.ballShopCtrl.diamondText.Content);
        Assert.Equal("buy 200", StateOf(ItemOf(w, 2)));

        // With 100 diamonds against a price of 200 the tap must leave the purse, the ownership and
        // the button as they were, and only show a tip.
        f.Host.Tap(GameFixture.CentreOf(ItemOf(w, 2).ballBuyBtn));
        f.Host.RunFrames(2);
        Assert.Equal("宝石不足", TipsManager.LastTip);
        Assert.False(player.isPlayerHaveBall(2));
        Assert.Equal(100, player.PlayerDiamond);
        Assert.Equal("buy 200", StateOf(ItemOf(w, 2)));

        // Brings the purse to exactly 200, the lowest amount that may buy the skin, so the
        // purchase must leave 0.
        player.AddDiamond(100, true);
        // Read after the diamonds were added, so that saving them is not counted with the
        // purchase.
        long batches = Rebound.Engine.Platform.PreferenceStore.Current.QueuedBatches;
        f.Host.Tap(GameFixture.CentreOf(ItemOf(w, 2).ballBuyBtn));
        f.Host.RunFrames(2);
        // The price and the skin are one store batch: saved together or not at all.
        Assert.Equal(batches + 1, Rebound.Engine.Platform.PreferenceStore.Current.QueuedBatches);
        Assert.True(player.isPlayerHaveBall(2));
        Assert.Equal(0, player.PlayerDiamond);
        Assert.Equal("0", w.ballShopCtrl.diamondText.Content);
        // Buying does not choose the skin.
        Assert.Equal(1, player.currUseBall);
        Assert.Equal("select", StateOf(ItemOf(w, 2)));
        Assert.Equal("in use", StateOf(ItemOf(w, 1)));
    }

    [Fact]
    public void A_purchase_is_celebrated_and_only_the_skin_in_use_wears_the_frame()
    {
        using var f = NewFixture();
        var player = PlayerDataManager.Instance;
        player.AddDiamond(500, false);
        var w = Open(f);
        // Finds the item anew at each call, so it reports the list as it stands then.
        bool Framed(int skin) => ItemOf(w, skin).usingFrame.ActiveSelf;
        Assert.True(Framed(1));
        Assert.False(Framed(2));
        Assert.Null(f.Host.World.Find("skinBurst"));

        var sound = f.Scene.Sound;
        f.Host.Tap(GameFixture.CentreOf(ItemOf(w, 2).ballBuyBtn));
        f.Host.RunFrames(2);
        Assert.Contains(sound.audioSources, a => a.Clip?.Name == SoundManager.getBall);
        var burst = f.Host.World.Find("skinBurst");
        Assert.NotNull(burst);
        Assert.Equal(SkinCelebration.StarCount, burst!.Transform.ChildCount);
        // Two frames after the tap the ball must already be visibly enlarged; it must be back at 1
        // when the celebration is over.
        Assert.True(ItemOf(w, 2).ballIconImg.Transform.LocalScale.X > 1.05f, "the bought ball does not pop");

        // The extra 0.2 seconds take the test safely past the end, when the stars must have been
        // removed.
        f.Host.RunSeconds(SkinCelebration.Duration + 0.2f);
        Assert.Null(f.Host.World.Find("skinBurst"));
        Assert.Equal(1f, ItemOf(w, 2).ballIconImg.Transform.LocalScale.X, 3);
        Assert.True(Framed(1));
        Assert.False(Framed(2));

        // Tapping the select button is what moves the frame; the purchase above left it on skin 1.
        f.Host.Tap(GameFixture.CentreOf(ItemOf(w, 2).haveBuyObj));
        f.Host.RunFrames(2);
        Assert.False(Framed(1));
        Assert.True(Framed(2));
    }

    [Fact]
    public void Choosing_an_owned_skin_moves_the_in_use_mark_and_dresses_the_balls()
    {
        using var f = NewFixture();
        // A game has to be running, or there would be no balls to dress.
        f.StartGame(GameMode.Normal);
        var player = PlayerDataManager.Instance;
        player.AddDiamond(300, false);
        // Gives the skin directly, so this test does not depend on buying.
        player.AddPlayerHaveBall(3);
        var w = Open(f);
        Assert.Equal("select", StateOf(ItemOf(w, 3)));

        f.Host.Tap(GameFixture.CentreOf(ItemOf(w, 3).haveBuyObj));
        f.Host.RunFrames(2);
        Assert.Equal(3, player.currUseBall);
        Assert.Equal("in use", StateOf(ItemOf(w, 3)));
        Assert.Equal("select", StateOf(ItemOf(w, 1)));
        Assert.Equal("buy 200", StateOf(ItemOf(w, 2)));

        var skin3 = ImageManager.Instance!.GetSpriteByBallIndex(3);
        // Assert.All passes on an empty list, so the balls must first be shown to exist.
        Assert.NotEmpty(f.Launcher.AllBallList!);
        Assert.All(f.Launcher.AllBallList!, b => Assert.Same(skin3, b._spriteRenderer!.Sprite));
    }

    [Fact]
    public void The_shop_holds_a_running_game_still_and_releases_it_on_closing()
    {
        using var f = NewFixture();
        var fromMenu = Open(f);
        // At the menu no game is running, so the shop has nothing to hold and must not set the
        // pause.
        Assert.False(fromMenu.isStopGame);
        Assert.False(f.Launcher.isPause);
        Assert.True(GameFixture.UI.CloseUI<BallShopWindow>());
        f.Host.RunFrames(30);

        f.StartGame(GameMode.Normal);
        var inGame = Open(f);
        Assert.True(inGame.isStopGame);
        Assert.True(f.Launcher.isPause);
        // ShootCheck must refuse while the shop is open and agree once it has closed.
        Assert.False(f.Launcher.ShootCheck());

        f.Host.Tap(GameFixture.CentreOf(inGame.ballShopCtrl.closeBtn));
        f.Host.RunFrames(30);
        Assert.Null(GameFixture.UI.GetUI<BallShopWindow>());
        Assert.False(f.Launcher.isPause);
        Assert.True(f.Launcher.ShootCheck());
    }

    [Fact]
    public void Fourteen_skins_make_five_lines_and_the_last_two_are_named_and_priced_by_number()
    {
        using var f = NewFixture();
        var images = ImageManager.Instance!;
        var extra = new[] { SpriteFactory.Circle(Rebound.Engine.Color.White), SpriteFactory.Circle(Rebound.Engine.Color.Black) };
        // Must come before Open, since the list takes its entries from the sprites when the window
        // opens. The two extras bring the total to 14.
        images.ballsSprites!.AddRange(extra);
        var w = Open(f);
        var list = w.sameItemSizeListManager;
        // At three a line, 14 skins fill four lines and put two on a fifth.
        Assert.Equal((14, 5f), (list.listDatas.Count, list.scrollContent.SizeDelta.Y / BallShopListItem.Length));

        // Scroll to the end: the items placed there are recycled from the lines scrolled away.
        var scroll = w.ballShopCtrl.ballListRect;
        // A normalized position of 0 is the bottom of the list.
        scroll.VerticalNormalizedPosition = 0f;
        f.Host.RunFrames(10);
        var last = PlacedItems(w);
        Assert.Equal(("13号球", "buy 1300"), (last[12].ballNameText.Content, StateOf(last[12])));
        Assert.Equal(("14号球", "buy 1400"), (last[13].ballNameText.Content, StateOf(last[13])));
        Assert.Same(extra[1], last[13].ballIconImg.Sprite);
        // There is no fifteenth entry, and the first must have given its item back.
        Assert.False(last.ContainsKey(14));
        Assert.False(last.ContainsKey(0));
    }

    [Fact]
    public void Closing_releases_the_list_refresh()
    {
        using var f = NewFixture();
        // The event outlives the window, so the test compares with the count before opening and
        // not with zero.
        int before = GameSetting.PlayerBallChangeFEvent.HandlerCount;
        Open(f);
        Assert.Equal(before + 1, GameSetting.PlayerBallChangeFEvent.HandlerCount);
        GameFixture.UI.CloseUI<BallShopWindow>();
        f.Host.RunFrames(30);
        Assert.Equal(before, GameSetting.PlayerBallChangeFEvent.HandlerCount);
        // Changing the skin with the shop closed must run without an exception.
        PlayerDataManager.Instance.currUseBall = 1;
    }
}
