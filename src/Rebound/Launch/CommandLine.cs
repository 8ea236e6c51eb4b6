using System.Globalization;

/// <summary>The desktop game's command-line options.</summary>
public sealed class CommandLine
{
    public const string Usage =
        "Usage: Rebound [--size WxH] [--fullscreen] [--fps] [--data-dir DIR] [--frames N]\n" +
        "               [--screenshot FILE --after-frames N] [--gallery] [--level N] [--mode M]\n" +
        "               [--headless --autoplay --level N --mode Normal|Infinite|Hundred --seed S [--fps F] [--rounds N] [--record FILE]]\n" +
        "               [--tour --out DIR [--size WxH]] [--headless --check-layout --size WxH]\n" +
        "               [--headless --soak --games N --seed S]\n" +
        "               [--headless --autoplay --levels A-B --mode M --seed S] [--no-frame-cap] [--redraw-all]\n" +
        "               [--bot casual|skilled|perfect]\n" +
        "               [--lang zh|en|ja|pt|ko]\n" +
        "               [--record FILE] [--replay FILE [--headless [--fps F]]]\n" +
        "               [--backend URL]";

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
    /// <summary>--levels A-B: the headless autoplay plays every level from A to B in one process.</summary>
    public int? LevelsFrom, LevelsTo;
    /// <summary>--no-frame-cap: draw as fast as the machine allows (to measure the cost of a frame).</summary>
    public bool NoFrameCap;
    /// <summary>--redraw-all: draw every frame whole, changed or not (to measure what the kept canvas saves).</summary>
    public bool RedrawAll;
    /// <summary>How the autoplay aims: casual, skilled or perfect.</summary>
    public string Bot = "perfect";

    /// <summary>The language for this run (a language number), over the stored choice and the device's; null keeps them.</summary>
    public int? Language;
    /// <summary>True when --level or --mode was given: the window starts that game instead of level select.</summary>
    public bool StartGiven;
    // The soak: many seeded games played against the game's invariants.
    public bool Soak;
    public int Games = 20;

    public bool ShowHelp;

    // The window's kept size and place, the screen tour and the layout check.
    /// <summary>True when --size was given: the window opens at that size instead of the one it had last time.</summary>
    public bool SizeGiven;
    public bool Tour;
    public string? OutDir;
    public bool CheckLayout;

    /// <summary>--backend URL: the backend for configuration, reports, events and cash rewards.</summary>
    public string? Backend;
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
                    o.SizeGiven = true;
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
                case "--levels":
                {
                    var r = Next()?.Split('-');
                    if (r is not { Length: 2 } || !Int(r[0], out var lf) || !Int(r[1], out var lt) || lf < 1 || lt < lf)
                        return o.Fail("--levels takes FIRST-LAST, e.g. 1-200");
                    o.LevelsFrom = lf; o.LevelsTo = lt; o.StartGiven = true;
                    break;
                }
                case "--no-frame-cap": o.NoFrameCap = true; break;
                case "--redraw-all": o.RedrawAll = true; break;
                case "--seed": if (!Int(Next(), out o.Seed)) return o.Fail("--seed takes a number"); break;
                // Seeded autoplay at a simulated display rate, recorded games.
                case "--record": o.RecordPath = Next(); if (string.IsNullOrEmpty(o.RecordPath)) return o.Fail("--record takes a file"); break;
                case "--replay": o.ReplayPath = Next(); if (string.IsNullOrEmpty(o.ReplayPath)) return o.Fail("--replay takes a file"); break;
                case "--rounds": if (!Int(Next(), out var rounds) || rounds < 1) return o.Fail("--rounds takes a positive number"); o.MaxRounds = rounds; break;
                // The soak.
                case "--soak": o.Soak = true; break;
                case "--games": if (!Int(Next(), out o.Games) || o.Games < 1) return o.Fail("--games takes a positive number"); break;

                case "--bot":
                    o.Bot = Next() ?? "";
                    if (BotProfile.Find(o.Bot) == null) return o.Fail("--bot takes casual, skilled or perfect");
                    break;
                case "--lang":
                {
                    int number = tavo.LanguageLocalizationManager.NumberOfCode(Next());
                    if (number < 0) return o.Fail("--lang takes zh, en, ja, pt or ko");
                    o.Language = number;
                    break;
                }
                case "--backend": o.Backend = Next(); if (string.IsNullOrEmpty(o.Backend)) return o.Fail("--backend takes a URL"); break;
                case "-h" or "--help": o.ShowHelp = true; break;
                case "--tour": o.Tour = true; break;
                case "--out": o.OutDir = Next() ?? ""; if (o.OutDir == "") return o.Fail("--out takes a folder"); break;
                case "--check-layout": o.CheckLayout = true; break;
                default: return o.Fail($"Unknown option '{a}'.");
            }
        }
        if (o.Tour && o.OutDir == null) return o.Fail("--tour needs --out DIR");
        return o;
    }

    private CommandLine Fail(string message) { Error = message; return this; }
}
