// A loop of notes on a fixed tempo grid, rendered so the end flows into the start: note tails and
// reverb/echo tails that run past the last bar are wrapped around onto the first bars.
using SoundGen.Dsp;

namespace SoundGen.Music;

public enum Instrument { Pad, Pluck, Mallet, Bass, Bell }

public sealed record Note(double Beat, double Beats, int Midi, double Velocity, Instrument Instrument);

public sealed class Song(string name, double bpm, int beatsPerBar, int bars)
{
    public const double Sr = 22050;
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

    public double[] Render()
    {
        int n = LoopSamples;
        var dry = new double[n];
        var send = new double[n];
        var echoSend = new double[n];
        foreach (var note in Notes)
        {
            var voice = RenderNote(note);
            var (gain, rv) = Mix[note.Instrument];
            int at = (int)Math.Round(note.Beat * SecondsPerBeat * Sr) % n;
            double g = gain * note.Velocity;
            Buf.Mix(dry, voice, at, g, wrap: true);
            Buf.Mix(send, voice, at, g * rv, wrap: true);
            if (note.Instrument is Instrument.Pluck or Instrument.Mallet or Instrument.Bell)
                Buf.Mix(echoSend, voice, at, g * EchoSend, wrap: true);
        }

        var echo = new Echo(Sr, EchoBeats * SecondsPerBeat, 0.35, 2500);
        var echoed = Buf.ProcessLooped(echoSend, echo.Process);
        for (int i = 0; i < n; i++) send[i] += echoed[i] * 0.5;
        var reverb = new Reverb(Sr, ReverbSize, 0.6);
        var wet = Buf.ProcessLooped(send, reverb.Process);

        var master = new double[n];
        for (int i = 0; i < n; i++) master[i] = dry[i] + echoed[i] + wet[i];

        // Soft top end: nothing bright enough to tire the ear over an hour; rumble below 40 Hz removed.
        var lp = new Svf(Sr); var hp = new OnePole(Sr);
        master = Buf.ProcessLooped(master, x => hp.HighPass(lp.LowPass(x, 5500), 40), passes: 2);
        return master;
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
