using System.Buffers;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// PNG and JPEG through Raylib's image loader, which runs on the CPU without a window. A decoded
/// texture keeps its pixels in the loader's native buffer, uploaded from there with no managed copy.
/// </summary>
public sealed unsafe class RaylibImageCodec : IImageCodec
{
    public Texture? Decode(ReadOnlySpan<byte> data, string name = "")
    {
        string? type = SniffType(data);
        if (type == null)
        {
            Log.Error($"image '{name}' is neither PNG nor JPEG");
            return null;
        }
        Image img;
        fixed (byte* p = data)
        fixed (byte* t = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
            img = Raylib.LoadImageFromMemory((sbyte*)t, p, data.Length);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            Log.Error($"image '{name}' cannot be decoded");
            return null;
        }
        var pixels = new DecodedPixels(ToRgba(img));
        try
        {
            var texture = Texture.FromBuffer(img.Width, img.Height, pixels, name);
            texture.ReleasePixelsAfterUpload = true;
            return texture;
        }
        catch
        {
            ((IDisposable)pixels).Dispose();
            throw;
        }
    }

    /// <summary>A texture with a copy of the pixels of a Raylib image (converted to RGBA8).</summary>
    internal static Texture FromImage(Image img, string name)
    {
        img = ToRgba(img);
        var t = new Texture(img.Width, img.Height, null, name);
        new ReadOnlySpan<byte>(img.Data, t.Pixels.Length).CopyTo(t.Pixels);
        return t;
    }

    static Image ToRgba(Image img)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    /// <summary>
    /// The RGBA pixels of a decoded image in Raylib's own buffer, freed when disposed; a texture
    /// dropped without that frees them when its handle is finalised.
    /// </summary>
    sealed class DecodedPixels(Image image) : MemoryManager<byte>
    {
        readonly NativeBuffer data = new(image.Data);
        readonly int length = image.Width * image.Height * 4;

        public override Span<byte> GetSpan() => data.IsClosed ? default : new((void*)data.DangerousGetHandle(), length);

        public override MemoryHandle Pin(int elementIndex = 0)
        {
            bool added = false;
            data.DangerousAddRef(ref added);
            return new MemoryHandle((byte*)data.DangerousGetHandle() + elementIndex, default, this);
        }

        public override void Unpin() => data.DangerousRelease();

        protected override void Dispose(bool disposing) => data.Dispose();
    }

    sealed class NativeBuffer : SafeHandle
    {
        public NativeBuffer(void* data) : base(IntPtr.Zero, true) => SetHandle((IntPtr)data);
        public override bool IsInvalid => handle == IntPtr.Zero;
        protected override bool ReleaseHandle()
        {
            Raylib.MemFree((void*)handle);
            return true;
        }
    }

    public byte[] EncodePng(Texture texture)
    {
        fixed (byte* px = texture.ToRgba())
        {
            var img = new Image
            {
                Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            int size = 0;
            fixed (byte* t = ".png\0"u8)
            {
                byte* file = Raylib.ExportImageToMemory(img, (sbyte*)t, &size);
                if (file == null || size <= 0) throw new InvalidOperationException($"PNG encoding of {texture} failed");
                try { return new ReadOnlySpan<byte>(file, size).ToArray(); }
                finally { Raylib.MemFree(file); }
            }
        }
    }

    static string? SniffType(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 8 && d[..8].SequenceEqual(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })) return ".png";
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ".jpg";
        return null;
    }
}
