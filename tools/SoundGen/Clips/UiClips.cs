// Small interface and pickup sounds: button click, ball tick, ball pickups and the warning beep.
using SoundGen.Dsp;
using static SoundGen.Clips.Kit;

namespace SoundGen.Clips;

public static class UiClips
{
    /// <summary>Button press: a short wooden blip with a hint of noise for the "tap".</summary>
    public static Clip Click()
    {
        var y = Buf.Seconds(Sr, 0.045);
        var o = new Osc(Sr); var bp = new Svf(Sr); var rng = new Rng(101);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / Sr;
            double f = DMath.ExpLerp(1900, 1250, t / 0.02);
            double tone = Envelope.Perc(t, 0.0008, 0.009) * o.Sine(f);
            double tap = Envelope.Perc(t, 0.0005, 0.003) * bp.BandPass(rng.Noise(), 3000, 1.5);
            y[i] = tone + 0.5 * tap;
        }
        return new Clip("click", y, Standard - 1);
    }

    /// <summary>
    /// Ball bounce: many balls fire this at once, so it is a short, round knock: a 1 kHz body with a 620 Hz
    /// undertone for weight and a 1 ms band-passed tap at 4 kHz that lets it cut through a storm of zaps
    /// without being loud. Everything is gone within 40 ms; it sits 3 dB under the other effects.
    /// </summary>
    public static Clip BallCollider()
    {
        var y = Buf.Seconds(Sr, 0.05);
        var o = new Osc(Sr); var o2 = new Osc(Sr); var o3 = new Osc(Sr); var lp = new Svf(Sr); var bp = new Svf(Sr);
        var rng = new Rng(117);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / Sr;
            double f = DMath.ExpLerp(1100, 920, t / 0.03);
            double body = Envelope.Perc(t, 0.0015, 0.011) * o.Sine(f)
                        + 0.45 * Envelope.Perc(t, 0.002, 0.014) * o2.Sine(620)
                        + 0.12 * Envelope.Perc(t, 0.0015, 0.004) * o3.Sine(f * 2.4);
            double tap = Envelope.Perc(t, 0.0003, 0.0012) * bp.BandPass(rng.Noise(), 4000, 1.2);
            y[i] = lp.LowPass(body + 0.35 * tap, 6000);
        }
        return new Clip("ballCollider", y, Standard - 3);
    }

    /// <summary>Ball collected: two quick rising mallet notes (A5 then E6).</summary>
    public static Clip GetBall()
    {
        var y = Buf.Seconds(Sr, 0.26);
        Buf.Mix(y, Voices.Mallet(Sr, DMath.Midi(81), 0.12), 0, 0.8);
        Buf.Mix(y, Voices.Mallet(Sr, DMath.Midi(88), 0.19), At(0.065));
        return new Clip("getBall", y, Standard);
    }

    /// <summary>Extra balls: three bubbly pops, each a sine gliding upward, climbing in pitch.</summary>
    public static Clip AddBall()
    {
        var y = Buf.Seconds(Sr, 0.32);
        double[] starts = [0, 0.07, 0.14];
        double[] bases = [520, 700, 940];
        for (int n = 0; n < 3; n++)
        {
            var pop = Buf.Seconds(Sr, 0.16);
            var o = new Osc(Sr);
            for (int i = 0; i < pop.Length; i++)
            {
                double t = i / Sr;
                double f = DMath.ExpLerp(bases[n], bases[n] * 1.9, t / 0.045);
                pop[i] = Envelope.Perc(t, 0.002, 0.035) * o.Sine(f);
            }
            Buf.Mix(y, pop, At(starts[n]), 0.7 + 0.15 * n);
        }
        AddReverb(y, 0.15, 0.3);
        return new Clip("add_ball", y, Standard);
    }

    /// <summary>Warning: two mellow square beeps at A5, filtered so they alert without stinging.</summary>
    public static Clip TimeWarn()
    {
        var y = Buf.Seconds(Sr, 0.46);
        foreach (double start in new[] { 0.0, 0.22 })
        {
            var beep = Buf.Seconds(Sr, 0.18);
            var o = new Osc(Sr); var s = new Osc(Sr); var lp = new Svf(Sr);
            for (int i = 0; i < beep.Length; i++)
            {
                double t = i / Sr;
                double env = Envelope.Adsr(t, 0.008, 0.05, 0.8, 0.03, 0.14);
                beep[i] = env * (0.5 * lp.LowPass(o.Square(880), 2400) + 0.5 * s.Sine(880));
            }
            Buf.Mix(y, beep, At(start));
        }
        return new Clip("timeWarn", y, Standard);
    }
}
