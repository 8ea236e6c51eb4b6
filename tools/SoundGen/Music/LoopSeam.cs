// Final touches for a looping tune: loudness and a start point on a zero crossing, so the file
// begins near silence and the jump from its last sample back to its first is tiny.
using SoundGen.Dsp;

namespace SoundGen.Music;

public static class LoopSeam
{
    public static double[] Master(double[] loop, double targetRmsDb, double ceilingDb)
    {
        double sum = 0;
        foreach (var v in loop) sum += v * v;
        double rms = Math.Sqrt(sum / loop.Length);
        double gain = Math.Min(DMath.DbToGain(targetRmsDb) / rms, DMath.DbToGain(ceilingDb) / Buf.Peak(loop));
        var y = loop.Select(v => v * gain).ToArray();
        return RotateToZeroCrossing(y, (int)(0.025 * Song.Sr));
    }

    /// <summary>
    /// Rotates the periodic signal so index 0 is the upward zero crossing nearest the bar line (within
    /// <paramref name="search"/> samples either side). A loop is a circle, so rotating keeps it seamless.
    /// </summary>
    public static double[] RotateToZeroCrossing(double[] x, int search)
    {
        int n = x.Length, best = 0;
        double bestScore = double.MaxValue;
        for (int d = -search; d <= search; d++)
        {
            int i = ((d % n) + n) % n;
            double prev = x[(i - 1 + n) % n], cur = x[i];
            if (!(prev < 0 && cur >= 0)) continue;
            double score = Math.Abs(cur) + Math.Abs(prev) + Math.Abs(d) * 1e-7;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        var y = new double[n];
        for (int k = 0; k < n; k++) y[k] = x[(best + k) % n];
        return y;
    }
}
