using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Mouse button presses and releases in the order the window received them. Raylib only exposes the
/// button state of the moment it polls, so a click made and undone between two frames would be lost;
/// this sits in front of the window library's own button and cursor callbacks (found by name in the
/// native library's symbol table), passes every call on to them, and keeps each press and release
/// with the cursor position it happened at. Where the callbacks cannot be found it reports
/// <see cref="Installed"/> false and the caller polls the button state as before.
/// </summary>
internal static unsafe class ButtonEventQueue
{
    static readonly List<ButtonEvent> queue = new();
    static delegate* unmanaged<nint, int, int, int, void> nextButton;
    static delegate* unmanaged<nint, double, double, void> nextCursor;
    static Vector2 cursor;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the callbacks of the open window; call once after the window is made.</summary>
    public static void Install()
    {
        if (Installed) return;
        var symbols = NativeSymbols.Find(["glfwSetMouseButtonCallback", "glfwSetCursorPosCallback"]);
        if (symbols == null) return;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return;
        var setButton = (delegate* unmanaged<nint, nint, nint>)symbols[0];
        var setCursor = (delegate* unmanaged<nint, nint, nint>)symbols[1];
        nextButton = (delegate* unmanaged<nint, int, int, int, void>)setButton(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
        nextCursor = (delegate* unmanaged<nint, double, double, void>)setCursor(window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnCursor);
        cursor = Raylib.GetMousePosition();
        Installed = true;
    }

    /// <summary>Feeds the presses and releases since the last call into the input, oldest first.</summary>
    public static void Drain(InputState input)
    {
        foreach (var e in queue) input.SetButton(e.Button, e.Down, e.Position);
        queue.Clear();
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (nextButton != null) nextButton(window, button, action, mods);
        // 0 release, 1 press (the window library's action codes); buttons past the middle one are not used
        if (button is >= 0 and <= 2 && action is 0 or 1) queue.Add(new ButtonEvent(button, action == 1, cursor));
    }

    [UnmanagedCallersOnly]
    static void OnCursor(nint window, double x, double y)
    {
        if (nextCursor != null) nextCursor(window, x, y);
        cursor = new Vector2((float)x, (float)y);
    }
}
