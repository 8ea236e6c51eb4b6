// Entry point: renders every clip and tune and writes them as WAV files into --out.
// Output depends only on this code (seeded noise, portable math), never on time or culture.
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
Parallel.For(0, jobs.Length, i => results[i] = jobs[i]());
foreach (var (name, bytes) in results)
{
    File.WriteAllBytes(Path.Combine(outDir, name + ".wav"), bytes);
    Console.WriteLine($"{name}.wav  {bytes.Length} bytes");
}
return 0;

static (string, byte[]) RenderClip(Clip clip)
{
    var y = clip.Samples;
    Buf.Fade(y, Kit.Sr, 0.002, clip.Name == "ballCollider" ? 0.006 : 0.01);
    Loudness.Normalize(y, Kit.Sr, clip.LoudnessDb);
    return (clip.Name, WavWriter.Encode([y], (int)Kit.Sr));
}

static (string, byte[]) RenderTune(Song song)
{
    var y = LoopSeam.Master(song.Render(), -20, -3);
    return (song.Name, WavWriter.Encode([y], (int)Song.Sr));
}
