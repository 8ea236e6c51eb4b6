// Enlarging a world background sprite on screens taller than the picture.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Rendering;

namespace Rebound.Tests.Fit;

public sealed class BackGroundAutoSizeTests : FitFixture
{
    /// <summary>
    /// Built inactive, so the starting scale and the sprite are in place before BackGroundAutoSize
    /// first runs.
    /// </summary>
    private SceneObject MakeBackground(int w, int h, float scale)
    {
        var so = new SceneObject("Bg");
        so.SetActive(false);
        so.Transform.LocalScale = new Vector3(scale, scale, scale);
        so.AddComponent<SpriteRenderer>().Sprite = SpriteOf(w, h);
        so.AddComponent<BackGroundAutoSize>();
        so.SetActive(true);
        return so;
    }

    /// <summary>
    /// The height decides whether to scale, the width how much: 1624 exceeds 1920 × 0.8 but not
    /// 1920, yet 1080 / 750 gives 1.44.
    /// </summary>
    [Theory]
    [InlineData(750, 1624, 1080, 1920, 1f, 1.44f)]
    [InlineData(1200, 2600, 1080, 1920, 1f, 1.1f)]
    [InlineData(1080, 2400, 1080, 1920, 3f, 1f)]
    [InlineData(1080, 1920, 1080, 2400, 2f, 2f)]
    [InlineData(1080, 1920, 1080, 1920, 2f, 2f)]
    public void A_sprite_taller_than_the_screen_gets_a_uniform_scale_otherwise_the_scale_stays(
        int w, int h, int sw, int sh, float initial, float expected)
    {
        Start(sw, sh);
        var scale = MakeBackground(w, h, initial).Transform.LocalScale;

        Assert.Equal(expected, scale.X, 1e-4f);
        Assert.Equal(scale.X, scale.Y);
        Assert.Equal(scale.X, scale.Z);
    }

    /// <summary>
    /// On 1080 by 2400 the screen's shape, 2.22, exceeds the sprite's 2.17, so nothing changes.
    /// Going back there must restore 1, not keep the 1.44 set in between.
    /// </summary>
    [Fact]
    public void On_a_resize_the_decision_is_made_again_from_the_starting_scale()
    {
        Start(1080, 2400);
        var bg = MakeBackground(750, 1624, 1f);
        Assert.Equal(Vector3.One, bg.Transform.LocalScale);

        Screen.Resize(new Vector2(1080, 1920));
        Assert.Equal(1.44f, bg.Transform.LocalScale.X, 1e-4f);

        Screen.Resize(new Vector2(1080, 2400));
        Assert.Equal(Vector3.One, bg.Transform.LocalScale);
    }
}
