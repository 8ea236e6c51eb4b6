// Game-action effects: laser ray, rocket whoosh, bomb, rewind and the flying ship.
using SoundGen.Dsp;
using static SoundGen.Clips.Kit;

namespace SoundGen.Clips;

public static class ActionClips
{
    /// <summary>
    /// Laser zap: a band-limited pulse diving in pitch, with fast vibrato for the "zz" texture. A hundred balls
    /// fire it at once, so it is short (0.2 s) and sits 2 dB under the other effects; the pulse's own offset
    /// is taken out so the copies cannot stack into a drift.
    /// </summary>
    public static Clip Ray()
    {
        const double Width = 0.3;
        double len = 0.2;
        var y = Buf.Seconds(Sr, len);
        var sq = new Osc(Sr); var sub = new Osc(Sr); var vib = new Osc(Sr); var lp = new Svf(Sr);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / Sr;
            double f = DMath.ExpLerp(1700, 220, t / 0.17) * (1 + 0.03 * vib.Sine(38));
            double env = Envelope.Adsr(t, 0.003, 0.05, 0.5, 0.06, len - 0.07);
            double pulse = sq.Square(f, Width) - (2 * Width - 1); // a pulse of width w averages 2w − 1
            double v = 0.5 * pulse + 0.5 * sub.Sine(f * 0.5);
            y[i] = env * lp.LowPass(v, 4200, 0.9);
        }
        AddReverb(y, 0.1, 0.25);
        return new Clip("ray", y, Standard - 2);
    }

    /// <summary>Rocket whoosh: noise through a resonant band-pass sweeping up, over a low engine rumble.</summary>
    public static Clip Rocket()
    {
        double len = 1.2;
        var y = Buf.Seconds(Sr, len);
        var rng = new Rng(202);
        var bp = new Svf(Sr); var rumble = new Svf(Sr); var saw = new Osc(Sr); var sawLp = new Svf(Sr);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / Sr;
            double u = t / len;
            double swell = DMath.SmoothStep(t / 0.35) * (1 - DMath.SmoothStep((t - 0.35) / (len - 0.35)));
            double n = rng.Noise();
            double air = bp.BandPass(n, DMath.ExpLerp(350, 2600, u), 1.4);
            double low = rumble.LowPass(n, 160, 0.7);
            double engine = sawLp.LowPass(saw.Saw(DMath.ExpLerp(55, 95, u)), 400);
            y[i] = swell * (1.0 * air + 1.2 * low + 0.25 * engine);
        }
        return new Clip("Rocket", y, Standard);
    }

    /// <summary>
    /// Explosion: a sub thump that drops from 110 to 38 Hz, a noise burst whose low-pass closes,
    /// and a short mid crunch; gently saturated and kept below 5 kHz so it punches without hurting.
    /// </summary>
    public static Clip Bomb()
    {
        double len = 1.4;
        var y = Buf.Seconds(Sr, len);
        var rng = new Rng(303);
        var thump = new Osc(Sr); var lp = new Svf(Sr); var crunch = new Svf(Sr);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / Sr;
            double n = rng.Noise();
            double body = Envelope.Perc(t, 0.002, 0.2) * thump.Sine(DMath.ExpLerp(110, 38, t / 0.3));
            double rumble = Envelope.Perc(t, 0.003, 0.28) * lp.LowPass(n, DMath.ExpLerp(4000, 180, t / 0.9), 0.8);
            double mid = Envelope.Perc(t, 0.001, 0.05) * crunch.BandPass(n, 900, 1.0);
            y[i] = DMath.Tanh(1.6 * (1.0 * body + 1.3 * rumble + 0.7 * mid));
        }
        LowPass(y, 5000);
        return new Clip("bomb_1", y, Standard);
    }

    /// <summary>
    /// Rewind: a descending chirp with a tremolo that speeds up, over a falling band of noise,
    /// swelling like a reversed sound and cut short with a soft fade.
    /// </summary>
    public static Clip TimeBack()
    {
        double len = 0.8;
        var y = Buf.Seconds(Sr, len);
        var rng = new Rng(404);
        var saw = new Osc(Sr); var lp = new Svf(Sr); var bp = new Svf(Sr);
        double tremPhase = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / Sr;
            double u = t / len;
            tremPhase += DMath.Lerp(7, 26, u) / Sr;
            double trem = 0.6 + 0.4 * DMath.SinTurns(tremPhase);
            double swell = DMath.Lerp(0.25, 1, u * u) * (1 - DMath.SmoothStep((t - (len - 0.07)) / 0.07));
            double f = DMath.ExpLerp(1400, 260, u);
            double tone = lp.LowPass(saw.Saw(f), f * 3, 1.2);
            double air = bp.BandPass(rng.Noise(), DMath.ExpLerp(3000, 500, u), 2.0);
            y[i] = swell * trem * (0.8 * tone + 0.5 * air);
        }
        return new Clip("timeBack", y, Standard);
    }

    /// <summary>
    /// Ship fly-over: a detuned saw engine hum with Doppler pitch (sharp approaching, flat leaving),
    /// a filter that opens as it passes overhead, and a low throb.
    /// </summary>
    public static Clip ShipFly()
    {
        double len = 1.6;
        var y = Buf.Seconds(Sr, len);
        var rng = new Rng(505);
        var a = new Osc(Sr); var b = new Osc(Sr); var sub = new Osc(Sr); var throb = new Osc(Sr);
        var lp = new Svf(Sr); var air = new Svf(Sr);
        for (int i = 0; i < y.Length; i++)
        {
            double t = i / Sr;
            double u = t / len;
            double pass = DMath.SinTurns(u * 0.5); // 0 → 1 → 0, peak overhead
            double doppler = 1 + 0.07 * (1 - 2 * DMath.SmoothStep((u - 0.35) / 0.3));
            double f = 82 * doppler;
            double hum = 0.5 * a.Saw(f) + 0.5 * b.Saw(f * 1.006) + 0.6 * sub.Sine(f * 0.5);
            double cutoff = DMath.Lerp(250, 1800, pass * pass);
            double engine = lp.LowPass(hum, cutoff, 1.1) * (0.85 + 0.15 * throb.Sine(28));
            double wind = air.BandPass(rng.Noise(), cutoff * 1.5, 0.9);
            y[i] = pass * pass * (engine + 0.2 * wind);
        }
        LowPass(y, 5000);
        // Sustained for over a second, so it reads louder than a hit at equal momentary level.
        return new Clip("shipfly", y, Standard - 2);
    }
}
