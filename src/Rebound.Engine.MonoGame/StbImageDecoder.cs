// PNG/JPEG decoding for the engine's sprite loader, through StbImageSharp.
using StbImageSharp;

namespace Rebound.Engine.MonoGame;

public static class StbImageDecoder
{
    public static (int Width, int Height, byte[] Rgba)? Decode(byte[] data)
    {
        var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        return image == null ? null : (image.Width, image.Height, image.Data);
    }
}
