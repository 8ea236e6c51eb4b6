// Turns MonoGame's polled mouse, touch and keyboard state into the engine's input events: mouse and
// touch are one pointer (Down, Drag every frame while held, Up, Leave when it leaves the game area),
// keys become down/up events, and committed text comes from the window's TextInput event.
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Rebound.Engine.MonoGame;

internal sealed class InputTranslator
{
    private static readonly Dictionary<XKeys, Key> keyMap = BuildKeyMap();
    private readonly HashSet<XKeys> previous = new();
    private readonly HashSet<XKeys> current = new();
    private bool tracking, wasInside, heldBefore;

    public HashSet<XKeys> PressedThisFrame { get; } = new();

    /// <param name="toView">Window pixels → engine screen space (letterboxed view, y up) and whether that is inside the view.</param>
    public void Poll(InputState input, Func<Vector2, (Vector2 Pos, bool Inside)> toView, bool windowActive)
    {
        Vector2 raw; bool held;
        var touches = SafeTouches();
        if (touches.Count > 0)
        {
            raw = new Vector2(touches[0].Position.X, touches[0].Position.Y);
            held = touches[0].State is TouchLocationState.Pressed or TouchLocationState.Moved;
        }
        else
        {
            var m = Mouse.GetState();
            raw = new Vector2(m.X, m.Y);
            held = m.LeftButton == ButtonState.Pressed && windowActive;
        }
        var (pos, inside) = toView(raw);

        if (tracking)
        {
            if (!inside) { input.PushPointer(PointerEventKind.Leave, pos); tracking = false; }
            else if (held) input.PushPointer(PointerEventKind.Drag, pos);
            else { input.PushPointer(PointerEventKind.Up, pos); tracking = false; }
        }
        else if (held && inside && !heldBefore)
        {
            input.PushPointer(PointerEventKind.Down, pos);
            tracking = true;
        }
        else if (wasInside && !inside) input.PushPointer(PointerEventKind.Leave, pos);
        heldBefore = held;
        wasInside = inside;

        current.Clear();
        foreach (var k in Keyboard.GetState().GetPressedKeys()) current.Add(k);
        PressedThisFrame.Clear();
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
