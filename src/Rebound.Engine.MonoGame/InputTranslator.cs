// Turns MonoGame's mouse, touch and keyboard input into the engine's input events: mouse and touch are one
// pointer (Down, Drag every frame while held, Up, Leave when it leaves the game area; mouse presses come from
// the window system's button events so none is lost), wheel notches become scroll steps, keys become down/up
// events, and committed text comes from the window's TextInput event.
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Rebound.Engine.MonoGame;

internal sealed class InputTranslator : IDisposable
{
    private static readonly Dictionary<XKeys, Key> keyMap = BuildKeyMap();
    private readonly HashSet<XKeys> previous = new();
    private readonly HashSet<XKeys> current = new();
    private readonly PointerTracker pointer = new();
    private readonly SdlInputEvents? buttonEvents = SdlInputEvents.TryInstall();
    private readonly List<KeyEvent> keyEvents = new();
    private readonly List<ButtonEvent> buttons = new();
    private int lastWheel = int.MinValue;

    public HashSet<XKeys> PressedThisFrame { get; } = new();

    /// <param name="toView">Window pixels → engine screen space (letterboxed view, y up) and whether that is inside the view.</param>
    public void Poll(InputState input, Func<Vector2, (Vector2 Pos, bool Inside)> toView, bool windowActive)
    {
        var touches = SafeTouches();
        var m = Mouse.GetState();
        if (touches.Count > 0)
        {
            buttonEvents?.Drain(buttons);
            var raw = new Vector2(touches[0].Position.X, touches[0].Position.Y);
            bool held = touches[0].State is TouchLocationState.Pressed or TouchLocationState.Moved;
            pointer.Frame(input, Array.Empty<ButtonEvent>(), false, raw, held, toView);
        }
        else
        {
            if (buttonEvents != null) buttonEvents.Drain(buttons); else buttons.Clear();
            bool held = m.LeftButton == ButtonState.Pressed && windowActive;
            pointer.Frame(input, buttons, buttonEvents != null, new Vector2(m.X, m.Y), held, toView);
        }

        // The wheel's value adds up in the window system, so no notch is lost between frames.
        if (lastWheel != int.MinValue && m.ScrollWheelValue != lastWheel && windowActive)
            input.PushScroll((m.ScrollWheelValue - lastWheel) / 120f, toView(new Vector2(m.X, m.Y)).Pos);
        lastWheel = m.ScrollWheelValue;

        PressedThisFrame.Clear();
        if (buttonEvents != null) KeysFromEvents(input);
        else KeysPolled(input);
    }

    /// <summary>Each press and release in order: a tap within one frame still reaches the game (down, then up).</summary>
    private void KeysFromEvents(InputState input)
    {
        buttonEvents!.DrainKeys(keyEvents);
        foreach (var e in keyEvents)
        {
            if (e.Down)
            {
                if (!current.Add(e.Key)) continue;
                PressedThisFrame.Add(e.Key);
                if (keyMap.TryGetValue(e.Key, out var key)) input.PushKeyDown(key);
            }
            else if (current.Remove(e.Key) && keyMap.TryGetValue(e.Key, out var key)) input.PushKeyUp(key);
        }
    }

    private void KeysPolled(InputState input)
    {
        current.Clear();
        foreach (var k in Keyboard.GetState().GetPressedKeys()) current.Add(k);
        foreach (var k in current)
        {
            if (previous.Contains(k)) continue;
            PressedThisFrame.Add(k);
            if (keyMap.TryGetValue(k, out var key)) input.PushKeyDown(key);
        }
        foreach (var k in previous)
            if (!current.Contains(k) && keyMap.TryGetValue(k, out var key)) input.PushKeyUp(key);
        previous.Clear();
        foreach (var k in current) previous.Add(k);
    }

    /// <summary>Either Alt key is down (for Alt+Enter).</summary>
    public bool AltHeld => current.Contains(XKeys.LeftAlt) || current.Contains(XKeys.RightAlt);

    public void Dispose() => buttonEvents?.Dispose();

    private static TouchCollection SafeTouches()
    {
        try { return TouchPanel.GetState(); }
        catch (Exception) { return default; }
    }

    private static Dictionary<XKeys, Key> BuildKeyMap()
    {
        var map = new Dictionary<XKeys, Key>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            if (Enum.TryParse<XKeys>(k.ToString(), out var x)) map[x] = k;
        }
        map[XKeys.Back] = Key.Backspace;
        return map;
    }
}
