// Small recursive filters: a one-pole smoother and a TPT state-variable filter whose cutoff
// can move every sample (needed for sweeps) without blowing up.
namespace SoundGen.Dsp;

public sealed class OnePole(double sampleRate)
{
    double _z;
    readonly double _sr = sampleRate;

    public double LowPass(double x, double cutoff)
    {
        double a = 1 - DMath.Exp(-DMath.TwoPi * cutoff / _sr);
        _z += a * (x - _z);
        return _z;
    }

    public double HighPass(double x, double cutoff) => x - LowPass(x, cutoff);
}

public sealed class Svf(double sampleRate)
{
    double _ic1, _ic2;
    double _lastCutoff = -1, _g;
    readonly double _sr = sampleRate;
    public double Low, Band, High;

    /// <summary>Runs one sample; results land in Low/Band/High. q around 0.7 is neutral, higher rings.</summary>
    public void Process(double x, double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 10, _sr * 0.45);
        if (cutoff != _lastCutoff) { _g = Tan(DMath.Pi * cutoff / _sr); _lastCutoff = cutoff; }
        double g = _g;
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2; Band = v1; High = x - k * v1 - v2;
    }

    public double LowPass(double x, double cutoff, double q = 0.707) { Process(x, cutoff, q); return Low; }
    public double BandPass(double x, double cutoff, double q = 0.707) { Process(x, cutoff, q); return Band; }
    public double HighPass(double x, double cutoff, double q = 0.707) { Process(x, cutoff, q); return High; }

    static double Tan(double x) => DMath.Sin(x) / DMath.Cos(x);
}
