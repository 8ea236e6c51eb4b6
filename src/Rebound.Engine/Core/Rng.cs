using System.Numerics;

namespace Rebound.Engine;

/// <summary>
/// Seedable random source (xoshiro128**). Integer ranges are [min, max) with min == max giving min and
/// swapped bounds swapped; float ranges are [min, max] inclusive.
/// </summary>
public sealed class Rng
{
    private uint s0, s1, s2, s3;

    public Rng(int seed) { Seed(seed); }
    public Rng() : this(Environment.TickCount) { }

    private static readonly WorldLocal<Rng> shared = new(static () => new Rng()), cosmetic = new(static () => new Rng());

    /// <summary>The current world's source all game randomness goes through; tests and the autoplay reseed it.</summary>
    public static Rng Shared { get => shared.Value; set => shared.Value = value; }

    /// <summary>
    /// The source for what only looks random (particles, shakes, rolling counters, music picks): never for play,
    /// so an effect drawn more or less often at another frame rate cannot change the game.
    /// </summary>
    public static Rng Cosmetic { get => cosmetic.Value; set => cosmetic.Value = value; }

    public void Seed(int seed)
    {
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3; s2 ^= t; s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt() >> 8) * (1.0 / (1 << 24));

    /// <summary>Uniform in [0, 1] inclusive.</summary>
    public float Value => (NextUInt() >> 8) * (1f / ((1 << 24) - 1));

    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (min > max) (min, max) = (max, min);
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    public float Range(float min, float max)
    {
        if (min > max) (min, max) = (max, min);
        return min + (max - min) * Value;
    }

    /// <summary>A uniform point inside the unit ball.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
