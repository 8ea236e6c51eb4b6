/*
 * Paints the window pictures ahead, then opens the wheel to show that it uses them.
 */
using Rebound.Engine.Rendering;
using Rebound.Tests.Screens;
using tavo.uiframework;

namespace Rebound.Tests.Meta;

public class WindowPicturesTests
{
    [Fact]
    public void Every_window_picture_is_painted_ahead_and_the_wheel_takes_its_pictures_from_them()
    {
        using var game = new GameFixture();
        WheelLayout.Register();
        // Clearing first makes the count below start from zero, and Wait holds the test until the
        // painting has ended.
        SpriteFactory.Clear();
        SpriteFactory.PaintAhead(WindowPictures.Getters).Wait();
        // Every getter paints a picture of its own, and none fails on a worker thread.
        Assert.Equal(WindowPictures.Getters.Count, SpriteFactory.PaintedAheadCount);

        GameFixture.UI.OpenUI<WheelWindow>();
        game.Host.RunFrames(20);
        Assert.True(SpriteFactory.TryGetCached("wheel/disc", out var disc));
        Assert.Same(disc, WheelArt.Disc);
        // The count falls as pictures are taken, so the wheel must have used at least five.
        Assert.True(SpriteFactory.PaintedAheadCount <= WindowPictures.Getters.Count - 5,
            $"{SpriteFactory.PaintedAheadCount} pictures still waiting after the wheel opened");
    }
}
