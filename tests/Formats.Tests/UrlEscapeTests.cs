/*
 * Checks UrlEscape in both directions, with a blank written as a plus sign, and on malformed
 * input.
 */
namespace Formats.Tests;

public class UrlEscapeTests
{
    [Theory]
    [InlineData("a b", "a+b")]
    [InlineData("1+1=2&x", "1%2B1%3D2%26x")]
    [InlineData("Az09-_.~", "Az09-_.~")]
    [InlineData("é中😀", "%C3%A9%E4%B8%AD%F0%9F%98%80")]
    [InlineData("{\"k\":\"/\"}", "%7B%22k%22%3A%22%2F%22%7D")]
    [InlineData("", "")]
    public void Escape_writes_utf8_bytes_and_unescape_reads_them_back(string text, string escaped)
    {
        Assert.Equal(escaped, UrlEscape.Escape(text));
        Assert.Equal(text, UrlEscape.Unescape(escaped));
    }

    /// <summary>
    /// A percent sign lacking two hex digits stays as text. A plus decoded from %2b is not turned
    /// into a blank, so "a+b%2b" gives "a b+".
    /// </summary>
    [Theory]
    [InlineData("100%", "100%")]
    [InlineData("%zz%4", "%zz%4")]
    [InlineData("a+b%2b", "a b+")]
    [InlineData("中%20文", "中 文")]
    public void Unescape_keeps_what_is_not_an_escape(string text, string plain) => Assert.Equal(plain, UrlEscape.Unescape(text));
}
