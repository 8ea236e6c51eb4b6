using System.Diagnostics;
using Rebound.Engine.Audio;

namespace Rebound.Benchmarks;

/// <summary>
/// Cost of the software mix on the audio thread: one 512-frame block (11.6 ms of sound) with the streamed
/// tune playing and a storm of effects (a new voice every block, up to the four per clip the mixer keeps),
/// against the 11.6 ms of real time the block lasts.
/// </summary>
public static class MixBench
{
    private static readonly string[] EffectNames = ["ray", "ballCollider", "getBall", "getDiamondReward", "add_ball", "bomb_1"];

    public static void Run(bool quick)
    {
        string sounds = Path.Combine(AppContext.BaseDirectory, "assets", "Sounds");
        var effects = EffectNames
            .Select(n => WavReader.Read(File.ReadAllBytes(Path.Combine(sounds, n + ".wav")), n)).ToArray();
        var tune = OggStream.OpenClip(Path.Combine(sounds, "bgm1.ogg"), "bgm1");
        int blocks = quick ? 2000 : 10000;
        Console.WriteLine($"Audio mix, 512-frame blocks at 44.1 kHz stereo (11.6 ms of sound each), {blocks} blocks per case");
        Console.WriteLine($"{"case",-34}{"voices",8}{"median us",12}{"p99 us",10}{"max us",10}{"% of real time",16}");
        Measure("tune alone", tune, [], blocks);
        Measure("tune + a new effect every block", tune, effects, blocks);
    }

    private static void Measure(string name, AudioClip tune, AudioClip[] effects, int blocks)
    {
        var mixer = new AudioMixer(44100);
        mixer.Play(tune, 0.5f, loop: true);
        var block = new float[1024];
        var times = new double[blocks];
        int voices = 0;
        for (int i = 0; i < 200; i++) mixer.Render(block); // warm-up
        for (int i = 0; i < blocks; i++)
        {
            if (effects.Length > 0) mixer.Play(effects[i % effects.Length], 1f, false);
            long t0 = Stopwatch.GetTimestamp();
            mixer.Render(block);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            voices = Math.Max(voices, mixer.Voices.Count);
        }
        Array.Sort(times);
        double median = times[blocks / 2], p99 = times[(int)(blocks * 0.99)], max = times[^1];
        Console.WriteLine($"{name,-34}{voices,8}{median,12:0.0}{p99,10:0.0}{max,10:0.0}{median / (512 / 44.1) / 10,16:0.00}");
    }
}
