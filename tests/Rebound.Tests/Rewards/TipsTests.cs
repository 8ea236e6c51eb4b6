/*
 * Drives the scene's TipsManager through the static ShowTips and reads back the strip and text it
 * changed. xUnit creates a new instance, and so a new BoardFixture, for each test and disposes it
 * afterwards. Time passes only when the host is run, so the fade can be sampled at chosen moments.
 */
using Rebound.Engine.UI;
using Rebound.Tests.Board;

namespace Rebound.Tests.Rewards;

/// <summary>The toast: one tip at a time, fading in and out, and one toast per world.</summary>
public class TipsTests : IDisposable
{
    private readonly BoardFixture f = new();
    public void Dispose() => f.Dispose();

    private TipsManager Tips => f.Scene.Tips;

    [Fact]
    public void A_tip_shows_fades_and_hides_and_one_sent_meanwhile_is_lost()
    {
        TipsManager.ShowTips("宝石不足");
        var strip = Tips.tipsFather!;
        Assert.True(strip.SceneObject.ActiveInHierarchy);
        TipsManager.ShowTips("另一条");
        Assert.Equal("宝石不足", Tips.tips!.Content);

        // Half a second in, the strip rests at alpha 0.8 and the text at 1; one second later the
        // playing flag is cleared, which lets the third tip through.
        f.Host.RunSeconds(0.5f);
        Assert.Equal(0.8f, strip.Color.A, 2);
        Assert.Equal(1f, Tips.tips.Color.A, 2);
        f.Host.RunSeconds(1f);
        Assert.False(strip.SceneObject.ActiveSelf);
        Assert.False(Tips.tipIsPlaying);

        TipsManager.ShowTips("第三条");
        Assert.Equal("第三条", Tips.tips.Content);
    }

    [Fact]
    public void A_long_tip_gets_a_taller_strip()
    {
        Tips.tips!.FontSize = 60;
        // Twenty full-width characters at size 60 come to about 1200 units, wider than the
        // 900-unit strip.
        TipsManager.ShowTips(new string('字', 20));
        Assert.Equal(new System.Numerics.Vector2(900, 200), Tips.tipsFather!.Rect().SizeDelta);
    }

    [Fact]
    public void A_second_toast_removes_itself_and_the_first_keeps_showing_tips()
    {
        var first = Tips;
        var second = new Rebound.Engine.SceneObject("more").AddComponent<TipsManager>();
        f.Host.RunFrames(2);
        Assert.False(second.IsAlive);
        Assert.Same(first, TipsManager.Instance);
        TipsManager.ShowTips("还在");
        Assert.Equal("还在", first.tips!.Content);
    }
}
