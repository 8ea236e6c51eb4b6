using System.Numerics;

namespace Rebound.Engine.Rendering;

/// <summary>The screen the game is drawn on: its size in pixels, its pixel density and the renderer.</summary>
public static class Screen
{
    public static Vector2 Size { get; private set; } = new(1080, 1920);
    public static int Width => (int)Size.X;
    public static int Height => (int)Size.Y;
    /// <summary>Device pixels per logical pixel (2 on a high-DPI display).</summary>
    public static float PixelDensity { get; set; } = 1f;
    public static IRenderer? Renderer { get; private set; }
    /// <summary>Raised after the size changes (window resized).</summary>
    public static event Action? SizeChanged;

    public static void Configure(Vector2 size, IRenderer? renderer)
    {
        Renderer = renderer;
        Resize(size);
    }

    public static void Resize(Vector2 size)
    {
        if (size == Size) return;
        Size = size;
        if (World.Current != null) World.Current.Input.ScreenSize = size;
        SizeChanged?.Invoke();
    }
}
