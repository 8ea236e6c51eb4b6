// Schroeder/Moorer style room: parallel damped combs into series allpasses. Delay lengths are
// mutually prime-ish and scale with the sample rate so the room sounds the same at 22 and 44 kHz.
namespace SoundGen.Dsp;

public sealed class Reverb
{
    static readonly int[] CombMs1000 = [25306, 26939, 28957, 30748, 32245, 33811, 35306, 36666];
    static readonly int[] AllpassMs1000 = [12608, 10000, 7732, 5102];

    readonly double[][] _comb;
    readonly int[] _combPos;
    readonly double[] _combLp;
    readonly double[][] _ap;
    readonly int[] _apPos;
    readonly double _feedback, _damp;

    /// <param name="size">0..1, longer decay as it grows.</param>
    /// <param name="damping">0..1, darker tail as it grows (keeps the tail from hissing).</param>
    /// <param name="spread">Extra delay in samples at 44.1 kHz on every line: the right channel of a stereo pair
    /// uses 23, so the two tails are alike in colour but do not move together.</param>
    public Reverb(double sampleRate, double size, double damping, int spread = 0)
    {
        double scale = sampleRate / 1_000_000.0;
        int extra = (int)Math.Round(spread * sampleRate / 44100);
        _comb = CombMs1000.Select(m => new double[Math.Max(1, (int)(m * scale) + extra)]).ToArray();
        _combPos = new int[_comb.Length];
        _combLp = new double[_comb.Length];
        _ap = AllpassMs1000.Select(m => new double[Math.Max(1, (int)(m * scale) + extra)]).ToArray();
        _apPos = new int[_ap.Length];
        _feedback = 0.7 + 0.28 * size;
        _damp = damping;
    }

    /// <summary>Returns the wet signal only; callers mix it with the dry signal.</summary>
    public double Process(double x)
    {
        double input = x * 0.12;
        double sum = 0;
        for (int i = 0; i < _comb.Length; i++)
        {
            var buf = _comb[i];
            int p = _combPos[i];
            double y = buf[p];
            _combLp[i] = y * (1 - _damp) + _combLp[i] * _damp;
            buf[p] = input + _combLp[i] * _feedback;
            _combPos[i] = p + 1 == buf.Length ? 0 : p + 1;
            sum += y;
        }
        for (int i = 0; i < _ap.Length; i++)
        {
            var buf = _ap[i];
            int p = _apPos[i];
            double b = buf[p];
            buf[p] = sum + b * 0.5;
            sum = b - sum;
            _apPos[i] = p + 1 == buf.Length ? 0 : p + 1;
        }
        return sum;
    }
}

/// <summary>Feedback echo with a low-passed repeat, used sparingly on plucks.</summary>
public sealed class Echo(double sampleRate, double seconds, double feedback, double toneHz)
{
    readonly double[] _buf = new double[Math.Max(1, (int)(sampleRate * seconds))];
    readonly OnePole _tone = new(sampleRate);
    int _pos;

    public double Process(double x)
    {
        double y = _buf[_pos];
        _buf[_pos] = x + _tone.LowPass(y, toneHz) * feedback;
        _pos = (_pos + 1) % _buf.Length;
        return y;
    }
}
