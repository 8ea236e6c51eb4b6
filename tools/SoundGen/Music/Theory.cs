// Chords and scales as MIDI numbers, enough to voice progressions and keep melodies in key.
namespace SoundGen.Music;

public sealed record Chord(int Root, int[] Intervals)
{
    public static Chord Maj7(int root) => new(root, [0, 4, 7, 11]);
    public static Chord Min7(int root) => new(root, [0, 3, 7, 10]);
    public static Chord Dom7(int root) => new(root, [0, 4, 7, 10]);
    public static Chord Maj(int root) => new(root, [0, 4, 7]);
    public static Chord Min(int root) => new(root, [0, 3, 7]);
    public static Chord Sus4(int root) => new(root, [0, 5, 7]);
    public static Chord Add9(int root) => new(root, [0, 4, 7, 14]);
    public static Chord Min9(int root) => new(root, [0, 3, 7, 14]);

    public bool Contains(int midi) => Intervals.Any(i => Mod12(midi - Root - i) == 0);

    /// <summary>Chord tones spread upward from the first tone at or above <paramref name="low"/>, with no gaps larger than the chord's own.</summary>
    public int[] Voicing(int low, int count)
    {
        var pcs = Intervals.Select(i => Mod12(Root + i)).Distinct().OrderBy(p => Mod12(p - low)).ToArray();
        var result = new int[count];
        int current = low - 1;
        for (int k = 0; k < count; k++)
        {
            int pc = pcs[k % pcs.Length];
            int n = current + 1;
            while (Mod12(n) != pc) n++;
            result[k] = current = n;
        }
        return result;
    }

    /// <summary>The chord's root placed in the octave that starts at <paramref name="low"/>.</summary>
    public int BassNote(int low) { int n = low; while (Mod12(n - Root) != 0) n++; return n; }

    public static int Mod12(int x) => ((x % 12) + 12) % 12;
}

public sealed record Scale(int Tonic, int[] Steps)
{
    public static Scale MajorPentatonic(int tonic) => new(tonic, [0, 2, 4, 7, 9]);
    public static Scale Major(int tonic) => new(tonic, [0, 2, 4, 5, 7, 9, 11]);

    /// <summary>The pitch <paramref name="degree"/> scale steps above the tonic (negative goes down).</summary>
    public int Pitch(int degree)
    {
        int n = Steps.Length;
        int oct = (int)Math.Floor((double)degree / n);
        int idx = degree - oct * n;
        return Tonic + 12 * oct + Steps[idx];
    }

    /// <summary>Scale degree whose pitch is closest to <paramref name="midi"/> (lower wins a tie).</summary>
    public int Nearest(int midi)
    {
        int best = 0, bestDist = int.MaxValue;
        for (int d = -40; d <= 40; d++)
        {
            int dist = Math.Abs(Pitch(d) - midi);
            if (dist < bestDist) { best = d; bestDist = dist; }
        }
        return best;
    }
}
