// Making a UI image cover its canvas at the sprite's aspect ratio.
using System.Numerics;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace Rebound.Tests.Fit;

public sealed class ImageAutoSizeTests : FitFixture
{
    /// <summary>
    /// The 50 by 50 size is what an image keeps when it is not fitted. The sprite and the anchors
    /// are set while the object is inactive, so ImageAutoSize finds them when it starts.
    /// </summary>
    private static Image MakeImage(Canvas canvas, Sprite? sprite, bool stretched = false)
    {
        // One plain level between image and canvas: the canvas is found by walking up the parents.
        var panel = UIObject.Create("Panel", canvas.Transform, new Vector2(100, 100));
        var so = UIObject.Create("Background", panel.Transform, new Vector2(50, 50));
        so.SetActive(false);
        if (stretched) so.Rect().Stretch();
        var image = so.AddComponent<Image>();
        image.Sprite = sprite;
        so.AddComponent<ImageAutoSize>();
        so.SetActive(true);
        return image;
    }

    private static void AssertSize(float w, float h, Image image)
    {
        // The resulting rectangle is measured, so stretched and fixed anchors can be held to the
        // same numbers.
        var size = image.RectTransform!.Rect.Size;
        Assert.Equal(w, size.X, 0.01f);
        Assert.Equal(h, size.Y, 0.01f);
    }

    /// <summary>
    /// The larger of the two ratios wins. A 2000 by 1000 sprite on a 1080 by 1920 canvas needs
    /// height 1920, so it becomes 3840 wide. On the 1920 by 1080 screen the canvas is 1080 by
    /// 607.5, so the width decides and a square becomes 1080. With the canvas fix, 1536 by 2048
    /// gives a canvas of 1440 by 1920, hence 1920.
    /// </summary>
    [Theory]
    // screen, canvas fix, sprite, expected image size
    [InlineData(1080, 1920, false, 1000, 1000, false, 1920, 1920)]
    [InlineData(1080, 1920, false, 2000, 1000, false, 3840, 1920)]
    [InlineData(1920, 1080, false, 1000, 1000, false, 1080, 1080)]
    [InlineData(1536, 2048, true, 1000, 1000, false, 1920, 1920)]
    [InlineData(1080, 1920, false, 1000, 1000, true, 1920, 1920)]
    public void The_image_covers_the_canvas_and_overflows_one_way(
        int sw, int sh, bool canvasFix, int w, int h, bool stretched, float ew, float eh)
    {
        Start(sw, sh);
        var (canvas, _) = MakeCanvas(withCanvasFix: canvasFix);
        var image = MakeImage(canvas, SpriteOf(w, h), stretched);

        Host.RunFrame();

        AssertSize(ew, eh, image);
    }

    [Fact]
    public void An_image_without_a_sprite_is_left_alone()
    {
        Start(1080, 1920);
        var (canvas, _) = MakeCanvas();
        var image = MakeImage(canvas, null);

        Host.RunFrame();

        AssertSize(50, 50, image);
    }

    [Fact]
    public void The_image_is_fitted_again_when_the_window_changes_shape()
    {
        // Without a CanvasFix the canvas takes its new size when it is drawn, so this host has to
        // draw.
        Start(1080, 1920, draw: true);
        var (canvas, _) = MakeCanvas();
        var image = MakeImage(canvas, SpriteOf(1000, 1000));
        Host.RunFrame();
        AssertSize(1920, 1920, image);

        Screen.Resize(new Vector2(1920, 1080));
        Host.RunFrame();

        AssertSize(1080, 1080, image);
    }
}
