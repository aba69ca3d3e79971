/*
 * Checks the two converters that turn separated text into a JSON array of rows, each an array of
 * string fields.
 */
using System.Text.Json;

namespace Client.Tests.net;

public class Text2JsonTests
{
    static string[][] Parse(string json) => JsonSerializer.Deserialize<string[][]>(json)!;

    [Fact]
    public void Rows_and_fields_split_at_the_first_character_of_each_separator()
    {
        Assert.Equal("[[\"a\",\"b\"],[\"c\",\"d\"]]", EncodeUtil.Text2Json("a|b\r\nc|d", "\n", "|"));
        // SpecialUtil keeps the carriage return in the field; EncodeUtil drops it.
        Assert.Equal(new[] { new[] { "a", "b\r" }, new[] { "c", "d" } }, Parse(SpecialUtil.Text2Json("a|b\r\nc|d", "\n", "|")));
        // Only ; and , separate here; the x and y after them are ignored.
        Assert.Equal("[[\"1\",\"2\"],[\"3\"]]", SpecialUtil.Text2Json("1,2;3", ";x", ",y"));
        Assert.Equal("[[\"\"]]", EncodeUtil.Text2Json("", "\n", "|"));
    }

    [Fact]
    public void Fields_are_escaped_so_the_result_is_always_json()
    {
        var json = EncodeUtil.Text2Json("say \"hi\"|back\\slash\ttab|中文", "\n", "|");
        Assert.Equal(new[] { new[] { "say \"hi\"", "back\\slash\ttab", "中文" } }, Parse(json));
        Assert.Contains("中文", json);
    }
}
