using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

/// <summary>
/// A recorded game: the build that played it, the level, mode and seed it started from, and every shot with
/// the fixed step it was fired before (counted from the game's start) and the point it aimed at, and the
/// screen size the field was laid out for (the field's bounds follow it, so a replay uses the same), and the
/// player's other inputs (props, recalls, pauses, second-chance choices) with their step and the number of
/// shots fired before them. The end line holds the step the recording stopped after and the play-state hash
/// there. Saved as a short text file.
/// </summary>
public sealed class GameRecord
{
    public const string Header = "rebound-replay 1";

    public readonly record struct Shot(long Step, Vector2 Target);

    /// <summary>An input other than a shot: taken before step <paramref name="Step"/>, after <paramref name="ShotsBefore"/> shots.</summary>
    public readonly record struct Input(long Step, GameInputKind Kind, int Arg, int ShotsBefore);

    public string Version { get; init; } = BuildVersion;
    public int Level { get; init; } = 1;
    public GameMode Mode { get; init; } = GameMode.Normal;
    public int Seed { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public List<Shot> Shots { get; } = new();
    public List<Input> Inputs { get; } = new();
    public long EndStep { get; set; } = -1;
    public string? EndHash { get; set; }

    /// <summary>The build this game is: its version and the commit it was built from.</summary>
    public static string BuildVersion { get; } =
        typeof(GameRecord).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameRecord).Assembly.GetName().Version?.ToString() ?? "unknown";

    public string Write()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(Header);
        sb.AppendLine("version " + Version);
        sb.AppendLine("level " + Level.ToString(c));
        sb.AppendLine("mode " + Mode);
        sb.AppendLine("seed " + Seed.ToString(c));
        sb.AppendLine(string.Format(c, "screen {0} {1}", ScreenWidth, ScreenHeight));
        foreach (var s in Shots)
            sb.AppendLine(string.Format(c, "shot {0} {1:R} {2:R}", s.Step, s.Target.X, s.Target.Y));
        foreach (var i in Inputs)
            sb.AppendLine(string.Format(c, "input {0} {1} {2} {3}", i.Step, i.Kind, i.Arg, i.ShotsBefore));
        if (EndStep >= 0) sb.AppendLine(string.Format(c, "end {0} {1}", EndStep, EndHash));
        return sb.ToString();
    }

    public void Save(string path) => File.WriteAllText(path, Write());

    /// <summary>Reads a record; a file that is not one throws <see cref="FormatException"/> naming the line.</summary>
    public static GameRecord Parse(string text)
    {
        var c = CultureInfo.InvariantCulture;
        var lines = text.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0] != Header) throw new FormatException("not a Rebound replay (the first line is not \"" + Header + "\")");
        string version = "", mode = "";
        int level = -1, seed = 0, width = 0, height = 0;
        bool haveSeed = false;
        var shots = new List<Shot>();
        var inputs = new List<Input>();
        long endStep = -1;
        string? endHash = null;
        for (int i = 1; i < lines.Length; i++)
        {
            var parts = lines[i].Split(' ');
            bool ok = parts[0] switch
            {
                "version" => parts.Length == 2 && (version = parts[1]) != "",
                "level" => parts.Length == 2 && int.TryParse(parts[1], NumberStyles.Integer, c, out level) && level >= 1,
                "mode" => parts.Length == 2 && (mode = parts[1]) != "",
                "seed" => parts.Length == 2 && (haveSeed = int.TryParse(parts[1], NumberStyles.Integer, c, out seed)),
                "screen" => parts.Length == 3 && int.TryParse(parts[1], NumberStyles.Integer, c, out width) && width >= 64
                            && int.TryParse(parts[2], NumberStyles.Integer, c, out height) && height >= 64,
                "shot" => parts.Length == 4 && long.TryParse(parts[1], NumberStyles.Integer, c, out var step) && step >= 0
                          && float.TryParse(parts[2], NumberStyles.Float, c, out var x) && float.TryParse(parts[3], NumberStyles.Float, c, out var y)
                          && float.IsFinite(x) && float.IsFinite(y) && (shots.Count == 0 || shots[^1].Step <= step)
                          && Add(shots, new Shot(step, new Vector2(x, y))),
                "input" => parts.Length == 5 && long.TryParse(parts[1], NumberStyles.Integer, c, out var inputStep) && inputStep >= 0
                           && Enum.TryParse<GameInputKind>(parts[2], false, out var kind) && Enum.IsDefined(kind)
                           && int.TryParse(parts[3], NumberStyles.Integer, c, out var arg)
                           && int.TryParse(parts[4], NumberStyles.Integer, c, out var before) && before >= 0
                           && (inputs.Count == 0 || inputs[^1].Step <= inputStep && inputs[^1].ShotsBefore <= before)
                           && Add(inputs, new Input(inputStep, kind, arg, before)),
                "end" => parts.Length == 3 && long.TryParse(parts[1], NumberStyles.Integer, c, out endStep) && endStep >= 0 && (endHash = parts[2]) != "",
                _ => false,
            };
            if (!ok) throw new FormatException($"line {i + 1} of the replay is not understood: \"{lines[i]}\"");
        }
        if (version == "" || level < 1 || !haveSeed || width == 0 || !Enum.TryParse<GameMode>(mode, false, out var m))
            throw new FormatException("the replay lacks its version, level, mode, seed or screen size");
        var r = new GameRecord
        {
            Version = version, Level = level, Mode = m, Seed = seed, ScreenWidth = width, ScreenHeight = height,
            EndStep = endStep, EndHash = endHash,
        };
        r.Shots.AddRange(shots);
        r.Inputs.AddRange(inputs);
        return r;
    }

    private static bool Add<T>(List<T> list, T item) { list.Add(item); return true; }

    public static GameRecord Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Null when this build can replay the record; otherwise the message that says why not.</summary>
    public string? RefusalForThisBuild() => Version == BuildVersion ? null
        : $"This replay was recorded by build {Version}; this is build {BuildVersion}. A replay only plays back on the build that recorded it.";
}
