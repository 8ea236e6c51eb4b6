// A rendered sound effect plus the loudness it should be matched to, and helpers every effect uses.
using SoundGen.Dsp;

namespace SoundGen.Clips;

public sealed record Clip(string Name, double[] Samples, double LoudnessDb);

public static class Kit
{
    public const double Sr = 44100;
    /// <summary>Loudness all effects are matched to (dBFS, loudest 100 ms window).</summary>
    public const double Standard = -16.0;

    public static int At(double seconds) => (int)Math.Round(seconds * Sr);

    public static void AddReverb(double[] x, double wet, double size = 0.45, double damping = 0.55)
    {
        var rv = new Reverb(Sr, size, damping);
        for (int i = 0; i < x.Length; i++) x[i] += wet * rv.Process(x[i]);
    }

    public static void LowPass(double[] x, double cutoff)
    {
        var f = new Svf(Sr);
        for (int i = 0; i < x.Length; i++) x[i] = f.LowPass(x[i], cutoff);
    }

    public static void HighPass(double[] x, double cutoff)
    {
        var f = new OnePole(Sr);
        for (int i = 0; i < x.Length; i++) x[i] = f.HighPass(x[i], cutoff);
    }
}
