// Turns one frame's mouse input into the engine's pointer events: Down, Drag every later frame while held,
// Up, and Leave when the pointer leaves the game area. With the window system's button events every press
// and release is kept, in order, however short; without them the button is polled once per frame.
using System.Numerics;

namespace Rebound.Engine.MonoGame;

public sealed class PointerTracker
{
    private bool tracking, wasInside, heldBefore;

    /// <param name="buttons">Presses and releases since the last frame, oldest first (window pixels).</param>
    /// <param name="fromEvents">True when <paramref name="buttons"/> is the full record (the event watch is installed).</param>
    /// <param name="polled">The pointer where it is now, and whether the button is held now.</param>
    /// <param name="toView">Window pixels → engine screen space and whether that lies inside the game area.</param>
    public void Frame(InputState input, IReadOnlyList<ButtonEvent> buttons, bool fromEvents, Vector2 polled, bool polledHeld,
        Func<Vector2, (Vector2 Pos, bool Inside)> toView)
    {
        var (pos, inside) = toView(polled);
        if (!fromEvents)
        {
            Polled(input, pos, inside, polledHeld);
            return;
        }
        bool pressedNow = false;
        foreach (var b in buttons)
        {
            var (p, inView) = toView(b.Position);
            if (b.Down)
            {
                if (tracking || !inView) continue;
                input.PushPointer(PointerEventKind.Down, p);
                tracking = true;
                pressedNow = true;
            }
            else if (tracking)
            {
                input.PushPointer(PointerEventKind.Up, p);
                tracking = false;
            }
        }
        if (tracking)
        {
            if (!inside) { input.PushPointer(PointerEventKind.Leave, pos); tracking = false; }
            // A release the window system never reported (focus lost mid-press) ends the press here.
            else if (!polledHeld && buttons.Count == 0) { input.PushPointer(PointerEventKind.Up, pos); tracking = false; }
            else if (!pressedNow) input.PushPointer(PointerEventKind.Drag, pos);
        }
        else if (wasInside && !inside) input.PushPointer(PointerEventKind.Leave, pos);
        wasInside = inside;
        heldBefore = polledHeld;
    }

    private void Polled(InputState input, Vector2 pos, bool inside, bool held)
    {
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
    }
}
