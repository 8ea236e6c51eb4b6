using System.Numerics;

namespace Rebound.Engine.Rendering;

/// <summary>The screen the game is drawn on: its size in pixels, its pixel density and the renderer (the current world's).</summary>
public static class Screen
{
    /// <summary>One world's screen.</summary>
    private sealed class State
    {
        public Vector2 Size = new(1080, 1920);
        public float PixelDensity = 1f;
        public IRenderer? Renderer;
        public Action? SizeChanged;
    }

    private static State Current => WorldServices.Ambient.Get<State>();

    public static Vector2 Size { get => Current.Size; private set => Current.Size = value; }
    public static int Width => (int)Size.X;
    public static int Height => (int)Size.Y;
    /// <summary>Device pixels per logical pixel (2 on a high-DPI display).</summary>
    public static float PixelDensity { get => Current.PixelDensity; set => Current.PixelDensity = value; }
    public static IRenderer? Renderer { get => Current.Renderer; private set => Current.Renderer = value; }
    /// <summary>Raised after the size changes (window resized).</summary>
    public static event Action? SizeChanged
    {
        add => Current.SizeChanged += value;
        remove => Current.SizeChanged -= value;
    }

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
        Current.SizeChanged?.Invoke();
    }
}
