using System.Numerics;

namespace Rebound.Engine;

public enum PointerEventKind { Down, Drag, Up, Leave }

/// <summary>A pointer event in screen pixels, origin at the bottom-left, y up.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position);

/// <summary>Keys the game and its tools use.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, Space, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, LeftShift, RightShift,
    PageUp, PageDown,
}

/// <summary>
/// Input gathered by a backend (window or headless script) and applied at the start of each frame:
/// the pointer (mouse and touch as one), keys and committed text.
/// </summary>
public sealed class InputState
{
    private readonly object gate = new();
    private readonly List<PointerEvent> incomingPointer = new();
    private readonly HashSet<Key> incomingDown = new();
    private readonly HashSet<Key> incomingUp = new();
    private readonly System.Text.StringBuilder incomingText = new();
    private float incomingScroll;
    private Vector2 incomingScrollAt;

    private readonly List<PointerEvent> framePointer = new();
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> downThisFrame = new();
    private readonly HashSet<Key> upThisFrame = new();

    /// <summary>Screen size in pixels, set by the backend.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);
    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public IReadOnlyList<PointerEvent> PointerEvents => framePointer;
    public string TextThisFrame { get; private set; } = "";
    /// <summary>Mouse-wheel notches turned since the last frame (positive = away from the player, "up").</summary>
    public float ScrollDelta { get; private set; }
    /// <summary>Where the pointer was when the wheel last turned (screen pixels): the wheel scrolls what lies there.</summary>
    public Vector2 ScrollPosition { get; private set; }

    // ---- fed by backends (any thread) ----

    public void PushPointer(PointerEventKind kind, Vector2 screenPos) { lock (gate) incomingPointer.Add(new(kind, screenPos)); }
    public void PushKeyDown(Key key) { lock (gate) incomingDown.Add(key); }
    public void PushKeyUp(Key key) { lock (gate) incomingUp.Add(key); }
    public void PushText(string text) { lock (gate) incomingText.Append(text); }
    public void PushScroll(float notches, Vector2 screenPos) { lock (gate) { incomingScroll += notches; incomingScrollAt = screenPos; } }

    // ---- read by the game ----

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => downThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => upThisFrame.Contains(key);

    internal void BeginFrame()
    {
        lock (gate)
        {
            framePointer.Clear();
            framePointer.AddRange(incomingPointer);
            incomingPointer.Clear();
            downThisFrame.Clear(); upThisFrame.Clear();
            foreach (var k in incomingDown) { if (held.Add(k)) downThisFrame.Add(k); }
            foreach (var k in incomingUp) { held.Remove(k); upThisFrame.Add(k); }
            incomingDown.Clear(); incomingUp.Clear();
            TextThisFrame = incomingText.ToString();
            incomingText.Clear();
            ScrollDelta = incomingScroll;
            if (incomingScroll != 0) ScrollPosition = incomingScrollAt;
            incomingScroll = 0;
        }
        foreach (var e in framePointer)
        {
            PointerPosition = e.Position;
            PointerHeld = e.Kind is PointerEventKind.Down or PointerEventKind.Drag;
        }
    }
}
