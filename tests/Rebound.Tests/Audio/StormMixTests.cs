// The shipped clips through the engine's mixer as a hundred-ball shot plays them: a block hit (ray) every
// 10 ms and a bounce tick every 50 ms (the throttle's default), over the music.
using Rebound.Engine.Audio;

namespace Rebound.Tests.Audio;

public class StormMixTests
{
    const int Rate = 44100;

    static AudioClip Clip(string name) =>
        WavReader.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Sounds", name + ".wav")), name);

    static float[] Storm(bool ticks, bool rays)
    {
        var mixer = new AudioMixer(Rate);
        AudioClip ray = Clip("ray"), tick = Clip("ballCollider");
        var output = new float[2 * Rate * 3];
        const int Step = Rate / 100; // 10 ms
        for (int at = 0, k = 0; at + Step <= output.Length / 2; at += Step, k++)
        {
            if (rays) mixer.Play(ray, 1f, false);
            if (ticks && k % 5 == 0) mixer.Play(tick, 1f, false);
            mixer.Render(output.AsSpan(2 * at, 2 * Step));
        }
        return output;
    }

    static double Db(IEnumerable<float> x) => 10 * Math.Log10(x.Skip(2 * Rate / 2).Average(v => (double)v * v) + 1e-20);

    [Fact]
    public void Bounce_ticks_come_through_a_storm_of_rays_without_drowning_it()
    {
        var both = Storm(ticks: true, rays: true);
        var raysOnly = Storm(ticks: false, rays: true);
        var ticksOnly = Storm(ticks: true, rays: false);
        double storm = Db(raysOnly);
        double tickShare = Db(both.Zip(raysOnly, (a, b) => a - b)); // what the ticks add to the storm
        Assert.True(both.Max(MathF.Abs) <= AudioMixer.MaxPeak);
        // Heard through it (at most 7 dB under the rays' level), not on top of it (at least 2 dB under).
        Assert.InRange(tickShare - storm, -7, -2);
        // The ticks keep most of their own level inside the storm (the limiter only trims them a little).
        Assert.InRange(tickShare - Db(ticksOnly), -4, 0.5);
    }
}
