using Client;
using Client.Desktop;

namespace Desktop.Tests;

/// <summary>The Lua console driven frame by frame on a headless loop: lines run on Enter, the history on Up and Down, the game's input taken while open.</summary>
public class LuaConsoleTests
{
    [Fact]
    public void Enter_runs_the_line_up_and_down_bring_back_earlier_lines_and_the_game_gets_no_input_meanwhile()
    {
        using var host = new HeadlessHost();
        using var env = new LuaEnv(_ => null);
        DevTools.Install(host.Loop, printStats: false);
        var input = host.Loop.Input;
        var answers = new List<string>();
        void OnLine(string m, string s, LogLevel l) { if (m.StartsWith(LuaConsole.LogPrefix, StringComparison.Ordinal)) answers.Add(m[LuaConsole.LogPrefix.Length..]); }
        void Tap(Key key)
        {
            input.BeginFrame();
            input.SetKey(key, true);
            host.Step();
            input.SetKey(key, false);
        }
        void Type(string text)
        {
            input.BeginFrame();
            foreach (var c in text) input.Type(c);
            host.Step();
        }
        var ui = UIInputSystem.Of(host.Loop);
        Log.MessageReceived += OnLine;
        try
        {
            host.Step();
            Tap(DevTools.ConsoleKey);
            Assert.False(ui.IsOpen, "the game's UI input is held while the console is open");
            Type("return 1 + 1");
            Tap(Key.Enter);
            Type("shown = 'hero'");
            Tap(Key.Enter);
            Tap(Key.Up);
            Tap(Key.Up);
            Tap(Key.Enter); // the first line again
            // the history now holds the first line, the second, the first again: back three, forward one
            Tap(Key.Up);
            Tap(Key.Up);
            Tap(Key.Up);
            Tap(Key.Down);
            Type(" .. '!'");
            Tap(Key.Enter); // the second line, edited
            Type("shown");
            Tap(Key.Enter);
            Tap(Key.Enter); // an empty line runs nothing
            Tap(DevTools.ConsoleKey);
            Assert.True(ui.IsOpen, "closed, the console gives the input back");
        }
        finally { Log.MessageReceived -= OnLine; }
        Assert.Equal(["return 1 + 1 → 2", "shown = 'hero' → ", "return 1 + 1 → 2", "shown = 'hero' .. '!' → ", "shown → hero!"], answers);
    }
}
