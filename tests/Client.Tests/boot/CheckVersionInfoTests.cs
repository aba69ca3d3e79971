/*
 * Checks that CheckVersionInfo.Parse fills in absent members and rejects malformed answers with a
 * JsonException.
 */
using System.Text.Json;

namespace Client.Tests.boot;

public class CheckVersionInfoTests
{
    [Fact]
    public void Members_absent_from_the_answer_read_as_0_and_none()
    {
        var info = CheckVersionInfo.Parse("""{"audit":1,"resPath":"http://u/","aes":1}""");
        Assert.Equal((0, true, true, true, null as string), (info.code, info.audit, info.need_hot, info.aes, info.auditApi));
    }

    /// <summary>
    /// In order: no JSON, an array as root, text for a number, a number for text, and a member
    /// given twice.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("""{"code":"7"}""")]
    [InlineData("""{"resPath":1}""")]
    [InlineData("""{"code":0,"audit":0,"code":1}""")]
    public void An_answer_that_is_not_a_version_answer_fails_as_malformed_json(string answer) =>
        Assert.ThrowsAny<JsonException>(() => CheckVersionInfo.Parse(answer));
}
