// Seeded pseudo-random source (SplitMix64) so noise and melodic choices are identical on every run.
namespace SoundGen.Dsp;

public sealed class Rng(ulong seed)
{
    ulong _state = seed;

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0,1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform in [-1,1): white noise sample.</summary>
    public double Noise() => Next() * 2.0 - 1.0;

    public int Range(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() * (maxExclusive - minInclusive));

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
