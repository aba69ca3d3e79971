using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws a frame's sorted draw list: the vertices of all its items gathered into one buffer, then
/// one draw per run of items that share texture, effect, cut-off, blend mode and clip. The runs at
/// the start of the frame that drew the same the frame before come from a kept picture of them,
/// and only the vertices of the others go up to the GPU (see <see cref="Stats"/>). Textures are
/// uploaded on first use and again when their version changes; clip rectangles become scissors.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderBackend, IDisposable
{
    readonly EffectShaders effects;
    readonly DrawState state;
    string? capturePath;

    public RaylibRenderer()
    {
        effects = new EffectShaders();
        state = new DrawState(effects);
        Graphics.TextureReleased += OnTextureReleased;
    }

    /// <summary>False draws item by item through rlgl's own batch, the picture batching must keep.</summary>
    internal bool Batched { get; set; } = true;

    /// <summary>A line drawn at the bottom of every frame (the missing-font notice), or none.</summary>
    public string? Notice { get; set; }

    public RlColor ClearColor { get; set; } = new(20, 22, 28, 255);

    /// <summary>Saves the next frame drawn as a PNG file.</summary>
    public void CaptureNextFrame(string path) => capturePath = path;

    public void Present(DrawList list)
    {
        Draw(list);
        Raylib.EndDrawing();
    }

    /// <summary>Draws a frame into the back buffer without showing it; <see cref="Present"/> also shows it.</summary>
    public void Draw(DrawList list)
    {
        while (released.TryDequeue(out var g)) Free(g);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        Rlgl.DisableBackfaceCulling(); // meshes come in either winding; a flat picture has no back
        state.Begin();
        if (Batched) DrawBatched(list);
        else
        {
            DrawItems(list);
            stats = new RenderStats(itemCount, itemCount, itemVertices, itemVertices, 0, 0, uploaded.Count, textureBytes);
        }
        state.End();
        if (Notice != null) DrawNotice(Notice);
        if (capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            Capture(capturePath);
            capturePath = null;
        }
    }

    uint TextureId(Texture? t) => t == null ? Rlgl.GetTextureIdDefault() : Upload(t).Id;

    /// <summary>The notice along the bottom of the window, broken at spaces into lines that fit its width.</summary>
    static void DrawNotice(string notice)
    {
        const int size = 20, margin = 10, step = size + 4;
        int width = Raylib.GetScreenWidth() - 2 * margin;
        var lines = new List<string>();
        var line = "";
        foreach (var word in notice.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, size) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        lines.Add(line);
        int y = Raylib.GetScreenHeight() - 8 - size - lines.Count * step; // the last line where a single one would be
        foreach (var l in lines) Raylib.DrawText(l, margin, y += step, size, new RlColor(255, 90, 90, 255));
    }

    static void Capture(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            // converted in place, if ever needed: img then holds the converted pixels, which it frees below
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            var shot = new Texture(img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray(), "screenshot");
            var png = (Graphics.Images ?? new RaylibImageCodec()).EncodePng(shot);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var tmp = full + ".tmp";
            File.WriteAllBytes(tmp, png);
            File.Move(tmp, full, true);
            Log.Info($"screenshot saved to {full}");
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose() => Close(readBackPixels: true);

    /// <summary>
    /// Frees what the renderer holds on the GPU; with readBackPixels, the textures alive that kept no
    /// CPU copy of their pixels read them back first (not needed when they go with the loop).
    /// </summary>
    internal void Close(bool readBackPixels)
    {
        Graphics.TextureReleased -= OnTextureReleased;
        FreeTextures(readBackPixels);
        FreeBuffers();
        FreeKept();
        effects.Dispose();
    }
}
