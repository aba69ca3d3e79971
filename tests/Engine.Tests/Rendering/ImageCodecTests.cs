/*
 * Runs the PNG codec in both directions: a texture that is encoded and decoded again must keep its
 * size and its exact bytes, while unreadable data must give null and an error line that names its
 * source.
 */
using Engine.Desktop;

namespace Engine.Tests.Rendering;

public class ImageCodecTests
{
    [Fact]
    public void A_texture_survives_a_png_round_trip_pixel_for_pixel()
    {
        var codec = new RaylibImageCodec();
        var t = new Texture(5, 3);
        // Stepping by 37 modulo 256 makes neighbouring bytes differ (0, 37, 74, 111, ...), so
        // swapped channels, rows or columns would show up.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = (byte)(i * 37 % 256);
        var png = codec.EncodePng(t);
        Assert.Equal(0x89, png[0]);
        var back = codec.Decode(png, "round trip");
        Assert.NotNull(back);
        Assert.Equal((5, 3), (back!.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })] // a PNG cut after its signature
    public void Damaged_bytes_give_no_texture_and_an_error_line(byte[] data)
    {
        var errors = new List<string>();
        void OnLog(string m, string s, LogLevel l) { if (l >= LogLevel.Error) errors.Add(m); }
        Log.MessageReceived += OnLog;
        // The handler comes off in the finally block, so a failing assert does not leave it
        // attached for later tests.
        try { Assert.Null(new RaylibImageCodec().Decode(data, "bad.png")); }
        finally { Log.MessageReceived -= OnLog; }
        Assert.Contains(errors, e => e.Contains("bad.png"));
    }
}
