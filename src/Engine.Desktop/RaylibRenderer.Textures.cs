using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Textures on the GPU: uploaded on first use and again when their version changes; alpha-only
/// textures go up as grey and alpha (white, their coverage in alpha). A texture marked to release
/// its pixels after upload lets its CPU copy go, and reading its pixels afterwards reads them back
/// from the GPU on this renderer's thread (also for every such texture still alive when the
/// renderer closes while they live on, so none loses its pixels with the window).
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    sealed class GpuTexture
    {
        public uint Id;
        public RaylibRenderer? Owner;
        public PixelFormat Format;
        public int Width, Height;
        /// <summary>The renderer's count of uploads when its pixels last went up.</summary>
        public int UploadedAt;
        /// <summary>The texture whose CPU copy went after the last upload, if it did.</summary>
        public WeakReference<Texture>? Released;
    }

    readonly ConcurrentQueue<GpuTexture> released = new();
    readonly HashSet<GpuTexture> uploaded = new();
    readonly int thread = Environment.CurrentManagedThreadId;
    // textures whose pixels went up to the GPU so far
    int textureUploads;

    /// <summary>Whether the texture's pixels went up to the GPU after the given count of uploads.</summary>
    static bool UploadedAfter(Texture? t, int uploads) => t?.BackendHandle is GpuTexture g && g.UploadedAt > uploads;

    /// <summary>The bytes the textures on the GPU take there, kept as they go up and are freed.</summary>
    long textureBytes;

    static long BytesOf(GpuTexture g) => (long)g.Width * g.Height * (g.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4);

    GpuTexture Upload(Texture t)
    {
        var g = t.BackendHandle as GpuTexture;
        if (g?.Owner != this) g = null; // uploaded by a window closed since
        else if (t.BackendVersion == t.Version) return g;
        var format = t.Format == TextureFormat.Alpha8 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8;
        byte* greyAlpha = t.Format == TextureFormat.Alpha8 ? GreyAlpha(t.Pixels) : null;
        try
        {
            fixed (byte* rgba = greyAlpha == null ? t.Pixels : null)
            {
                byte* px = greyAlpha != null ? greyAlpha : rgba;
                if (g == null)
                {
                    g = new GpuTexture { Id = Rlgl.LoadTexture(px, t.Width, t.Height, format, 1), Owner = this, Format = format, Width = t.Width, Height = t.Height };
                    uploaded.Add(g);
                    textureBytes += BytesOf(g);
                    t.BackendHandle = g;
                    var filter = t.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;
                    Raylib.SetTextureFilter(new Texture2D { Id = g.Id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = format }, filter);
                }
                else
                {
                    Rlgl.DrawRenderBatchActive(); // what is already batched still samples the old pixels
                    Rlgl.UpdateTexture(g.Id, 0, 0, t.Width, t.Height, format, px);
                }
            }
        }
        finally { NativeMemory.Free(greyAlpha); }
        t.BackendVersion = t.Version;
        g.UploadedAt = ++textureUploads;
        LetPixelsGo(t, g);
        return g;
    }

    /// <summary>
    /// Lets the texture's CPU copy go if it is marked to, read back from g when asked for. Its own
    /// method: the read-back closure is then made only here, not on every frame's look-up above.
    /// </summary>
    void LetPixelsGo(Texture t, GpuTexture g) =>
        g.Released = t.ReleaseUploadedPixels(texture => ReadBack(texture, g)) ? new WeakReference<Texture>(t) : null;

    /// <summary>
    /// Coverage bytes as grey and alpha pairs (grey white), in native memory the caller frees: a
    /// page's buffer goes back to the system once uploaded instead of staying in a pool or the
    /// large-object heap.
    /// </summary>
    static byte* GreyAlpha(byte[] alpha)
    {
        var pairs = (ushort*)NativeMemory.Alloc((nuint)alpha.Length, sizeof(ushort));
        for (int i = 0; i < alpha.Length; i++) pairs[i] = (ushort)(0xFF | alpha[i] << 8); // little-endian: grey first
        return (byte*)pairs;
    }

    /// <summary>The pixels of a texture from its GPU copy, in the texture's own format.</summary>
    byte[] ReadBack(Texture t, GpuTexture g)
    {
        if (Environment.CurrentManagedThreadId != thread)
            throw new InvalidOperationException($"{t}: its pixels are on the GPU only and are read back on the window's thread alone");
        if (!uploaded.Contains(g)) throw new InvalidOperationException($"{t}: its pixels were on the GPU only and the GPU copy is freed");
        byte* data = (byte*)Rlgl.ReadTexturePixels(g.Id, t.Width, t.Height, g.Format);
        if (data == null) throw new InvalidOperationException($"{t}: the GPU copy of its pixels cannot be read back");
        try
        {
            var pixels = new byte[t.Width * t.Height * t.BytesPerPixel];
            if (t.Format == TextureFormat.Rgba8) new ReadOnlySpan<byte>(data, pixels.Length).CopyTo(pixels);
            else for (int i = 0; i < pixels.Length; i++) pixels[i] = data[i * 2 + 1];
            return pixels;
        }
        finally { Raylib.MemFree(data); }
    }

    void OnTextureReleased(Texture t)
    {
        if (t.BackendHandle is GpuTexture g) released.Enqueue(g);
        t.BackendHandle = null;
    }

    void Free(GpuTexture g)
    {
        if (!uploaded.Remove(g)) return;
        textureBytes -= BytesOf(g);
        Rlgl.UnloadTexture(g.Id);
    }

    /// <summary>Every GPU copy freed, after the textures alive that kept no CPU copy took theirs back when asked.</summary>
    void FreeTextures(bool readBackPixels)
    {
        foreach (var g in uploaded)
            if (readBackPixels && g.Released != null && g.Released.TryGetTarget(out var t) && t.PixelsReleased && !t.IsDisposed) _ = t.Pixels;
        foreach (var g in uploaded) Rlgl.UnloadTexture(g.Id);
        uploaded.Clear();
        textureBytes = 0;
    }
}
