// The window's size, place and full-screen state as kept between runs: a small JSON file in the data folder.
// A missing, unreadable or implausible file is ignored (the window opens at its default size).
using System.Text.Json;

namespace Rebound.Engine.MonoGame;

public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int MinSide = 200, MaxSide = 16384;

    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            bool plausible = p.Width is >= MinSide and <= MaxSide && p.Height is >= MinSide and <= MaxSide
                             && Math.Abs(p.X) < MaxSide && Math.Abs(p.Y) < MaxSide;
            return plausible ? p : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"Window placement '{path}' not read: {e.Message}");
            return null;
        }
    }

    public void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(path, JsonSerializer.Serialize(this));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Window placement '{path}' not saved: {e.Message}");
        }
    }
}
