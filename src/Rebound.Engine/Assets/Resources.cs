namespace Rebound.Engine.Assets;

/// <summary>
/// Resources by path, without extension: files under the asset root ("map/mapdata1", "Configs/AppConfig")
/// and code templates registered under a path ("UI/MainGameWindow", "Prefabs/Ball"). A missing resource
/// yields null, never an exception. The templates and the root are the current world's.
/// </summary>
public static class Resources
{
    private static readonly WorldLocal<Dictionary<string, Template>> templateTable = new(static () => new(StringComparer.Ordinal));
    private static readonly string[] textExtensions = [".txt", ".json", ".csv", ".bytes", ""];
    private static readonly Lazy<string> defaultRoot = new(FindDefaultRoot);
    private static readonly WorldLocal<string?> root = new();

    private static Dictionary<string, Template> templates => templateTable.Value;

    /// <summary>The asset root: "assets" next to the executable unless set.</summary>
    public static string Root { get => root.Value ?? defaultRoot.Value; set => root.Value = value; }

    private static string FindDefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("REBOUND_ASSETS");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        // Running from a source checkout (tests, tools): walk up to the repo's assets folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(System.IO.Path.Combine(dir.FullName, "Rebound.slnx"))) return candidate;
        }
        return beside;
    }

    public static void RegisterTemplate(string path, Func<Transform?, SceneObject> build) =>
        templates[path] = new Template(path, build);

    public static void RegisterTemplate(Template template) => templates[template.Path] = template;

    public static Template? LoadTemplate(string path) => templates.TryGetValue(path, out var t) ? t : null;

    public static bool HasTemplate(string path) => templates.ContainsKey(path);

    /// <summary>Instantiates a registered template, or returns null (with a warning) when none is registered.</summary>
    public static SceneObject? Instantiate(string path, Transform? parent = null)
    {
        var t = LoadTemplate(path);
        if (t == null) { Log.Warning($"No template at '{path}'."); return null; }
        return t.Instantiate(parent);
    }

    /// <summary>The full file path of a resource, trying the given extensions in order; null when absent.</summary>
    public static string? Locate(string path, IEnumerable<string> extensions)
    {
        if (!IsSafeRelative(path)) return null;
        foreach (var ext in extensions)
        {
            var full = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public static string? LoadText(string path)
    {
        var full = Locate(path, textExtensions);
        if (full == null) return null;
        try { return File.ReadAllText(full); }
        catch (IOException e) { Log.Warning($"Could not read '{path}': {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Log.Warning($"Could not read '{path}': {e.Message}"); return null; }
    }

    public static byte[]? LoadBytes(string path, params string[] extensions)
    {
        var full = Locate(path, extensions.Length == 0 ? textExtensions : extensions);
        if (full == null) return null;
        try { return File.ReadAllBytes(full); }
        catch (IOException e) { Log.Warning($"Could not read '{path}': {e.Message}"); return null; }
    }

    public static bool Exists(string path, params string[] extensions) =>
        Locate(path, extensions.Length == 0 ? textExtensions : extensions) != null;

    // Paths come from level tables and configuration: keep them inside the asset root.
    private static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrEmpty(path) || System.IO.Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }
}
