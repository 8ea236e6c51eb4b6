// Choosing the canvas match from the screen shape.
using Rebound.Engine.UI;
using System.Numerics;
using Rebound.Engine.Rendering;

namespace Rebound.Tests.Fit;

public sealed class CanvasFixTests : FitFixture
{
    /// <summary>
    /// The limit is 1080 / 1920 = 0.5625 in width over height: 1000 / 1777 = 0.5627 is just above
    /// it and matches height, 1000 / 1778 = 0.5624 just below and matches width.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(600, 900, 1f)]
    [InlineData(1080, 2400, 0f)]
    [InlineData(1000, 1777, 1f)]
    [InlineData(1000, 1778, 0f)]
    public void Screens_less_tall_than_the_reference_match_height(int width, int height, float match)
    {
        Start(width, height);
        // Starting from 0.5, which no row expects, shows that the component wrote the value.
        var (_, scaler) = MakeCanvas(match: 0.5f, withCanvasFix: true);
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_while_the_component_is_enabled()
    {
        Start(1080, 1920);
        var (canvas, scaler) = MakeCanvas(withCanvasFix: true);

        Screen.Resize(new Vector2(1536, 2048));
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        // The canvas covers the new screen at once, not only when it is next drawn.
        var size = canvas.SceneObject.Rect().Rect.Size;
        // Matching height fixes the canvas at 1920 high, so its width is 1536 × 1920 / 2048 =
        // 1440.
        Assert.Equal(1440f, size.X, 1);
        Assert.Equal(1920f, size.Y, 1);

        canvas.GetComponent<CanvasFix>()!.Enabled = false;
        Screen.Resize(new Vector2(1080, 1920));
        // This screen gave 0 at the start; the 1 that remains shows that a disabled component no
        // longer reacts.
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }
}
