// Portable math for synthesis. Built only from IEEE-exact operations (+ - * / sqrt floor, scaling by 2^k)
// so every platform and runtime produces the same bits; the C runtime's sin/exp are not guaranteed to.
namespace SoundGen.Dsp;

public static class DMath
{
    public const double Pi = 3.14159265358979323846;
    public const double TwoPi = 2 * Pi;
    const double Ln2 = 0.69314718055994530942;

    /// <summary>sin(2π·cycles); the argument is in turns so oscillators can keep phase in [0,1).</summary>
    public static double SinTurns(double cycles)
    {
        double t = cycles - Math.Floor(cycles); // [0,1)
        // Fold into a quarter wave [-0.25, 0.25] turns using sin symmetry.
        if (t > 0.75) t -= 1.0;
        else if (t > 0.25) t = 0.5 - t;
        double x = t * TwoPi; // |x| <= π/2
        double x2 = x * x;
        // Taylor series to x^15: error < 1e-12 on [-π/2, π/2].
        double p = 1.0 / 1307674368000.0;
        p = p * -x2 + 1.0 / 6227020800.0;
        p = p * -x2 + 1.0 / 39916800.0;
        p = p * -x2 + 1.0 / 362880.0;
        p = p * -x2 + 1.0 / 5040.0;
        p = p * -x2 + 1.0 / 120.0;
        p = p * -x2 + 1.0 / 6.0;
        p = p * -x2 + 1.0;
        // The alternating signs above are folded in by negating x2 at each step.
        return x * p;
    }

    public static double Sin(double radians) => SinTurns(radians / TwoPi);
    public static double Cos(double radians) => SinTurns(radians / TwoPi + 0.25);

    public static double Exp(double x)
    {
        if (x < -700) return 0.0;
        if (x > 700) x = 700;
        double k = Math.Floor(x / Ln2 + 0.5);
        double r = x - k * Ln2; // |r| <= ln2/2
        double sum = 1.0, term = 1.0;
        for (int n = 1; n <= 14; n++) { term *= r / n; sum += term; }
        return Math.ScaleB(sum, (int)k);
    }

    /// <summary>Natural log via Newton iterations on Exp; only used off the per-sample path.</summary>
    public static double Log(double x)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(x);
        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e); // [1,2)
        double y = (m - 1) / (m + 1) * 2; // starting guess
        for (int i = 0; i < 6; i++) y += 2 * (m - Exp(y)) / (m + Exp(y));
        return y + e * Ln2;
    }

    public static double Pow2(double x) => Exp(x * Ln2);
    public static double DbToGain(double db) => Exp(db / 20.0 * 2.30258509299404568402);
    public static double GainToDb(double g) => 20.0 * Log(g) / 2.30258509299404568402;

    /// <summary>Frequency in Hz of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Pow2((note - 69) / 12.0);

    public static double Tanh(double x)
    {
        if (x > 20) return 1;
        if (x < -20) return -1;
        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    public static double Clamp01(double x) => x < 0 ? 0 : x > 1 ? 1 : x;
    public static double Lerp(double a, double b, double t) => a + (b - a) * t;

    /// <summary>Exponential glide from a to b (both positive), t in [0,1]; musical for pitch and cutoff sweeps.</summary>
    public static double ExpLerp(double a, double b, double t) => a * Exp(Log(b / a) * Clamp01(t));

    /// <summary>Raised-cosine 0→1 over t in [0,1], for smooth fades.</summary>
    public static double SmoothStep(double t)
    {
        t = Clamp01(t);
        return 0.5 - 0.5 * SinTurns(t * 0.5 + 0.25);
    }
}
