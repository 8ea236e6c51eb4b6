/*
 * Turns the argument array into one options object that the entry point and the launcher read.
 * Parse walks the arguments once from left to right, and an option that needs a value pulls the
 * next argument itself, so a repeated option keeps its last value. The first bad or unknown option
 * ends the walk with Error set and the remaining arguments unread, so callers check Error first.
 */
using System.Globalization;

/// <summary>The desktop game's command-line options.</summary>
public sealed class CommandLine
{
    public const string Usage =
        "Usage: Rebound [--size WxH] [--fullscreen] [--fps] [--data-dir DIR] [--frames N]\n" +
        "               [--screenshot FILE --after-frames N] [--gallery] [--level N] [--mode M]\n" +
        "               [--headless --autoplay --level N --mode Normal|Infinite|Hundred --seed S]\n" +
        "               [--backend URL]";

    public int Width = 540;
    public int Height = 960;
    public bool Fullscreen;
    public bool ShowFps;
    public string? DataDir;
    /// <summary>
    /// Null when the option was not given: a headless run then takes 60 frames, and the window host
    /// receives null.
    /// </summary>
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
    public bool ShowHelp;
    /// <summary>--backend URL: the backend for configuration, reports, events and cash rewards.</summary>
    public string? Backend;
    public string? Error;

    public static CommandLine Parse(string[] args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so a value is not read again as an option; null once
            // the arguments run out.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            // A missing value (null) fails just like malformed text, and a failure leaves 0 in the
            // target field.
            bool Int(string? s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
            switch (a)
            {
                case "--size":
                {
                    var s = Next()?.Split('x', 'X');
                    // "800x600" gives 800 by 600; "800" has only one part and "63x600" is under
                    // the minimum of 64, so both are refused.
                    if (s is not { Length: 2 } || !Int(s[0], out o.Width) || !Int(s[1], out o.Height) || o.Width < 64 || o.Height < 64)
                        return o.Fail("--size takes WIDTHxHEIGHT, e.g. 540x960");
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--fps": o.ShowFps = true; break;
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
                    // The match is case-sensitive, and the launcher later hands this text to
                    // Enum.Parse, so a name added here must also be a GameMode member.
                    if (o.Mode is not ("Normal" or "Infinite" or "Hundred")) return o.Fail("--mode takes Normal, Infinite or Hundred");
                    o.StartGiven = true;
                    break;
                case "--seed": if (!Int(Next(), out o.Seed)) return o.Fail("--seed takes a number"); break;
                case "--backend": o.Backend = Next(); if (string.IsNullOrEmpty(o.Backend)) return o.Fail("--backend takes a URL"); break;
                // The walk goes on, so a bad option after --help still ends in an error.
                case "-h" or "--help": o.ShowHelp = true; break;
                default: return o.Fail($"Unknown option '{a}'.");
            }
        }
        return o;
    }

    private CommandLine Fail(string message) { Error = message; return this; }
}
