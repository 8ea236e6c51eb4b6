// Amplitude envelopes evaluated by time, so a voice can be rendered sample by sample without state.
namespace SoundGen.Dsp;

public static class Envelope
{
    /// <summary>
    /// ADSR with curved segments. The note is held for <paramref name="hold"/> seconds (attack+decay+sustain),
    /// then releases. Attack uses a raised cosine so onsets are soft rather than clicky.
    /// </summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double release, double hold)
    {
        if (t < 0) return 0;
        double level = AdsLevel(Math.Min(t, hold), attack, decay, sustain);
        if (t <= hold) return level;
        double r = (t - hold) / Math.Max(release, 1e-6);
        if (r >= 1) return 0;
        double fall = 1 - r;
        return level * fall * fall; // quadratic tail sounds more natural than linear
    }

    static double AdsLevel(double t, double attack, double decay, double sustain)
    {
        if (t < attack) return DMath.SmoothStep(t / attack);
        double d = (t - attack) / Math.Max(decay, 1e-6);
        if (d >= 1) return sustain;
        double k = DMath.Exp(-4.0 * d);
        // Normalised exponential from 1 to sustain reaching exactly sustain at d=1.
        double shape = (k - DMath.Exp(-4.0)) / (1 - DMath.Exp(-4.0));
        return sustain + (1 - sustain) * shape;
    }

    /// <summary>Percussive envelope: soft attack then exponential decay with the given time constant.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return DMath.SmoothStep(t / attack);
        return DMath.Exp(-(t - attack) / tau);
    }
}
