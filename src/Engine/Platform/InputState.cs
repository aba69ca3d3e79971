using System.Numerics;

namespace Engine.Platform;

/// <summary>Keys the engine knows by name.</summary>
public enum Key
{
    None = 0, Escape, Enter, Backspace, Delete, Tab, Left, Right, Up, Down, Home, End, Space,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftShift, RightShift, LeftControl, RightControl, Backquote,
}

/// <summary>A press or release of a mouse button, with the pointer position (screen pixels) when it happened.</summary>
public readonly record struct ButtonEvent(int Button, bool Down, Vector2 Position);

/// <summary>
/// The input of the current frame: pointer position in screen pixels (origin top-left), buttons and
/// keys held, pressed or released this frame, and text typed. Backends and tests feed it before a frame.
/// Button presses and releases are also kept in the order they happened, so a click made and undone
/// between two frames, or several of them, still reaches the UI.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> held = new(), pressed = new(), released = new();
    readonly bool[] buttons = new bool[3], buttonsDown = new bool[3], buttonsUp = new bool[3];
    readonly List<char> typed = new();
    readonly List<ButtonEvent> buttonEvents = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 ScrollDelta { get; private set; }
    public IReadOnlyList<char> TypedText => typed;
    /// <summary>This frame's button presses and releases, oldest first.</summary>
    public IReadOnlyList<ButtonEvent> ButtonEvents => buttonEvents;

    public bool GetButton(int b) => buttons[b];
    public bool GetButtonDown(int b) => buttonsDown[b];
    public bool GetButtonUp(int b) => buttonsUp[b];
    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);
    /// <summary>Some key or pointer button is held.</summary>
    public bool AnyKey => held.Count > 0 || Array.IndexOf(buttons, true) >= 0;

    /// <summary>Clears what belonged to the last frame (presses, releases, text, scroll).</summary>
    public void BeginFrame()
    {
        pressed.Clear(); released.Clear(); typed.Clear(); buttonEvents.Clear();
        Array.Clear(buttonsDown); Array.Clear(buttonsUp);
        ScrollDelta = Vector2.Zero;
    }

    public void MovePointer(Vector2 screen) => PointerPosition = screen;
    public void Scroll(Vector2 delta) => ScrollDelta += delta;

    /// <summary>Sets a button held or not; a change is a press or release at the pointer position.</summary>
    public void SetButton(int b, bool down) => SetButton(b, down, PointerPosition);

    /// <summary>Sets a button held or not; a change is a press or release at the given screen position.</summary>
    public void SetButton(int b, bool down, Vector2 at)
    {
        if (buttons[b] == down) return;
        buttons[b] = down;
        if (down) buttonsDown[b] = true; else buttonsUp[b] = true;
        buttonEvents.Add(new ButtonEvent(b, down, at));
    }

    public void SetKey(Key k, bool down)
    {
        if (down) { if (held.Add(k)) pressed.Add(k); }
        else if (held.Remove(k)) released.Add(k);
    }

    public void Type(char c) => typed.Add(c);
}
