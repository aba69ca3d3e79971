/*
 * Covers two parts of a texture's pixel storage: giving up the CPU copy once the backend holds the
 * same version, with a read-back on demand, and the Alpha8 format with one byte per pixel. The
 * release test plays the backend itself by setting BackendVersion and passing a read-back
 * delegate.
 */
namespace Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixels_go_only_when_marked_and_uploaded_as_they_are_and_come_back_once_through_the_backend()
    {
        int reads = 0;
        var unmarked = new Texture(2, 2) { BackendVersion = 0 };
        // The delegate throws, so the test would also fail if a refused release tried to read
        // back.
        Assert.False(unmarked.ReleaseUploadedPixels(_ => throw new InvalidOperationException()));

        var marked = new Texture(2, 2) { ReleasePixelsAfterUpload = true };
        marked.SetPixel(1, 1, Color.Red);
        Assert.False(marked.ReleaseUploadedPixels(_ => throw new InvalidOperationException()), "a version the backend has not uploaded");
        marked.BackendVersion = marked.Version;
        // The copy must be taken before the release, since it stands in for what the backend would
        // return.
        var gpu = (byte[])marked.Pixels.Clone();
        Assert.True(marked.ReleaseUploadedPixels(_ => { reads++; return (byte[])gpu.Clone(); }));
        Assert.True(marked.PixelsReleased);
        Assert.Equal(Color.Red, marked.GetPixel(1, 1));
        Assert.Equal(Color.Red, marked.GetPixel(1, 1));
        // The first GetPixel fetches the pixels and keeps them, so the second one needs no further
        // read.
        Assert.Equal(1, reads);
        Assert.False(marked.PixelsReleased);

        Assert.True(marked.ReleaseUploadedPixels(_ => gpu));
        marked.Dispose();
        // Once disposed, a released texture must throw and not read back through its delegate.
        Assert.Throws<ObjectDisposedException>(() => marked.Pixels);
    }

    [Fact]
    public void Alpha_only_pixels_are_one_byte_each_and_read_as_white()
    {
        var t = new Texture(3, 1, null, "coverage", TextureFormat.Alpha8);
        Assert.Equal(3, t.Pixels.Length);
        t.SetPixel(1, 0, Color.Red.WithAlpha(0.5f));
        // Only alpha is stored: 0.5 * 255 = 127.5 is rounded to 128, and the red is dropped.
        Assert.Equal(new byte[] { 0, 128, 0 }, t.Pixels);
        Assert.Equal(Color.FromBytes(255, 255, 255, 128), t.GetPixel(1, 0));
        Assert.Equal(new byte[] { 255, 255, 255, 0, 255, 255, 255, 128, 255, 255, 255, 0 }, t.ToRgba());
        // Twelve bytes would fit three RGBA pixels, but Alpha8 needs exactly three bytes here.
        Assert.Throws<ArgumentException>(() => new Texture(3, 1, new byte[12], "", TextureFormat.Alpha8));
    }
}
