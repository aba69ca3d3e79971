/*
 * Checks how FileUtils recognises, removes and adds the ten-character sign that marks a file's
 * contents as XXTEA or Base64. A file without a complete sign counts as plain and comes back
 * unchanged. Reading is tested along two paths, DecrpytFileBytes returning an array and
 * ReadFileContents passing the contents to a callback, and both must agree. Further tests cover
 * round trips through WrapFileBytes, damaged bodies and Base64 text long enough to be decoded in
 * pieces.
 */
using System.Text;

namespace Client.Tests.update;

public class FileEnvelopeTests
{
    static byte[] B(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Rows give a label, the file's bytes and the contents expected. A sign with no body means
    /// empty contents, while nine matching characters are no sign at all, so that file comes back
    /// whole.
    /// </summary>
    public static TheoryData<string, byte[], byte[]> SignCases() => new()
    {
        { "xxtea sign alone", B("5bec75507f"), [] },
        { "base64 sign and text", B("54fdc0acd2" + Convert.ToBase64String([1, 2, 250])), [1, 2, 250] },
        { "base64 sign alone", B("54fdc0acd2"), [] },
        { "base64 text with line breaks", B("54fdc0acd2QUJD\r\nREVG\n"), B("ABCDEF") },
        { "nine sign characters", B("5bec75507 {}"), B("5bec75507 {}") },
        { "shorter than a sign", B("5bec"), B("5bec") },
        { "plain text", B("{\"a\":1}"), B("{\"a\":1}") },
        { "empty", [], [] },
    };

    [Theory]
    [MemberData(nameof(SignCases))]
    public void Contents_follow_the_sign_prefix(string _, byte[] file, byte[] contents)
    {
        Assert.Equal(contents, FileUtils.DecrpytFileBytes(file));
        // The callback copies the contents with ToArray, since they lie in a buffer that is reused
        // after the read.
        Assert.Equal(contents, FileUtils.ReadFileContents(file, c => c.ToArray()));
    }

    [Theory]
    [InlineData(FileEnvelope.Plain)]
    [InlineData(FileEnvelope.Xxtea)]
    [InlineData(FileEnvelope.Base64)]
    public void Wrapped_contents_come_back_and_carry_their_envelope(FileEnvelope envelope)
    {
        var rng = new Random(11);
        // The lengths fall on and off multiples of XXTEA's 4-byte words and Base64's 3-byte
        // groups, so the exact length has to survive any padding.
        foreach (var n in new[] { 1, 3, 4, 17, 1000 })
        {
            var contents = new byte[n];
            rng.NextBytes(contents);
            contents[0] = (byte)'{'; // plain contents never begin with a sign
            var file = FileUtils.WrapFileBytes(contents, envelope);
            Assert.Equal(envelope, FileUtils.EnvelopeOf(file));
            Assert.Equal(contents, FileUtils.DecrpytFileBytes(file));
        }
        Assert.Equal("配置 ok", FileUtils.DecrpytFileBytes2String(FileUtils.WrapFileBytes(B("配置 ok"), envelope)));
    }

    [Fact]
    public void A_damaged_body_fails_with_a_clear_error()
    {
        var file = FileUtils.WrapFileBytes(new byte[64], FileEnvelope.Xxtea);
        // The damage is reported by kind: a shortened XXTEA body as invalid data, characters
        // outside the Base64 alphabet as a format error.
        Assert.Throws<InvalidDataException>(() => FileUtils.DecrpytFileBytes(file[..^4]));
        Assert.Throws<FormatException>(() => FileUtils.DecrpytFileBytes(B("54fdc0acd2***")));
    }

    [Fact]
    public void Large_base64_bodies_decode_whole_with_or_without_line_breaks_and_fail_on_damage_anywhere()
    {
        var contents = new byte[300_000];
        new Random(5).NextBytes(contents);
        // Inside this method the name File means this helper, not System.IO.File.
        byte[] File(string base64) => [.. B("54fdc0acd2"), .. B(base64)];
        // 65536 / 4 * 3 * 2 is 98,304 bytes, which encode to 131,072 characters. The text thus
        // ends exactly on a piece boundary, with nothing left for a third piece.
        var twoPieces = contents[..(65536 / 4 * 3 * 2)]; // exactly two 64 KiB pieces of text

        // whole arrays, and read from the pooled buffer (larger than the contents, reused between reads)
        foreach (var decode in new Func<byte[], byte[]>[] { FileUtils.DecrpytFileBytes, f => FileUtils.ReadFileContents(f, c => c.ToArray()) })
        {
            Assert.Equal(contents, decode(File(Convert.ToBase64String(contents))));
            Assert.Equal(contents, decode(File(Convert.ToBase64String(contents, Base64FormattingOptions.InsertLineBreaks))));
            Assert.Equal(twoPieces, decode(File(Convert.ToBase64String(twoPieces))));
            // 300,000 bytes divide by 3 and need no padding; one byte fewer leaves a last group of
            // two, so this text ends in "=".
            Assert.Equal(contents[..^1], decode(File(Convert.ToBase64String(contents[..^1]))));

            var damaged = File(Convert.ToBase64String(contents));
            // Past the ten sign bytes this is character 249,990 of the text, in the fourth 64 KiB
            // piece, so a decoder that checked just the first piece would miss it.
            damaged[250_000] = (byte)'*';
            Assert.Throws<FormatException>(() => decode(damaged));
        }
    }

    [Fact]
    public void Sign_tests_need_both_arrays()
    {
        Assert.False(FileUtils.IsBeginWithSign(null, B("a")));
        Assert.False(FileUtils.IsBeginWithSign(B("a"), null));
        Assert.True(FileUtils.IsBeginWithSign(B("abc"), B("ab")));
        Assert.True(FileUtils.IsSignEquals(B("ab"), B("ab")));
        Assert.False(FileUtils.IsSignEquals(B("abc"), B("ab")));
        // Two nulls do not count as equal: a missing array gives false, whatever the other one is.
        Assert.False(FileUtils.IsSignEquals(null, null));
    }
}
