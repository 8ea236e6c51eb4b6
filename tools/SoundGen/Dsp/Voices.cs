// Instrument voices shared by the jingles and the music. Each renders one note into its own buffer
// (note length plus release tail); the caller mixes it in at the note's start.
namespace SoundGen.Dsp;

public static class Voices
{
    /// <summary>FM bell: inharmonic modulator ratio and a bright index that decays faster than the tone.</summary>
    public static double[] Bell(double sr, double freq, double seconds, double brightness = 1.0, double ratio = 3.5)
    {
        var y = Buf.Seconds(sr, seconds);
        var car = new Osc(sr); var mod = new Osc(sr);
        var car2 = new Osc(sr); var mod2 = new Osc(sr);
        double tau = seconds * 0.3;
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / sr;
            double amp = Envelope.Perc(t, 0.002, tau);
            double index = brightness * (0.3 + 2.2 * DMath.Exp(-t / (tau * 0.25)));
            double bell = car.SinePm(freq, index * mod.Sine(freq * ratio));
            // A harmonic partner keeps the pitch clear under the clangy partials.
            double body = car2.SinePm(freq * 2, 0.6 * brightness * DMath.Exp(-t / (tau * 0.5)) * mod2.Sine(freq * 2));
            y[i] = amp * (0.7 * bell + 0.3 * body * DMath.Exp(-t / (tau * 0.6)));
        }
        return Buf.TailOff(y, sr);
    }

    /// <summary>Marimba-like mallet: fundamental plus the 4th and 10th partials, which die away quickly.</summary>
    public static double[] Mallet(double sr, double freq, double seconds, double softness = 1.0)
    {
        var y = Buf.Seconds(sr, seconds);
        var a = new Osc(sr); var b = new Osc(sr); var c = new Osc(sr);
        double attack = 0.003 * softness;
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / sr;
            double f = Envelope.Perc(t, attack, seconds * 0.28);
            double p4 = freq * 4 < sr * 0.4 ? 0.25 / softness * DMath.Exp(-t / 0.06) * b.Sine(freq * 4) : 0;
            double p10 = freq * 10 < sr * 0.4 ? 0.06 / softness * DMath.Exp(-t / 0.015) * c.Sine(freq * 10) : 0;
            y[i] = f * (a.Sine(freq) + p4 + p10);
        }
        return Buf.TailOff(y, sr);
    }

    /// <summary>Soft pluck: band-limited saw through a low-pass whose cutoff falls after the attack.</summary>
    public static double[] Pluck(double sr, double freq, double seconds, double brightness = 1.0)
    {
        var y = Buf.Seconds(sr, seconds);
        var o = new Osc(sr); var o2 = new Osc(sr);
        var f = new Svf(sr);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / sr;
            double amp = Envelope.Perc(t, 0.004, seconds * 0.3);
            double cutoff = freq * (1.2 + 5 * brightness * DMath.Exp(-t / 0.08));
            double src = 0.6 * o.Saw(freq) + 0.4 * o2.Triangle(freq * 1.002);
            y[i] = amp * f.LowPass(src, cutoff, 0.8);
        }
        return Buf.TailOff(y, sr);
    }

    /// <summary>
    /// Warm pad: three slightly detuned saws under a fixed low-pass, slow swell and long release.
    /// <paramref name="hold"/> is the sounding length; the buffer adds the release.
    /// </summary>
    public static double[] Pad(double sr, double freq, double hold, double release = 1.5, double cutoffHz = 1400, double attack = 0.6)
    {
        var y = Buf.Seconds(sr, hold + release);
        var o1 = new Osc(sr); var o2 = new Osc(sr); var o3 = new Osc(sr); var sub = new Osc(sr);
        o2.Phase = 0.33; o3.Phase = 0.71;
        var lp1 = new Svf(sr); var lp2 = new Svf(sr);
        double d = DMath.Pow2(6.0 / 1200);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / sr;
            double env = Envelope.Adsr(t, attack, 0.5, 0.85, release, hold);
            double saws = (o1.Saw(freq) + o2.Saw(freq * d) + o3.Saw(freq / d)) / 3;
            double s = lp2.LowPass(lp1.LowPass(saws, cutoffHz, 0.6), cutoffHz, 0.6);
            y[i] = env * (0.8 * s + 0.35 * sub.Sine(freq));
        }
        return y;
    }

    /// <summary>Round bass: sine with a touch of triangle for definition on small speakers.</summary>
    public static double[] Bass(double sr, double freq, double hold, double release = 0.25)
    {
        var y = Buf.Seconds(sr, hold + release);
        var a = new Osc(sr); var b = new Osc(sr);
        var lp = new OnePole(sr);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / sr;
            double env = Envelope.Adsr(t, 0.02, 0.3, 0.7, release, hold);
            y[i] = env * (0.8 * a.Sine(freq) + 0.3 * lp.LowPass(b.Triangle(freq * 2), 600));
        }
        return y;
    }

    /// <summary>Brass-like lead: saw+square with a filter that opens on the attack, delayed vibrato.</summary>
    public static double[] Brass(double sr, double freq, double hold, double release = 0.12, double bendSemis = 0)
    {
        var y = Buf.Seconds(sr, hold + release);
        var a = new Osc(sr); var b = new Osc(sr); var vib = new Osc(sr);
        var lp = new Svf(sr);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / sr;
            double env = Envelope.Adsr(t, 0.025, 0.12, 0.8, release, hold);
            double vibDepth = 0.004 * DMath.Clamp01((t - 0.15) / 0.2);
            double bend = DMath.Pow2(bendSemis / 12 * DMath.Clamp01(t / Math.Max(hold + release, 1e-3)));
            double f = freq * bend * (1 + vibDepth * vib.Sine(5.5));
            double cutoff = freq * (1.5 + 3.5 * DMath.Clamp01(t / 0.05) * (0.6 + 0.4 * DMath.Exp(-t / 0.2)));
            double src = 0.65 * a.Saw(f) + 0.35 * b.Square(f * 1.001);
            y[i] = env * lp.LowPass(src, cutoff, 0.9);
        }
        return y;
    }
}
