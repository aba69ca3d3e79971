
/*
 * Checks Util's text helpers: shortened numbers, punctuation conversion and review-mode file
 * names. The number and punctuation tests are pure input and output, while the file name test
 * needs a host and a captured log.
 */
namespace Client.Tests.common;

public class UtilTextTests
{
    /// <summary>
    /// The rows fit a unit picked by the digit count less keep. 1234567 has 7 digits and would be
    /// 1M, but keep 1 leaves 6, so it becomes 1234K; 123456 with keep 3 stays whole. Digits below
    /// the unit are cut, not rounded. 1000 itself is still written out, and long.MinValue works
    /// although it has no positive long counterpart.
    /// </summary>
    [Theory]
    [InlineData(0L, 0, "0")]
    [InlineData(1000L, 0, "1000")]
    [InlineData(1001L, 0, "1K")]
    [InlineData(-1000L, 0, "-1000")]
    [InlineData(-1001L, 0, "-1K")]
    [InlineData(9999L, 0, "9K")]
    [InlineData(123456L, 0, "123K")]
    [InlineData(123456L, 3, "123456")]
    [InlineData(999999L, 0, "999K")]
    [InlineData(1000000L, 0, "1M")]
    [InlineData(1234567L, 1, "1234K")]
    [InlineData(-25000L, 0, "-25K")]
    [InlineData(999999999L, 0, "999M")]
    [InlineData(-999999999L, 0, "-999M")]
    [InlineData(1000000000L, 0, "1G")]
    [InlineData(999999999L, 1, "999M")]
    [InlineData(999999999999L, 0, "999G")]
    [InlineData(1000000000000L, 0, "1B")]
    [InlineData(1234567890123L, 0, "1B")]
    [InlineData(999999999999999L, 0, "999B")]
    [InlineData(1000000000000000L, 0, "1T")]
    [InlineData(-1000000000000000L, 0, "-1T")]
    [InlineData(long.MaxValue, 0, "9223T")]
    [InlineData(long.MinValue, 0, "-9223T")]
    public void Numbers_get_the_unit_their_digit_count_calls_for(long value, int keep, string text) =>
        Assert.Equal(text, Util.GetLongNumerStr(value, keep));

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(5L, "+5")]
    [InlineData(1500L, "+1K")]
    [InlineData(-1500L, "-1K")]
    public void Positive_numbers_get_a_plus(long value, string text) => Assert.Equal(text, Util.GetLongNumerStrWithAdd(value, 0));

    [Fact]
    public void Full_width_punctuation_becomes_plain_and_the_rest_stays()
    {
        // Opening and closing quotes both become the same straight quote, and the full-width
        // letter at the end is left alone.
        Assert.Equal("你好,世界.:?!'a'\"引\"￦ ａ", Util.StringToHalf("你好，世界。：？！‘a’“引”￥ ａ"));
        Assert.Equal("", Util.StringToHalf(null));
    }

    [Fact]
    public void Review_mode_file_names_end_in_the_review_suffix()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.Equal("cn_x", Util.GetAuditFileName("cn", true));
        Assert.Equal("cn", Util.GetAuditFileName("cn", false));
        Assert.Empty(log.Lines);
        // A null name is logged as an error but still yields the suffix instead of throwing.
        Assert.Equal("_x", Util.GetAuditFileName(null, true));
        Assert.True(log.Has("文件名为空", LogLevel.Error));
    }
}
