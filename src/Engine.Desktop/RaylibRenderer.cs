using System.Collections.Concurrent;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws a frame's sorted draw list in one pass with rlgl quads: textures uploaded on first use and
/// again when their version changes, a scissor per clip rectangle, blend modes and effect shaders.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    sealed class GpuTexture { public uint Id; public RaylibRenderer? Owner; }

    readonly EffectShaders effects = new();
    readonly ConcurrentQueue<GpuTexture> released = new();
    readonly HashSet<GpuTexture> uploaded = new();
    string? capturePath;

    public RaylibRenderer() { Graphics.TextureReleased += OnTextureReleased; }

    /// <summary>A line drawn at the bottom of every frame (the missing-font notice), or none.</summary>
    public string? Notice { get; set; }

    public RlColor ClearColor { get; set; } = new(20, 22, 28, 255);

    /// <summary>Saves the next frame drawn as a PNG file.</summary>
    public void CaptureNextFrame(string path) => capturePath = path;

    public void Present(DrawList list)
    {
        while (released.TryDequeue(out var g)) Free(g);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ClearColor);
        // a node with a negative scale turns its quads' winding round: nothing drawn here is culled
        Rlgl.DisableBackfaceCulling();
        DrawQuads(list);
        if (Notice != null) Raylib.DrawText(Notice, 10, Raylib.GetScreenHeight() - 28, 20, new RlColor(255, 90, 90, 255));
        if (capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            Capture(capturePath);
            capturePath = null;
        }
        Raylib.EndDrawing();
    }

    void DrawQuads(DrawList list)
    {
        var blend = Engine.Rendering.BlendMode.Normal;
        var effect = DrawEffect.None;
        Rect? clip = null;
        Texture? outlined = null;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var q = ref list[i];
            if (q.Texture is { IsDisposed: true }) continue;
            if (q.HasClip && (q.Clip.Width <= 0 || q.Clip.Height <= 0)) continue;
            Rect? wantClip = q.HasClip ? q.Clip : null;
            if (wantClip != clip)
            {
                if (clip != null) Raylib.EndScissorMode();
                clip = wantClip;
                if (clip is Rect c)
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            if (q.Blend != blend)
            {
                blend = q.Blend;
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(blend == Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            }
            if (q.Effect != effect)
            {
                if (effect != DrawEffect.None) Raylib.EndShaderMode();
                effect = q.Effect;
                outlined = null;
                if (effect != DrawEffect.None) Raylib.BeginShaderMode(effects[effect]);
            }
            if (effect == DrawEffect.Outline && q.Texture != null && q.Texture != outlined)
            {
                Rlgl.DrawRenderBatchActive();
                effects.SetTexelSize(q.Texture.Width, q.Texture.Height);
                outlined = q.Texture;
            }
            DrawQuad(q);
        }
        if (effect != DrawEffect.None) Raylib.EndShaderMode();
        if (clip != null) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    void DrawQuad(in Quad q)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(q.Texture == null ? Rlgl.GetTextureIdDefault() : Upload(q.Texture).Id);
        Rlgl.Begin(DrawMode.Quads);
        // rlgl's winding: top-left, bottom-left, bottom-right, top-right
        Vertex(q.P0, q.Uv0, q.C0);
        Vertex(q.P3, q.Uv3, q.C3);
        Vertex(q.P2, q.Uv2, q.C2);
        Vertex(q.P1, q.Uv1, q.C1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(System.Numerics.Vector2 p, System.Numerics.Vector2 uv, Color c)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    GpuTexture Upload(Texture t)
    {
        var g = t.BackendHandle as GpuTexture;
        if (g?.Owner != this) g = null; // uploaded by a window closed since
        else if (t.BackendVersion == t.Version) return g;
        fixed (byte* px = t.Pixels)
        {
            if (g == null)
            {
                g = new GpuTexture { Id = Rlgl.LoadTexture(px, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1), Owner = this };
                uploaded.Add(g);
                t.BackendHandle = g;
                var filter = t.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;
                Raylib.SetTextureFilter(new Texture2D { Id = g.Id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, filter);
            }
            else
            {
                Rlgl.DrawRenderBatchActive(); // quads already batched still sample the old pixels
                Rlgl.UpdateTexture(g.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, px);
            }
        }
        t.BackendVersion = t.Version;
        return g;
    }

    void OnTextureReleased(Texture t)
    {
        if (t.BackendHandle is GpuTexture g) released.Enqueue(g);
        t.BackendHandle = null;
    }

    void Free(GpuTexture g)
    {
        if (!uploaded.Remove(g)) return;
        Rlgl.UnloadTexture(g.Id);
    }

    static void Capture(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var shot = RaylibImageCodec.FromImage(img, "screenshot");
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

    public void Dispose()
    {
        Graphics.TextureReleased -= OnTextureReleased;
        foreach (var g in uploaded) Rlgl.UnloadTexture(g.Id);
        uploaded.Clear();
        effects.Dispose();
    }
}
