// Small deterministic random source (SplitMix64) so the output never depends on the runtime's generator.
namespace LevelGen;

public sealed class DetRandom
{
    private ulong _state;

    public DetRandom(ulong seed) => _state = seed;

    /// <summary>A source for one level, independent of every other level.</summary>
    public static DetRandom ForLevel(int level, ulong salt = 0) =>
        new(0x5EED_0F_4E_B0_0Dul ^ ((ulong)level * 0x9E3779B97F4A7C15ul) ^ (salt * 0xD1B54A32D192ED03ul));

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>Integer in [min, max).</summary>
    public int Next(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextULong() % (ulong)(max - min));
    }

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1ul << 53));

    public bool Chance(double p) => NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(0, items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Next(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
