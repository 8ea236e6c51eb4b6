// Phase-accumulating oscillators. Saw and square use polyBLEP correction to stay band-limited,
// which keeps bright waveforms free of aliasing whistles.
namespace SoundGen.Dsp;

/// <summary>
/// Turns a frequency given on each call into one sample, so pitch can glide without a phase jump.
/// Every waveform method steps the same phase through Advance, so call one per output sample and
/// give each layered tone its own instance.
/// </summary>
public sealed class Osc(double sampleRate)
{
    double _phase;
    readonly double _sr = sampleRate;

    public double Phase { get => _phase; set => _phase = value - Math.Floor(value); }

    /// <summary>
    /// Returns the phase from before the step, so the first sample sounds at the phase that was
    /// set.
    /// </summary>
    double Advance(double freq, out double dt)
    {
        dt = freq / _sr;
        double p = _phase;
        _phase += dt;
        if (_phase >= 1) _phase -= Math.Floor(_phase);
        return p;
    }

    public double Sine(double freq) => DMath.SinTurns(Advance(freq, out _));

    /// <summary>Sine with phase modulation (radians); the building block of FM voices.</summary>
    public double SinePm(double freq, double pmRadians) => DMath.SinTurns(Advance(freq, out _) + pmRadians / DMath.TwoPi);

    public double Triangle(double freq)
    {
        double p = Advance(freq, out _);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    public double Saw(double freq)
    {
        double p = Advance(freq, out double dt);
        return 2 * p - 1 - Blep(p, dt);
    }

    public double Square(double freq, double width = 0.5)
    {
        double p = Advance(freq, out double dt);
        double v = p < width ? 1 : -1;
        v += Blep(p, dt);
        // Phase since the falling edge, wrapped: p = 0.2 with width 0.5 gives 0.7.
        double q = p - width; if (q < 0) q += 1;
        v -= Blep(q, dt);
        return v;
    }

    /// <summary>
    /// Nonzero only within one sample of a wrap. At t = 0 it is -1, so Saw yields -1 + 1 = 0,
    /// midway through its jump.
    /// </summary>
    static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
