using System.Runtime.InteropServices;
using StbImageSharp;

namespace Engine.Rendering;

/// <summary>A PNG or JPEG file that cannot be decoded; the message says why.</summary>
public sealed class ImageFormatException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Decodes PNG and JPEG files to RGBA textures (8 bits a channel, rows from the top) in managed code:
/// every PNG colour type and bit depth, palettes and colour keys (tRNS), interlaced files, and baseline and
/// progressive JPEG, grey or colour, any chroma subsampling. A 16-bit sample v becomes the nearest 8-bit
/// level, round(v / 257). Before any pixel is decoded the file is checked: PNG chunks against their
/// CRC-32 and the file against being cut short (<see cref="ImageFileChecks"/>), and the size against
/// <see cref="MaxSide"/> and <see cref="MaxPixels"/>, so a hostile header cannot make it allocate more.
/// </summary>
public static unsafe class ImageDecoder
{
    /// <summary>The widest or tallest image decoded: the largest texture a GPU commonly takes.</summary>
    public const int MaxSide = 16384;

    /// <summary>The most pixels decoded (256 MiB of RGBA).</summary>
    public const long MaxPixels = 1L << 26;

    /// <summary>The texture of a PNG or JPEG file; throws <see cref="ImageFormatException"/> for anything else or a damaged one.</summary>
    public static Texture Decode(ReadOnlySpan<byte> data, string name = "")
    {
        var (width, height) = ImageFileChecks.Check(data);
        if (width <= 0 || height <= 0) throw new ImageFormatException($"no pixels ({width}x{height})");
        if (width > MaxSide || height > MaxSide || width * height > MaxPixels)
            throw new ImageFormatException($"{width}x{height} pixels is too large (at most {MaxSide} a side and {MaxPixels} in all)");
        var bytes = data.ToArray();
        try
        {
            // the pixel decoder allocates by the size it reads itself, which must be the one checked
            var info = ImageInfo.FromStream(new MemoryStream(bytes, false));
            if (info is not { } i || i.Width != width || i.Height != height) throw new ImageFormatException("damaged header");
            var rgba = i.BitsPerChannel == 16 ? Rgba16To8(bytes, i.Width, i.Height) : Rgba8(bytes, i.Width, i.Height);
            return new Texture(i.Width, i.Height, rgba, name);
        }
        catch (InvalidOperationException e) { throw new ImageFormatException($"damaged image data ({e.Message.Trim('\0', ' ')})", e); }
    }

    static byte[] Rgba8(byte[] file, int width, int height)
    {
        var result = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        if (result.Width != width || result.Height != height) throw new InvalidOperationException($"{result.Width}x{result.Height} decoded for a {width}x{height} header");
        return result.Data;
    }

    /// <summary>A 16-bit PNG: decoded at 16 bits a channel, each sample then scaled to the nearest 8-bit level.</summary>
    static byte[] Rgba16To8(byte[] file, int width, int height)
    {
        using var stream = new MemoryStream(file, false);
        int x, y, channels;
        ushort* samples = StbImage.stbi__load_and_postprocess_16bit(new StbImage.stbi__context(stream), &x, &y, &channels, StbImage.STBI_rgb_alpha);
        if (samples == null) throw new InvalidOperationException(StbImage.stbi__g_failure_reason);
        try
        {
            if (x != width || y != height) throw new InvalidOperationException($"{x}x{y} decoded for a {width}x{height} header");
            var pixels = new byte[width * height * 4];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)((samples[i] + 128) / 257);
            return pixels;
        }
        // the library allocates its results with Marshal.AllocHGlobal, so the buffer goes back the same way
        finally { Marshal.FreeHGlobal((IntPtr)samples); }
    }
}
