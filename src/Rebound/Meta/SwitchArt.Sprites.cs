// The switch pictures as shared sprites, each painted once (and kept in the paint cache, so a later start
// reads them back: they are on level select, the first screen). Kept apart from the painting so the art
// sheet tool can compile the pictures without the engine's sprite types.
using Rebound.Engine;
using Rebound.Engine.Rendering;
using Rebound.Engine.Rendering.Procedural;

public static partial class SwitchArt
{
    private static readonly WorldLocal<Dictionary<(bool Music, bool On), Sprite>> spritesSlot = new(static () => new());
    private static Dictionary<(bool Music, bool On), Sprite> sprites => spritesSlot.Value;
    private static readonly WorldLocal<Sprite?> settingsSlot = new();
    private static Sprite? settings { get => settingsSlot.Value; set => settingsSlot.Value = value; }

    public static Sprite Settings => settings ??= ToSprite(() => Gear(SpriteBook.InterfacePixels), "ui/switch-settings");

    public static Sprite MusicOn => Get(true, true);
    public static Sprite MusicOff => Get(true, false);
    public static Sprite SoundOn => Get(false, true);
    public static Sprite SoundOff => Get(false, false);

    private static Sprite Get(bool music, bool on)
    {
        if (sprites.TryGetValue((music, on), out var sprite)) return sprite;
        string name = (music ? "ui/switch-music-" : "ui/switch-sound-") + (on ? "on" : "off");
        sprite = ToSprite(() => music ? Music(on, SpriteBook.InterfacePixels) : Sound(on, SpriteBook.InterfacePixels), name);
        sprites[(music, on)] = sprite;
        return sprite;
    }

    private static Sprite ToSprite(Func<PixelBuffer> paint, string name)
    {
        int size = SpriteBook.InterfacePixels;
        return new(SpriteFactory.PaintedTexture(name, size, size, paint, name), pixelsPerUnit: SpriteBook.InterfacePixelsPerUnit, name: name);
    }
}
