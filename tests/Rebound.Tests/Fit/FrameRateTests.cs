// The two frame-rate read-outs, measured on the headless host's virtual real-time clock.
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.UI;

namespace Rebound.Tests.Fit;

public sealed class FrameRateTests : FitFixture
{
    [Fact]
    public void UIFPS_writes_on_its_first_frame_then_once_per_window_scaled_by_the_time_scale()
    {
        // A frame time of 1/32 s is exact in binary, so 32 frames add up to one second without
        // rounding.
        Start(1080, 1920, frameTime: 1f / 32f);
        var fps = UIObject.Create<UIFPS>("fps");
        var text = fps.text!;

        Host.RunFrame();
        // One frame of 1/32 s over the initial 60 frames plus this one.
        Assert.Equal("FPS: 0.52, 16.39 ms", text.Content);

        // The first write opens a new window; 31 frames leave it short of a second and the 32nd
        // fills it. The initial 60 frames no longer count, hence 1000 / 32 = 31.25 ms.
        Host.RunFrames(31);
        Assert.Equal("FPS: 0.52, 16.39 ms", text.Content);
        Host.RunFrame();
        Assert.Equal("FPS: 32.00, 31.25 ms", text.Content);

        Host.World.Clock.TimeScale = 0.5f;
        Host.RunFrames(32);
        // The time scale halves the rate shown, but the milliseconds still follow the real frames
        // in the window.
        Assert.Equal("FPS: 16.00, 31.25 ms", text.Content);
    }

    [Fact]
    public void UIFPS_adds_a_green_overflowing_text_only_when_its_object_has_none()
    {
        Start(1080, 1920);
        var made = UIObject.Create<UIFPS>("fps").text!;
        // No frame has run yet, so this is the text as created, before any measurement.
        Assert.Equal(("FPS: 99, 99 ms", 40f, TextAnchor.MiddleLeft, true, false), (made.Content, made.FontSize, made.Alignment, made.Bold, made.Wrap));
        Assert.Equal(new Color(0, 1, 0, 1), made.Color);

        var so = UIObject.Create("own");
        so.SetActive(false);
        // The object's own text is there before activation, so UIFPS has to adopt it and not add a
        // second.
        var own = so.AddComponent<Text>();
        var fps = so.AddComponent<UIFPS>();
        so.SetActive(true);
        Assert.Same(own, fps.text);
        Assert.Single(so.Components.OfType<Text>());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void FpsDisplay_shows_whole_frames_per_real_second_after_each_half_second(float timeScale)
    {
        Start(1080, 1920, frameTime: 0.02f);
        Host.World.Clock.TimeScale = timeScale;
        var so = UIObject.Create("fps");
        var text = so.AddComponent<Text>();
        text.Content = "-";
        so.AddComponent<FpsDisplay>();

        // The first frame only starts the measurement: 26 frames span 25 steps of 0.02 s, 0.50 s,
        // which is not yet enough to write.
        Host.RunFrames(26);
        Assert.Equal("-", text.Content);
        // 27 frames over 0.52 s of real time: 51.9, cut to 51.
        Host.RunFrame();
        Assert.Equal("FPS：51", text.Content);
    }
}
