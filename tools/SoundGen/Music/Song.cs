// A loop of notes on a fixed tempo grid, rendered in stereo so the end flows into the start: note tails and
// reverb/echo tails that run past the last bar are wrapped around onto the first bars. The bass sits in the
// middle, pads spread their chord tones left and right, the melodic parts are placed by pitch, and the two
// sides get their own echo and a reverb tail that is alike but not the same.
using SoundGen.Dsp;

namespace SoundGen.Music;

public enum Instrument { Pad, Pluck, Mallet, Bass, Bell }

public sealed record Note(double Beat, double Beats, int Midi, double Velocity, Instrument Instrument);

public sealed class Song(string name, double bpm, int beatsPerBar, int bars)
{
    public const double Sr = 44100;
    public string Name { get; } = name;
    public double Bpm { get; } = bpm;
    public int BeatsPerBar { get; } = beatsPerBar;
    public int Bars { get; } = bars;
    public List<Note> Notes { get; } = [];

    /// <summary>Per-instrument mix level and reverb send.</summary>
    public Dictionary<Instrument, (double Gain, double Send)> Mix { get; } = new()
    {
        [Instrument.Pad] = (0.22, 0.5),
        [Instrument.Pluck] = (0.30, 0.35),
        [Instrument.Mallet] = (0.32, 0.4),
        [Instrument.Bass] = (0.45, 0.08),
        [Instrument.Bell] = (0.16, 0.6),
    };

    public double ReverbSize { get; set; } = 0.75;
    public double EchoBeats { get; set; } = 0.75;
    public double EchoSend { get; set; } = 0.18;
    public double PadCutoff { get; set; } = 1300;

    public double SecondsPerBeat => 60.0 / Bpm;
    public int LoopSamples => (int)Math.Round(Bars * BeatsPerBar * SecondsPerBeat * Sr);
    public void Add(double beat, double beats, int midi, double velocity, Instrument inst) => Notes.Add(new(beat, beats, midi, velocity, inst));

    /// <summary>Where a note sits, from −1 (left) to 1 (right).</summary>
    public static double Pan(Note note, int index) => note.Instrument switch
    {
        Instrument.Bass => 0,
        Instrument.Pad => index % 2 == 0 ? -0.45 : 0.45,
        Instrument.Pluck => Math.Clamp((note.Midi - 67) / 14.0, -0.6, 0.6),
        Instrument.Mallet => Math.Clamp((note.Midi - 72) / 18.0, -0.4, 0.4) - 0.1,
        Instrument.Bell => 0.35,
        _ => 0,
    };

    public (double[] Left, double[] Right) Render()
    {
        int n = LoopSamples;
        double[][] dry = [new double[n], new double[n]], send = [new double[n], new double[n]], echoSend = [new double[n], new double[n]];
        for (int k = 0; k < Notes.Count; k++)
        {
            var note = Notes[k];
            var voice = RenderNote(note);
            var (gain, rv) = Mix[note.Instrument];
            int at = (int)Math.Round(note.Beat * SecondsPerBeat * Sr) % n;
            // Equal-power pan, scaled so a centred note keeps its mono level on each side.
            double angle = (Pan(note, k) + 1) * Math.PI / 4;
            double[] side = [Math.Sqrt(2) * DMath.Cos(angle), Math.Sqrt(2) * DMath.Sin(angle)];
            for (int c = 0; c < 2; c++)
            {
                double g = gain * note.Velocity * side[c];
                Buf.Mix(dry[c], voice, at, g, wrap: true);
                Buf.Mix(send[c], voice, at, g * rv, wrap: true);
                if (note.Instrument is Instrument.Pluck or Instrument.Mallet or Instrument.Bell)
                    Buf.Mix(echoSend[c], voice, at, g * EchoSend, wrap: true);
            }
        }

        var master = new double[2][];
        for (int c = 0; c < 2; c++)
        {
            var echo = new Echo(Sr, EchoBeats * SecondsPerBeat * (c == 0 ? 1 : 1.5), 0.35, 2500);
            var echoed = Buf.ProcessLooped(echoSend[c], echo.Process);
            // Both tails hear both sides, so a note panned far left still fills the room.
            var reverbIn = new double[n];
            for (int i = 0; i < n; i++) reverbIn[i] = 0.7 * send[c][i] + 0.3 * send[1 - c][i] + echoed[i] * 0.5;
            var reverb = new Reverb(Sr, ReverbSize, 0.6, spread: c == 0 ? 0 : 23);
            var wet = Buf.ProcessLooped(reverbIn, reverb.Process);
            var mix = new double[n];
            for (int i = 0; i < n; i++) mix[i] = dry[c][i] + echoed[i] + wet[i];
            // Soft top end: nothing bright enough to tire the ear over an hour; rumble below 40 Hz removed.
            var lp = new Svf(Sr); var hp = new OnePole(Sr);
            master[c] = Buf.ProcessLooped(mix, x => hp.HighPass(lp.LowPass(x, 5500), 40), passes: 2);
        }
        return (master[0], master[1]);
    }

    double[] RenderNote(Note note)
    {
        double f = DMath.Midi(note.Midi);
        double hold = note.Beats * SecondsPerBeat;
        return note.Instrument switch
        {
            Instrument.Pad => Voices.Pad(Sr, f, hold, 2.0, PadCutoff, 0.9),
            Instrument.Pluck => Voices.Pluck(Sr, f, Math.Max(hold, 0.4) + 0.8, 0.6),
            Instrument.Mallet => Voices.Mallet(Sr, f, Math.Max(hold, 0.5) + 0.9, 1.6),
            Instrument.Bass => Voices.Bass(Sr, f, hold, 0.35),
            Instrument.Bell => Voices.Bell(Sr, f, 2.5, 0.35, 2.0),
            _ => throw new ArgumentOutOfRangeException(nameof(note)),
        };
    }
}
