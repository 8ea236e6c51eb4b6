// Loudness matching. Whole-clip RMS under-rates short percussive clips with long tails, so loudness
// is the loudest 100 ms window (a simple "momentary" measure) after a gentle low cut that discounts
// rumble the ear barely hears.
namespace SoundGen.Dsp;

public static class Loudness
{
    public static double Momentary(double[] x, double sampleRate, double windowSeconds = 0.1)
    {
        var hp = new OnePole(sampleRate);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = hp.HighPass(x[i], 120);
        int w = Math.Clamp((int)(windowSeconds * sampleRate), 1, y.Length);
        double sum = 0, best = 0;
        for (int i = 0; i < y.Length; i++)
        {
            sum += y[i] * y[i];
            if (i >= w) sum -= y[i - w] * y[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(best, 0) / w);
    }

    /// <summary>
    /// Scales to the target loudness (dBFS RMS); if that would push the peak past the ceiling,
    /// the clip is soft-limited first and then held under the ceiling, so nothing clips.
    /// </summary>
    public static void Normalize(double[] x, double sampleRate, double targetDb, double ceilingDb = -1.2)
    {
        double ceiling = DMath.DbToGain(ceilingDb);
        double gain = DMath.DbToGain(targetDb) / Math.Max(Momentary(x, sampleRate), 1e-9);
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
        double peak = Buf.Peak(x);
        if (peak > ceiling)
        {
            // A tanh knee only touches the few loud peaks; the body of the sound keeps its level.
            double knee = ceiling * 0.98;
            for (int i = 0; i < x.Length; i++) x[i] = knee * DMath.Tanh(x[i] / knee);
            peak = Buf.Peak(x);
            if (peak > ceiling) for (int i = 0; i < x.Length; i++) x[i] *= ceiling / peak;
        }
    }
}
