// Writes the parts of a tune from its chord chart: held pads, bass, arpeggios and a seeded melody
// whose phrases repeat their rhythm and contour (so it sounds composed) while fitting each chord.
using SoundGen.Dsp;

namespace SoundGen.Music;

public sealed class Arranger(Song song, Chord[] chart, Scale scale, ulong seed)
{
    readonly Rng _rng = new(seed);
    int Bpb => song.BeatsPerBar;

    public void Pads(int low = 53, int voices = 4, double velocity = 1.0)
    {
        for (int bar = 0; bar < song.Bars; bar++)
            foreach (int m in chart[bar].Voicing(low, voices))
                song.Add(bar * Bpb, Bpb * 0.96, m, velocity, Instrument.Pad);
    }

    /// <summary>Root on the downbeat; in 4/4 the fifth or root again on beat 3.</summary>
    public void Bass(int low = 36)
    {
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var c = chart[bar];
            int root = c.BassNote(low);
            if (Bpb == 4)
            {
                song.Add(bar * 4, 1.8, root, 1.0, Instrument.Bass);
                int second = bar % 2 == 0 ? root + 7 : root;
                song.Add(bar * 4 + 2, 1.8, second, 0.8, Instrument.Bass);
            }
            else song.Add(bar * Bpb, Bpb * 0.9, root, 1.0, Instrument.Bass);
        }
    }

    /// <summary>Chord tones in a rolling pattern of step-length notes; the pattern indexes the voicing.</summary>
    public void Arpeggio(Instrument inst, int low, int[] pattern, double step, double velocity = 1.0)
    {
        int stepsPerBar = (int)Math.Round(Bpb / step);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var tones = chart[bar].Voicing(low, 6);
            for (int s = 0; s < stepsPerBar; s++)
            {
                int idx = pattern[s % pattern.Length];
                if (idx < 0) continue;
                double accent = s == 0 ? 1.0 : s % 2 == 0 ? 0.8 : 0.65;
                double v = velocity * accent * (0.92 + 0.08 * _rng.Next());
                song.Add(bar * Bpb + s * step, step, tones[idx], v, inst);
            }
        }
    }

    /// <summary>
    /// Melody over <paramref name="phrasePlan"/>: one letter per 4-bar (or 2-bar) phrase; equal letters
    /// share rhythm and contour. Strong beats land on chord tones; the tune ends on a long held note.
    /// </summary>
    public void Melody(Instrument inst, string phrasePlan, (double Start, double Len)[][] rhythms, int centre, int range = 5, double velocity = 1.0)
    {
        int barsPerPhrase = song.Bars / phrasePlan.Length;
        var motifs = new Dictionary<char, (int[] Rhythm, int[][] Steps)>();
        int degree = scale.Nearest(centre);
        int centreDeg = degree;
        for (int p = 0; p < phrasePlan.Length; p++)
        {
            char key = phrasePlan[p];
            if (!motifs.TryGetValue(key, out var motif))
            {
                var r = new int[barsPerPhrase];
                var st = new int[barsPerPhrase][];
                for (int b = 0; b < barsPerPhrase; b++)
                {
                    // The last bar of a phrase breathes: a long note, not a busy figure.
                    r[b] = b == barsPerPhrase - 1 ? rhythms.Length - 1 : _rng.Range(0, rhythms.Length - 1);
                    st[b] = rhythms[r[b]].Select(_ => _rng.Pick(StepChoices)).ToArray();
                }
                motifs[key] = motif = (r, st);
            }
            for (int b = 0; b < barsPerPhrase; b++)
            {
                int bar = p * barsPerPhrase + b;
                var rhythm = rhythms[motif.Rhythm[b]];
                for (int k = 0; k < rhythm.Length; k++)
                {
                    var (start, len) = rhythm[k];
                    degree += motif.Steps[b][k];
                    // Pull back toward the centre so the line never wanders out of a gentle range.
                    if (degree > centreDeg + range) degree -= 2;
                    if (degree < centreDeg - range) degree += 2;
                    int pitch = scale.Pitch(degree);
                    bool strong = start == Math.Floor(start) && (start == 0 || len >= 1);
                    if (strong) { pitch = SnapToChord(pitch, chart[bar]); degree = scale.Nearest(pitch); }
                    double v = velocity * (start == 0 ? 1.0 : 0.85);
                    song.Add(bar * Bpb + start, len, pitch, v, inst);
                }
            }
        }
    }

    static readonly int[] StepChoices = [-2, -1, -1, 0, 1, 1, 2];

    static int SnapToChord(int pitch, Chord chord)
    {
        for (int d = 0; d < 6; d++)
        {
            if (chord.Contains(pitch - d)) return pitch - d;
            if (chord.Contains(pitch + d)) return pitch + d;
        }
        return pitch;
    }
}
