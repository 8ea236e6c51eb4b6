// Copies the back buffer into a PixelBuffer (opaque) and writes it as PNG.
using Microsoft.Xna.Framework.Graphics;
using Rebound.Engine.Rendering.Procedural;
using XColor = Microsoft.Xna.Framework.Color;

namespace Rebound.Engine.MonoGame;

public static class Screenshot
{
    public static PixelBuffer Capture(GraphicsDevice device)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        var data = new XColor[w * h];
        device.GetBackBufferData(data);
        var image = new PixelBuffer(w, h);
        var dst = image.Rgba;
        for (int i = 0; i < data.Length; i++)
        {
            dst[i * 4] = data[i].R;
            dst[i * 4 + 1] = data[i].G;
            dst[i * 4 + 2] = data[i].B;
            dst[i * 4 + 3] = 255;
        }
        return image;
    }

    /// <summary>Saves the back buffer; returns false (with an error logged) when it cannot.</summary>
    public static bool Save(GraphicsDevice device, string path)
    {
        try
        {
            PngWriter.WriteFile(Capture(device), path);
            Log.Info($"Screenshot saved to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"screenshot '{path}'");
            return false;
        }
    }
}
