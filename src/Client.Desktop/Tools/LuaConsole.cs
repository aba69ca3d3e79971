using Engine;
using Engine.ImmediateGui;
using Engine.Logging;
using Engine.Platform;

namespace Client.Desktop;

/// <summary>
/// F4: a line of Lua run in the game's environment (<see cref="LuaConsoleEval"/>) on Enter, its values
/// or its error shown above the line and logged; Up and Down go through the lines run before. It is
/// the window's alone: nothing reaches it from the network.
/// </summary>
public sealed class LuaConsole
{
    public const string LogPrefix = "console: ";
    const int KeptLines = 200;
    static readonly GuiStyle Answer = new() { FontSize = 16, WordWrap = true, TextColor = new Color(0.85f, 0.95f, 0.85f) },
        Failure = new() { FontSize = 16, WordWrap = true, TextColor = new Color(1f, 0.55f, 0.5f) },
        Typed = new() { FontSize = 16, WordWrap = true, TextColor = new Color(0.7f, 0.8f, 1f) };

    readonly List<(string Text, GuiStyle Style)> shown = new();
    readonly List<string> history = new();
    readonly Action<int> drawWindow;
    Rect window;
    string line = "";
    int back; // how far back in the history Up went; 0: the line being typed
    System.Numerics.Vector2 scroll = new(0, float.PositiveInfinity);

    public LuaConsole() => drawWindow = DrawWindow;

    public bool Open { get; private set; }

    public void Toggle() => Open = !Open;

    public void Draw(EngineLoop loop)
    {
        if (window.Width == 0) window = new Rect(10, loop.Device.ScreenHeight - 270, MathF.Min(820, loop.Device.ScreenWidth - 20), 260);
        var input = loop.Input;
        if (input.GetKeyDown(Key.Up) && back < history.Count) line = history[^++back];
        if (input.GetKeyDown(Key.Down) && back > 0) line = --back == 0 ? "" : history[^back];
        window = Gui.Window(4, window, drawWindow, "Lua (F4)");
    }

    void DrawWindow(int id)
    {
        scroll = Gui.BeginScrollView(scroll, true, GuiOption.Height(window.Height - 70));
        foreach (var (text, style) in shown) Gui.Label(text, style);
        Gui.EndScrollView();
        if (!Gui.FieldHasKeyboard) Gui.FocusNextField();
        line = Gui.TextField(line, out bool submitted);
        if (submitted && line.Trim().Length > 0) Run(line.Trim());
    }

    void Run(string code)
    {
        var (ok, answer) = LuaConsoleEval.Run(code);
        Add("> " + code, Typed);
        Add(ok ? (answer.Length == 0 ? "(no value)" : answer) : answer, ok ? Answer : Failure);
        var first = answer.Split('\n')[0];
        Log.Info($"{LogPrefix}{code} → {(ok ? first : "error: " + first)}");
        if (history.Count == 0 || history[^1] != code) history.Add(code);
        line = "";
        back = 0;
        scroll = new(0, float.PositiveInfinity);
    }

    void Add(string text, GuiStyle style)
    {
        shown.Add((text.Replace("\t", "    ", StringComparison.Ordinal), style));
        if (shown.Count > KeptLines) shown.RemoveAt(0);
    }
}
