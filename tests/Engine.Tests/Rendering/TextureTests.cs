using System.Buffers;

namespace Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixels_go_only_when_marked_and_uploaded_as_they_are_and_come_back_once_through_the_backend()
    {
        int reads = 0;
        var unmarked = new Texture(2, 2) { BackendVersion = 0 };
        Assert.False(unmarked.ReleaseUploadedPixels(_ => throw new InvalidOperationException()));

        var marked = new Texture(2, 2) { ReleasePixelsAfterUpload = true };
        marked.SetPixel(1, 1, Color.Red);
        Assert.False(marked.ReleaseUploadedPixels(_ => throw new InvalidOperationException()), "a version the backend has not uploaded");
        marked.BackendVersion = marked.Version;
        var gpu = (byte[])marked.Pixels.Clone();
        Assert.True(marked.ReleaseUploadedPixels(_ => { reads++; return (byte[])gpu.Clone(); }));
        Assert.True(marked.PixelsReleased);
        Assert.Equal(Color.Red, marked.GetPixel(1, 1));
        Assert.Equal(Color.Red, marked.GetPixel(1, 1));
        Assert.Equal(1, reads);
        Assert.False(marked.PixelsReleased);

        Assert.True(marked.ReleaseUploadedPixels(_ => gpu));
        marked.Dispose();
        Assert.Throws<ObjectDisposedException>(() => marked.Pixels);
    }

    sealed class CountedBuffer(byte[] bytes) : MemoryManager<byte>
    {
        public int Disposals;
        public override Span<byte> GetSpan() => Disposals == 0 ? bytes : throw new ObjectDisposedException("buffer");
        public override MemoryHandle Pin(int elementIndex = 0) => throw new NotSupportedException();
        public override void Unpin() { }
        protected override void Dispose(bool disposing) => Disposals++;
    }

    public static TheoryData<string> BufferEnds => new() { "read", "uploaded", "disposed" };

    [Theory, MemberData(nameof(BufferEnds))]
    public void A_decoders_buffer_is_uploaded_as_it_is_and_freed_once_read_uploaded_or_disposed(string end)
    {
        var red = new byte[] { 255, 0, 0, 255 };
        var buffer = new CountedBuffer(red);
        var t = Texture.FromBuffer(1, 1, buffer, "decoded");
        t.ReleasePixelsAfterUpload = true;
        Assert.Equal(red, t.PixelsToUpload.ToArray());
        Assert.False(t.PixelsReleased);
        Assert.Equal(0, buffer.Disposals);
        switch (end)
        {
            case "read":
                Assert.Equal(Color.Red, t.GetPixel(0, 0));
                Assert.Equal(Color.Red, t.GetPixel(0, 0)); // from the managed copy now
                Assert.False(t.PixelsReleased);
                break;
            case "uploaded":
                t.BackendVersion = t.Version;
                Assert.True(t.ReleaseUploadedPixels(_ => (byte[])red.Clone()));
                Assert.True(t.PixelsReleased);
                Assert.Equal(Color.Red, t.GetPixel(0, 0)); // read back
                break;
            case "disposed":
                t.Dispose();
                Assert.Throws<ObjectDisposedException>(() => t.Pixels);
                break;
        }
        Assert.Equal(1, buffer.Disposals);
        t.Dispose();
        Assert.Equal(1, buffer.Disposals); // freed once
        Assert.Throws<ArgumentException>(() => Texture.FromBuffer(2, 1, new CountedBuffer(red)));
    }

    [Fact]
    public void Alpha_only_pixels_are_one_byte_each_and_read_as_white()
    {
        var t = new Texture(3, 1, null, "coverage", TextureFormat.Alpha8);
        Assert.Equal(3, t.Pixels.Length);
        t.SetPixel(1, 0, Color.Red.WithAlpha(0.5f));
        Assert.Equal(new byte[] { 0, 128, 0 }, t.Pixels);
        Assert.Equal(Color.FromBytes(255, 255, 255, 128), t.GetPixel(1, 0));
        Assert.Equal(new byte[] { 255, 255, 255, 0, 255, 255, 255, 128, 255, 255, 255, 0 }, t.ToRgba());
        Assert.Throws<ArgumentException>(() => new Texture(3, 1, new byte[12], "", TextureFormat.Alpha8));
    }
}
