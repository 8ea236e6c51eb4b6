// Final touches for a looping tune: loudness and a start point where both sides are near zero, so the
// file begins near silence and the jump from its last sample back to its first is tiny.
using SoundGen.Dsp;

namespace SoundGen.Music;

public static class LoopSeam
{
    /// <summary>Sets the loudness from both sides together and turns both to start at the same zero crossing.</summary>
    public static (double[] Left, double[] Right) Master((double[] Left, double[] Right) loop, double targetRmsDb, double ceilingDb)
    {
        var (l, r) = loop;
        double sum = 0;
        for (int i = 0; i < l.Length; i++) sum += l[i] * l[i] + r[i] * r[i];
        double rms = Math.Sqrt(sum / (2 * l.Length));
        double gain = Math.Min(DMath.DbToGain(targetRmsDb) / rms, DMath.DbToGain(ceilingDb) / Math.Max(Buf.Peak(l), Buf.Peak(r)));
        int start = QuietPointNearStart(l, r, (int)(0.025 * Song.Sr));
        return (Rotate(l, start, gain), Rotate(r, start, gain));
    }

    static double[] Rotate(double[] x, int start, double gain)
    {
        var y = new double[x.Length];
        for (int k = 0; k < x.Length; k++) y[k] = gain * x[(start + k) % x.Length];
        return y;
    }

    /// <summary>
    /// The point nearest the bar line (within <paramref name="search"/> samples either side) where both sides
    /// are closest to silence: starting the loop there keeps it seamless, because a loop is a circle, and the
    /// first play starts without a click.
    /// </summary>
    public static int QuietPointNearStart(double[] l, double[] r, int search)
    {
        int n = l.Length, best = 0;
        double bestScore = double.MaxValue;
        for (int d = -search; d <= search; d++)
        {
            int i = ((d % n) + n) % n, prev = (i - 1 + n) % n;
            double score = Math.Max(Math.Max(Math.Abs(l[i]), Math.Abs(r[i])), Math.Max(Math.Abs(l[prev]), Math.Abs(r[prev]))) + Math.Abs(d) * 1e-9;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        return best;
    }
}
