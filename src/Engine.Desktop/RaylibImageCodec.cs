using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop image codec: files are decoded by the engine's <see cref="ImageDecoder"/> (managed code, no
/// native buffers to free), and textures are encoded to PNG by Raylib.
/// </summary>
public sealed unsafe class RaylibImageCodec : IImageCodec
{
    public Texture? Decode(ReadOnlySpan<byte> data, string name = "")
    {
        try
        {
            var texture = ImageDecoder.Decode(data, name);
            texture.ReleasePixelsAfterUpload = true;
            return texture;
        }
        catch (ImageFormatException e)
        {
            Log.Error($"image '{name}' cannot be decoded: {e.Message}");
            return null;
        }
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
}
