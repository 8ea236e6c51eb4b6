/*
 * Checks how the ad manager turns a UI rectangle into the pixel position, counted from the
 * top-left corner, that a network adapter receives. Setup places one rectangle on a full-screen
 * canvas and runs a frame before the test calls showNative and reads the fake adapter's last
 * recorded call.
 */
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.UI;
using TavoGames.ad;

namespace Rebound.Tests.Ads;

public class NativePlacementTests
{
    /// <summary>A 1080 x 1920 overlay canvas at scale 1 with one rectangle placed by its centre (pixels, y up).</summary>
    private static (AdFixture F, FakeAdAdapter Fake, RectTransform Rect) Setup(Vector2 centre, Vector2 size)
    {
        var f = new AdFixture();
        f.Ads.InitAd([AdFixture.Net("fake", native: true)], AdFixture.Game());
        var root = UIObject.Create("ResultCanvas");
        root.Rect().Stretch();
        root.AddComponent<Canvas>();
        var panel = UIObject.Create("Holder", root.Transform);
        panel.Rect().Stretch();
        var rect = UIObject.Create("NativeSlot", panel.Transform, size).Rect();
        rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, size);
        f.Host.RunFrames(1);
        return (f, f.Fakes.Single(), rect);
    }

    /// <summary>
    /// For centre (540, 960) and size 600 x 300, left is 540 - 300 = 240 and top is 1920 - (960 +
    /// 150) = 810. A bound of 10 moves that corner by 10 and takes 10 off each size, so the right
    /// edge stays at 250 + 590 = 840.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, "240,810,600,300")]
    [InlineData(540, 960, 10, "250,820,590,290")]
    [InlineData(400, 1500, 0, "100,270,600,300")]
    public void A_rectangle_becomes_pixels_from_the_top_left_inset_by_the_bound(float x, float y, int bound, string expected)
    {
        var (f, fake, rect) = Setup(new Vector2(x, y), new Vector2(600, 300));
        using var _ = f;
        f.Ads.showNative(rect, bound, 0, "GameWin", null);

        Assert.Equal("showNative:" + expected + ":GameWin", fake.Calls.Last());
        Assert.Equal(("GameWin", bound), (f.Ads._pos, f.Ads._bound));
        Assert.False(f.Logged("原生的播放位置可能有误"));
        f.Ads.hideNative();
        Assert.Equal("hideNative", fake.Calls.Last());
    }

    [Fact]
    public void A_rectangle_off_screen_is_reported_and_still_requested()
    {
        // The left edge is 2500 - 300 = 2200, beyond the 1080 pixel width.
        var (f, fake, rect) = Setup(new Vector2(2500, 960), new Vector2(600, 300));
        using var _ = f;
        f.Ads.showNative(rect, 0, 0, "GameLose", null);
        Assert.True(f.Logged("原生的播放位置可能有误！请及时修复", LogLevel.Error));
        Assert.StartsWith("showNative:2200,810,", fake.Calls.Last());
    }
}
