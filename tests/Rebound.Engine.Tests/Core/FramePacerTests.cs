using Rebound.Engine.Hosting;

namespace Rebound.Engine.Tests.Core;

public class FramePacerTests
{
    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(double.NaN, 60)]
    [InlineData(144, 144)]
    public void The_rate_is_the_display_refresh_or_60_where_it_is_unknown(double reported, double hz) =>
        Assert.Equal(hz, new FramePacer(reported).Hz);

    [Fact]
    public void Fast_frames_wait_for_their_turn_on_time_ones_do_not_wait_and_a_long_stall_restarts_the_schedule()
    {
        var p = new FramePacer(50); // 20 ms
        Assert.Equal(0, p.WaitBefore(1.000), 6);
        Assert.Equal(0.018, p.WaitBefore(1.002), 6);   // frame came 2 ms after the last: wait for 1.020
        Assert.Equal(0, p.WaitBefore(1.040), 6);       // on time (vertical sync already paces it)
        Assert.Equal(0, p.WaitBefore(1.065), 6);       // 5 ms late: start at once
        Assert.Equal(0.015, p.WaitBefore(1.065), 6);   // and the schedule is kept (due 1.080)
        Assert.Equal(0, p.WaitBefore(2.000), 6);       // a stall: no burst of catch-up frames
        Assert.Equal(0.019, p.WaitBefore(2.001), 6);
    }
}
