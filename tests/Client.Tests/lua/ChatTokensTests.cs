/*
 * Runs the sample content's chat_tokens Lua module in a real Lua state and compares what emojify
 * returns for typed chat lines. Known shortcodes and short forms become tags; unknown ones,
 * unfinished ones and existing tags stay as typed.
 */
namespace Client.Tests.lua;

public class ChatTokensTests
{
    [Fact]
    public void A_chat_line_gets_the_emoji_tags_of_its_shortcodes_and_short_forms_only()
    {
        using var f = new LuaFixture();
        var source = File.ReadAllText(Path.Combine(LuaFixture.SampleContent(), "lua/UI/chat_tokens.lua"));
        f.StartWith(("UI/chat_tokens", source));
        (string Typed, string Shown)[] lines =
        [
            ("大家好 :smile: [笑]", "大家好 [smile] [smile]"),
            ("[fire] 冲! :fire::ok:", "[fire] 冲! [fire][ok]"),
            ("at 3:15 :nope: [怪] [] ::", "at 3:15 :nope: [怪] [] ::"),
            ("[[心]] :heart", "[[heart]] :heart"),
            ("", ""),
        ];
        // Each line is pasted into a single-quoted Lua string, so a sample must not contain a
        // quote or a backslash.
        foreach (var (typed, shown) in lines)
            Assert.Equal(shown, (string)f.Eval($"return require('UI/chat_tokens').emojify('{typed}')")[0]);
    }
}
