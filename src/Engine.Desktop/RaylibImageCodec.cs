/*
 * Converts between encoded image bytes and engine textures. Decode picks the format from the
 * leading bytes, has Raylib decode them, and copies the result into a texture through FromImage;
 * bad input is logged and gives null. EncodePng goes the other way and throws on failure.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>PNG and JPEG through Raylib's image loader, which runs on the CPU without a window.</summary>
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
        // Both pointers stay pinned for the native call, which reads the type as a zero-terminated
        // C string.
        fixed (byte* p = data)
        fixed (byte* t = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
            img = Raylib.LoadImageFromMemory((sbyte*)t, p, data.Length);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            Log.Error($"image '{name}' cannot be decoded");
            return null;
        }
        try
        {
            var texture = FromImage(img, name);
            // Lets the renderer drop the CPU pixels once uploaded; reading them later fetches them
            // from the GPU.
            texture.ReleasePixelsAfterUpload = true;
            return texture;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>A texture with the pixels of a Raylib image (converted to RGBA8).</summary>
    internal static Texture FromImage(Image img, string name)
    {
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
        var t = new Texture(img.Width, img.Height, null, name);
        // The length is the texture's, so conversion must come first: 2x3 pixels need 24 bytes,
        // while three-byte RGB holds 18.
        new ReadOnlySpan<byte>(img.Data, t.Pixels.Length).CopyTo(t.Pixels);
        return t;
    }

    public byte[] EncodePng(Texture texture)
    {
        fixed (byte* px = texture.ToRgba())
        {
            // Borrows the pinned pixels, so it is never unloaded.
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
                // The managed copy is made before finally frees the native buffer.
                try { return new ReadOnlySpan<byte>(file, size).ToArray(); }
                finally { Raylib.MemFree(file); }
            }
        }
    }

    static string? SniffType(ReadOnlySpan<byte> d)
    {
        // Length is tested first, so short or empty data falls through to null instead of
        // throwing.
        if (d.Length >= 8 && d[..8].SequenceEqual(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })) return ".png";
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ".jpg";
        return null;
    }
}
