// Musical effects: the diamond chime, the start jingle, the win fanfare and the lose phrase.
using SoundGen.Dsp;
using static SoundGen.Clips.Kit;

namespace SoundGen.Clips;

public static class Jingles
{
    /// <summary>Diamond: two FM bell strikes a fifth apart (E6, B6) with a soft octave sparkle.</summary>
    public static Clip DiamondReward()
    {
        var y = Buf.Seconds(Sr, 0.75);
        Buf.Mix(y, Voices.Bell(Sr, DMath.Midi(88), 0.6, 0.7), 0, 0.7);
        Buf.Mix(y, Voices.Bell(Sr, DMath.Midi(95), 0.6, 0.7), At(0.07), 0.8);
        Buf.Mix(y, Voices.Bell(Sr, DMath.Midi(100), 0.45, 0.4, 2.0), At(0.14), 0.3);
        LowPass(y, 9000);
        AddReverb(y, 0.25, 0.4);
        return new Clip("getDiamondReward", y, Standard);
    }

    /// <summary>Start: a rising C major arpeggio on plucks ending on a ringing bell-topped C6.</summary>
    public static Clip GameStart()
    {
        var y = Buf.Seconds(Sr, 1.1);
        int[] notes = [72, 76, 79];
        for (int k = 0; k < notes.Length; k++)
            Buf.Mix(y, Voices.Pluck(Sr, DMath.Midi(notes[k]), 0.3), At(0.11 * k), 0.7);
        Buf.Mix(y, Voices.Pluck(Sr, DMath.Midi(84), 0.7), At(0.33), 0.8);
        Buf.Mix(y, Voices.Bell(Sr, DMath.Midi(84), 0.7, 0.5, 2.0), At(0.33), 0.35);
        Buf.Mix(y, Voices.Bass(Sr, DMath.Midi(48), 0.35, 0.3), At(0.33), 0.6);
        AddReverb(y, 0.25);
        return new Clip("gamestart", y, Standard);
    }

    /// <summary>Win: a brass pickup G4-C5-E5-G5, a turn, and a held C major chord with bell sparkle.</summary>
    public static Clip Win()
    {
        var y = Buf.Seconds(Sr, 2.6);
        (int note, double start, double len)[] lead =
            [(67, 0.0, 0.13), (72, 0.15, 0.13), (76, 0.30, 0.13), (79, 0.45, 0.4), (76, 0.9, 0.13), (79, 1.05, 1.0)];
        foreach (var (note, start, len) in lead)
            Buf.Mix(y, Voices.Brass(Sr, DMath.Midi(note), len, 0.15), At(start), 0.55);
        foreach (int note in new[] { 60, 64, 67 })
            Buf.Mix(y, Voices.Brass(Sr, DMath.Midi(note), 0.95, 0.25), At(1.05), 0.25);
        Buf.Mix(y, Voices.Bass(Sr, DMath.Midi(48), 0.95, 0.3), At(1.05), 0.6);
        Buf.Mix(y, Voices.Bell(Sr, DMath.Midi(91), 1.0, 0.4, 2.0), At(1.05), 0.25);
        Buf.Mix(y, Voices.Bell(Sr, DMath.Midi(96), 0.9, 0.3, 2.0), At(1.2), 0.15);
        LowPass(y, 7000);
        AddReverb(y, 0.3, 0.5);
        return new Clip("win", y, Standard);
    }

    /// <summary>Lose: a mellow falling line G4-F#4-F4 settling on E4 that sags a semitone as it fades.</summary>
    public static Clip Lose()
    {
        var y = Buf.Seconds(Sr, 2.1);
        (int note, double start, double len, double bend)[] line =
            [(67, 0.0, 0.28, 0), (66, 0.32, 0.28, 0), (65, 0.64, 0.28, 0), (64, 0.96, 0.8, -1)];
        foreach (var (note, start, len, bend) in line)
            Buf.Mix(y, Voices.Brass(Sr, DMath.Midi(note), len, 0.2, bend), At(start), 0.6);
        foreach (int note in new[] { 40, 47 })
            Buf.Mix(y, Voices.Bass(Sr, DMath.Midi(note), 0.8, 0.3), At(0.96), 0.35);
        LowPass(y, 3000);
        AddReverb(y, 0.25, 0.5);
        return new Clip("lose", y, Standard);
    }
}
