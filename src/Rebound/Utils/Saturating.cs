/// <summary>
/// Integer arithmetic for counters the player keeps (diamonds, props, scores, stars, spins): a result beyond
/// the 32-bit range sticks at its end instead of wrapping round to the other sign.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Sub(int a, int b) => Clamp((long)a - b);

    public static int Mul(int a, int b) => Clamp((long)a * b);

    public static int Clamp(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>The nearest integer (halves to even), held inside the range; not-a-number gives 0.</summary>
    public static int Round(double v)
    {
        if (double.IsNaN(v)) return 0;
        double r = Math.Round(v, MidpointRounding.ToEven);
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }
}
