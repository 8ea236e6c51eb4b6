using System.Globalization;

/// <summary>The desktop game's command-line options.</summary>
public sealed class CommandLine
{
    public const string Usage =
        "Usage: Rebound [--size WxH] [--fullscreen] [--fps] [--data-dir DIR] [--frames N]\n" +
        "               [--screenshot FILE --after-frames N] [--gallery] [--level N] [--mode M]\n" +
        "               [--headless --autoplay --level N --mode Normal|Infinite|Hundred --seed S [--fps F] [--rounds N] [--record FILE]]\n" +
        "               [--record FILE] [--replay FILE [--headless [--fps F]]]\n" +
        "               [--headless --soak --games N --seed S]";

    public int Width = 540;
    public int Height = 960;
    public bool Fullscreen;
    public bool ShowFps;
    /// <summary>The display rate a headless run simulates (frames per second); null: 60.</summary>
    public float? SimulatedFps;
    /// <summary>Where an autoplayed endless game stops (rounds); null: the runner's own cap.</summary>
    public int? MaxRounds;
    /// <summary>Record the game into this file (its shots and their fixed steps).</summary>
    public string? RecordPath;
    /// <summary>Play this recorded game back, in the window or headless.</summary>
    public string? ReplayPath;
    public string? DataDir;
    public int? Frames;
    public string? Screenshot;
    public int AfterFrames = 30;
    public bool Gallery;
    public bool Headless;
    public bool Autoplay;
    public int Level = 1;
    public string Mode = "Normal";
    public int Seed = 1;
    /// <summary>True when --level or --mode was given: the window starts that game instead of level select.</summary>
    public bool StartGiven;
    // The soak: many seeded games played against the game's invariants.
    public bool Soak;
    public int Games = 20;

    public bool ShowHelp;
    public string? Error;

    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            bool Int(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
            switch (a)
            {
                case "--size":
                {
                    var s = Next()?.Split('x', 'X');
                    if (s is not { Length: 2 } || !Int(s[0], out o.Width) || !Int(s[1], out o.Height) || o.Width < 64 || o.Height < 64)
                        return o.Fail("--size takes WIDTHxHEIGHT, e.g. 540x960");
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--fps":
                    // A number after it is the display rate a headless run simulates; alone it shows the frame counter.
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        if (!float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var rate) || !(rate >= 1 && rate <= 1000))
                            return o.Fail("--fps takes a display rate between 1 and 1000, e.g. 144");
                        o.SimulatedFps = rate;
                    }
                    else o.ShowFps = true;
                    break;
                case "--data-dir": o.DataDir = Next() ?? ""; if (o.DataDir == "") return o.Fail("--data-dir takes a folder"); break;
                case "--frames": if (!Int(Next(), out var f) || f < 1) return o.Fail("--frames takes a positive number"); o.Frames = f; break;
                case "--screenshot": o.Screenshot = Next(); if (string.IsNullOrEmpty(o.Screenshot)) return o.Fail("--screenshot takes a file"); break;
                case "--after-frames": if (!Int(Next(), out o.AfterFrames) || o.AfterFrames < 1) return o.Fail("--after-frames takes a positive number"); break;
                case "--gallery": o.Gallery = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--level": if (!Int(Next(), out o.Level) || o.Level < 1) return o.Fail("--level takes a level number"); o.StartGiven = true; break;
                case "--mode":
                    o.Mode = Next() ?? "";
                    if (o.Mode is not ("Normal" or "Infinite" or "Hundred")) return o.Fail("--mode takes Normal, Infinite or Hundred");
                    o.StartGiven = true;
                    break;
                case "--seed": if (!Int(Next(), out o.Seed)) return o.Fail("--seed takes a number"); break;
                // Seeded autoplay at a simulated display rate, recorded games.
                case "--record": o.RecordPath = Next(); if (string.IsNullOrEmpty(o.RecordPath)) return o.Fail("--record takes a file"); break;
                case "--replay": o.ReplayPath = Next(); if (string.IsNullOrEmpty(o.ReplayPath)) return o.Fail("--replay takes a file"); break;
                case "--rounds": if (!Int(Next(), out var rounds) || rounds < 1) return o.Fail("--rounds takes a positive number"); o.MaxRounds = rounds; break;
                // The soak.
                case "--soak": o.Soak = true; break;
                case "--games": if (!Int(Next(), out o.Games) || o.Games < 1) return o.Fail("--games takes a positive number"); break;

                case "-h" or "--help": o.ShowHelp = true; break;
                default: return o.Fail($"Unknown option '{a}'.");
            }
        }
        return o;
    }

    private CommandLine Fail(string message) { Error = message; return this; }
}
