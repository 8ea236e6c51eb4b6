// The background tunes: chord charts, instrumentation and seeds. Each chart's last bar is a
// dominant or suspended chord that resolves into bar one, so the loop point sounds like a cadence.
using static SoundGen.Music.Chord;

namespace SoundGen.Music;

public static class Tunes
{
    static readonly (double, double)[][] Rhythms44 =
    [
        [(0, 1.5), (1.5, 0.5), (2, 2)],
        [(0, 1), (1, 1), (2, 1), (3, 1)],
        [(0, 2), (2, 1), (3, 1)],
        [(1, 1), (2, 1), (3, 1)],
        [(0, 1), (1, 0.5), (1.5, 0.5), (2, 2)],
        [(0, 3)],
    ];

    static readonly (double, double)[][] Rhythms34 =
    [
        [(0, 2), (2, 1)],
        [(0, 1), (1, 1), (2, 1)],
        [(0, 1.5), (1.5, 0.5), (2, 1)],
        [(1, 1), (2, 1)],
        [(0, 3)],
    ];

    /// <summary>F major, 80 BPM, 16 bars (48 s): warm pads, a mallet arpeggio and a soft bell melody.</summary>
    public static Song Bgm1()
    {
        var song = new Song("bgm1", 80, 4, 16);
        Chord[] chart =
        [
            Maj7(53), Min7(57), Maj7(58), Add9(48),
            Maj7(53), Min7(50), Min7(55), Sus4(48),
            Min7(50), Min7(57), Maj7(58), Maj7(53),
            Min7(55), Min7(57), Maj7(58), Dom7(48),
        ];
        var a = new Arranger(song, chart, Scale.MajorPentatonic(65), 0xB61);
        a.Pads(53, 4);
        a.Bass(36);
        a.Arpeggio(Instrument.Mallet, 65, [0, -1, 2, 1, -1, 3, 2, -1], 0.5, 0.8);
        a.Melody(Instrument.Bell, "ABAC", Rhythms44, 77, 5, 0.9);
        return song;
    }

    /// <summary>D major waltz, 84 BPM 3/4, 24 bars (51 s): plucked arpeggios under a mallet tune.</summary>
    public static Song Bgm2()
    {
        var song = new Song("bgm2", 84, 3, 24) { EchoBeats = 1.5, PadCutoff = 1100 };
        song.Mix[Instrument.Pad] = (0.16, 0.5);
        Chord[] chart =
        [
            Maj7(50), Maj7(50), Min7(59), Min7(59), Maj7(55), Maj7(55), Sus4(57), Maj(57),
            Maj7(50), Maj7(50), Min7(54), Min7(54), Maj7(55), Min7(52), Sus4(57), Maj(57),
            Min7(59), Min7(54), Maj7(55), Maj7(50), Min7(52), Min7(54), Maj7(55), Dom7(57),
        ];
        var a = new Arranger(song, chart, Scale.MajorPentatonic(62), 0xB62);
        a.Pads(50, 3);
        a.Bass(38);
        a.Arpeggio(Instrument.Pluck, 62, [0, 2, 3, 1, 2, 3], 0.5, 0.7);
        a.Melody(Instrument.Mallet, "ABACAD", Rhythms34, 74, 5, 0.95);
        return song;
    }

    /// <summary>A minor, 70 BPM, 12 bars (41 s): slow and dreamy, pads and bells over a pluck pulse.</summary>
    public static Song Bgm3()
    {
        var song = new Song("bgm3", 70, 4, 12) { ReverbSize = 0.85, EchoBeats = 1.0, PadCutoff = 1000 };
        Chord[] chart =
        [
            Min9(57), Maj7(53), Maj7(48), Add9(55),
            Min9(57), Maj7(53), Min7(50), Sus4(52),
            Maj7(53), Add9(55), Min7(52), Dom7(52),
        ];
        var a = new Arranger(song, chart, new Scale(57, [0, 3, 5, 7, 10]), 0xB63);
        a.Pads(52, 4);
        a.Bass(33);
        a.Arpeggio(Instrument.Pluck, 57, [0, 1, 2, 1], 1.0, 0.6);
        a.Melody(Instrument.Mallet, "ABAC", Rhythms44, 72, 4, 0.9);
        a.Melody(Instrument.Bell, "CBCA", Rhythms44, 81, 3, 0.5);
        return song;
    }
}
