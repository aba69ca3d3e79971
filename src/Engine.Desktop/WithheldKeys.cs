using System.Runtime.InteropServices;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// F12 kept from the window library, which otherwise saves a screenshot of its own into the working
/// directory when F12 is pressed (F12 is the window's own screenshot key, see <see cref="DesktopWindow"/>).
/// This sits in front of the library's key callback (found by name in the native library's symbol
/// table, as <see cref="ButtonEventQueue"/> does), passes every other key on, and keeps F12's presses
/// and releases for the input instead. Where the callback cannot be found it reports
/// <see cref="Installed"/> false and F12 is read from the library as before.
/// </summary>
internal static unsafe class WithheldKeys
{
    static readonly List<bool> queue = new();
    static delegate* unmanaged<nint, int, int, int, int, void> nextKey;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the key callback of the open window; call once after the window is made.</summary>
    public static void Install()
    {
        if (Installed) return;
        var symbols = NativeSymbols.Find(["glfwSetKeyCallback"]);
        if (symbols == null) return;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return;
        var setKey = (delegate* unmanaged<nint, nint, nint>)symbols[0];
        nextKey = (delegate* unmanaged<nint, int, int, int, int, void>)setKey(window, (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey);
        Installed = true;
    }

    /// <summary>Feeds F12's presses and releases since the last call into the input, oldest first.</summary>
    public static void Drain(InputState input)
    {
        foreach (var down in queue) input.SetKey(Key.F12, down);
        queue.Clear();
    }

    [UnmanagedCallersOnly]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // 0 release, 1 press, 2 repeat (the window library's action codes); its key codes are the keyboard keys'
        if (key == (int)KeyboardKey.F12)
        {
            if (action is 0 or 1) queue.Add(action == 1);
            return;
        }
        if (nextKey != null) nextKey(window, key, scancode, action, mods);
    }
}
