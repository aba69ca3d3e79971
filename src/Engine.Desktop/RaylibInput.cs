using Engine.Platform;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Copies Raylib's mouse, keyboard and typed text into the engine's input state once a frame (button
/// presses and releases in order, see <see cref="ButtonEventQueue"/>; F12 from <see cref="WithheldKeys"/>).
/// </summary>
internal static class RaylibInput
{
    static readonly (Key Key, KeyboardKey Raylib)[] keys = BuildKeyMap();
    static readonly Dictionary<KeyboardKey, Key> byRaylib = keys.ToDictionary(k => k.Raylib, k => k.Key);

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.Space, KeyboardKey.Space),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Backquote, KeyboardKey.Grave),
        };
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        return map.ToArray();
    }

    public static void Poll(InputState input)
    {
        input.BeginFrame();
        input.MovePointer(Raylib.GetMousePosition());
        input.Scroll(Raylib.GetMouseWheelMoveV());
        // presses and releases in the order they came, then the state of the moment for any the queue missed
        ButtonEventQueue.Drain(input);
        input.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        // a key pressed and released between two frames is only in the queue of presses
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (byRaylib.TryGetValue((KeyboardKey)k, out var key)) input.SetKey(key, true);
        WithheldKeys.Drain(input);
        foreach (var (key, rl) in keys)
            if (!(WithheldKeys.Installed && rl == KeyboardKey.F12)) input.SetKey(key, Raylib.IsKeyDown(rl));
        Span<char> utf16 = stackalloc char[2];
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (!System.Text.Rune.IsValid(cp)) continue;
            var r = new System.Text.Rune(cp);
            int n = r.EncodeToUtf16(utf16);
            for (int i = 0; i < n; i++) input.Type(utf16[i]);
        }
    }
}
