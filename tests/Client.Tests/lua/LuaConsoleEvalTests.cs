/*
 * Checks what LuaConsoleEval.Run answers to a typed line: a success flag and a text. Run takes no
 * environment, so each test first builds a LuaFixture, and StartWith opens the environment the
 * line runs in. The last test leaves StartWith out to get the refusal.
 */
namespace Client.Tests.lua;

/// <summary>A line typed in the developer console, run in the game's Lua environment.</summary>
public class LuaConsoleEvalTests
{
    [Fact]
    public void Expressions_statements_and_errors_answer_as_the_console_shows_them()
    {
        using var f = new LuaFixture();
        f.StartWith();
        // The lines share one environment and run in order: the third sets the global shown, which
        // the fourth reads back. A statement answers with an empty text, and several results are
        // joined by tabs.
        var cases = new (string Line, bool Ok, string Answer)[]
        {
            ("return 1 + 1", true, "2"),
            ("1 + 1", true, "2"),
            ("shown = 'hero'", true, ""),
            ("shown, 1.5, nil", true, "hero\t1.5\tnil"),
            ("main.events ~= nil", true, "true"),
        };
        foreach (var (line, ok, answer) in cases) Assert.Equal((ok, answer), LuaConsoleEval.Run(line));

        var (failed, error) = LuaConsoleEval.Run("error('boom')");
        Assert.False(failed);
        Assert.Contains("console:1: boom", error);
        Assert.Contains("traceback", error);
        var (parsed, syntax) = LuaConsoleEval.Run("1 +");
        Assert.False(parsed);
        Assert.Contains("console:1:", syntax);
    }

    [Fact]
    public void After_a_restart_lines_run_in_the_new_environment()
    {
        using var f = new LuaFixture();
        f.StartWith();
        LuaConsoleEval.Run("left = 1");
        // The second start replaces the environment, so left reads as nil, which is a successful
        // answer and not an error.
        f.StartWith();
        Assert.Equal((true, "nil"), LuaConsoleEval.Run("left"));
        Assert.Equal((true, "2"), LuaConsoleEval.Run("1 + 1"));
    }

    [Fact]
    public void Without_an_environment_the_console_says_so()
    {
        using var f = new LuaFixture();
        Assert.Equal((false, "no Lua environment is open"), LuaConsoleEval.Run("1"));
    }
}
