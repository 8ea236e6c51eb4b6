// Entry point: renders every clip and tune; effects are written as WAV files, tunes as stereo Ogg Vorbis
// (encoded by oggenc from vorbis-tools with a fixed stream serial) into --out.
// Output depends only on this code (seeded noise, portable math), never on time or culture.
using System.Diagnostics;
using SoundGen;
using SoundGen.Clips;
using SoundGen.Dsp;
using SoundGen.Music;

string outDir = "assets/Sounds";
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
    else { Console.Error.WriteLine("usage: SoundGen [--out DIR]"); return 2; }
}
Directory.CreateDirectory(outDir);

Func<Clip>[] clips =
[
    UiClips.Click, UiClips.BallCollider, ActionClips.Ray, UiClips.GetBall, Jingles.DiamondReward,
    UiClips.TimeWarn, UiClips.AddBall, ActionClips.Rocket, ActionClips.Bomb, ActionClips.TimeBack,
    ActionClips.ShipFly, Jingles.GameStart, Jingles.Win, Jingles.Lose,
];
Func<Song>[] tunes = [Tunes.Bgm1, Tunes.Bgm2, Tunes.Bgm3];

var jobs = clips.Select(make => (Func<(string, byte[])>)(() => RenderClip(make())))
    .Concat(tunes.Select(make => (Func<(string, byte[])>)(() => RenderTune(make()))))
    .ToArray();
var results = new (string Name, byte[] Bytes)[jobs.Length];
int done = 0;
Parallel.For(0, jobs.Length, i =>
{
    results[i] = jobs[i]();
    Console.Error.WriteLine($"[{Interlocked.Increment(ref done)}/{jobs.Length}] rendered {results[i].Name}");
});
foreach (var (name, bytes) in results)
{
    if (name.StartsWith("bgm", StringComparison.Ordinal))
    {
        // A tune is written as Ogg only; a WAV of the same name left from an older run would be loaded instead.
        File.Delete(Path.Combine(outDir, name + ".wav"));
        Encode(bytes, Path.Combine(outDir, name + ".ogg"));
        Console.WriteLine($"{name}.ogg  {new FileInfo(Path.Combine(outDir, name + ".ogg")).Length} bytes");
    }
    else
    {
        File.WriteAllBytes(Path.Combine(outDir, name + ".wav"), bytes);
        Console.WriteLine($"{name}.wav  {bytes.Length} bytes");
    }
}
return 0;

static (string, byte[]) RenderClip(Clip clip)
{
    var y = clip.Samples;
    // Below 20 Hz nothing is heard, but a lopsided thump leaves a slow swell there that many copies add up.
    Kit.HighPass(y, 20);
    Buf.Fade(y, Kit.Sr, 0.002, clip.Name == "ballCollider" ? 0.006 : 0.01);
    Buf.RemoveDc(y); // after the fades, which shift the mean; it leaves the ends on zero
    Loudness.Normalize(y, Kit.Sr, clip.LoudnessDb);
    return (clip.Name, WavWriter.Encode([y], (int)Kit.Sr));
}

static (string, byte[]) RenderTune(Song song)
{
    var (l, r) = LoopSeam.Master(song.Render(), -20, -3);
    return (song.Name, WavWriter.Encode([l, r], (int)Song.Sr));
}

// Quality 5 (about 160 kbit/s for this material); a fixed serial makes the file the same on every run.
static void Encode(byte[] wav, string ogg)
{
    string tmp = Path.Combine(Path.GetTempPath(), $"soundgen-{Environment.ProcessId}-{Path.GetFileNameWithoutExtension(ogg)}.wav");
    File.WriteAllBytes(tmp, wav);
    try
    {
        var start = new ProcessStartInfo("oggenc") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-Q", "-q", "5", "--serial", "20261224", "--discard-comments", "-o", ogg, tmp }) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("oggenc did not start");
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"oggenc failed ({p.ExitCode}): {err}");
    }
    catch (System.ComponentModel.Win32Exception)
    {
        throw new InvalidOperationException("oggenc is missing: install vorbis-tools (apt-get install vorbis-tools)");
    }
    finally { File.Delete(tmp); }
}
