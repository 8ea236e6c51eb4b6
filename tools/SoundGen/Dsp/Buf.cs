// Mono sample buffer helpers: mixing voices at a time offset, fades, and loop-aware processing.
namespace SoundGen.Dsp;

public static class Buf
{
    public static double[] Seconds(double sampleRate, double seconds) => new double[(int)Math.Round(sampleRate * seconds)];

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="offset"/>; wraps around when <paramref name="wrap"/> is set.</summary>
    public static void Mix(double[] dst, double[] src, int offset, double gain = 1, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (wrap) j %= dst.Length;
            else if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>Raised-cosine fades so clips start and end on silence without a click.</summary>
    public static void Fade(double[] x, double sampleRate, double inSeconds, double outSeconds)
    {
        int fi = Math.Max(1, (int)(inSeconds * sampleRate));
        int fo = Math.Max(1, (int)(outSeconds * sampleRate));
        for (int i = 0; i < fi && i < x.Length; i++) x[i] *= DMath.SmoothStep((double)i / fi);
        for (int i = 0; i < fo && i < x.Length; i++) x[x.Length - 1 - i] *= DMath.SmoothStep((double)i / fo);
    }

    /// <summary>
    /// Smoothly silences the last <paramref name="fraction"/> of a decaying note (at most
    /// <paramref name="maxSeconds"/>) so cutting the buffer never leaves a step in the mix.
    /// </summary>
    public static double[] TailOff(double[] x, double sampleRate, double fraction = 0.25, double maxSeconds = 0.3)
    {
        int n = Math.Max(1, (int)Math.Min(x.Length * fraction, maxSeconds * sampleRate));
        for (int i = 0; i < n && i < x.Length; i++) x[x.Length - 1 - i] *= DMath.SmoothStep((double)i / n);
        return x;
    }

    /// <summary>
    /// Runs a stateful effect over a loop as if it had been playing forever: the loop is fed through
    /// several times and only the last pass is kept, so tails from the end land at the start.
    /// </summary>
    public static double[] ProcessLooped(double[] loop, Func<double, double> effect, int passes = 3)
    {
        var outp = new double[loop.Length];
        for (int pass = 0; pass < passes; pass++)
        {
            bool keep = pass == passes - 1;
            for (int i = 0; i < loop.Length; i++)
            {
                double y = effect(loop[i]);
                if (keep) outp[i] = y;
            }
        }
        return outp;
    }

    /// <summary>
    /// Takes out the clip's mean (its DC offset) with a raised-cosine shaped correction, which leaves the
    /// first and last samples where they are, so the mean is exactly zero and the ends stay on silence.
    /// </summary>
    public static void RemoveDc(double[] x)
    {
        if (x.Length < 3) return;
        double mean = 0, shape = 0;
        foreach (var v in x) mean += v;
        mean /= x.Length;
        var w = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double s = DMath.Sin(Math.PI * i / (x.Length - 1));
            w[i] = s * s;
            shape += w[i];
        }
        double k = mean * x.Length / shape;
        for (int i = 0; i < x.Length; i++) x[i] -= k * w[i];
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }
}
