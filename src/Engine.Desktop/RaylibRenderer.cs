using System.Collections.Concurrent;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws a frame's sorted draw list in one pass with rlgl quads and triangles: textures uploaded on
/// first use and again when their version changes, a scissor per clip rectangle, blend modes, effect
/// shaders and the alpha cut-off.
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
        Rlgl.DisableBackfaceCulling(); // meshes come in either winding; a flat picture has no back
        DrawItems(list);
        if (Notice != null) Raylib.DrawText(Notice, 10, Raylib.GetScreenHeight() - 28, 20, new RlColor(255, 90, 90, 255));
        if (capturePath != null)
        {
            Rlgl.DrawRenderBatchActive();
            Capture(capturePath);
            capturePath = null;
        }
        Raylib.EndDrawing();
    }

    // the drawing state of what was drawn last; an item that differs switches it first
    Engine.Rendering.BlendMode blend;
    DrawEffect effect;
    float cutoff;
    bool shaderOn;
    Rect? clip;
    Texture? outlined;

    void DrawItems(DrawList list)
    {
        blend = Engine.Rendering.BlendMode.Normal;
        effect = DrawEffect.None;
        cutoff = 0;
        shaderOn = false;
        clip = null;
        outlined = null;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        for (int i = 0; i < list.Count; i++)
        {
            if (list.IsTriangles(i))
            {
                ref readonly var m = ref list.TrianglesAt(i);
                if (Switch(m.Texture, m.HasClip, m.Clip, m.Blend, m.Effect, m.Cutoff))
                    DrawTriangles(m, list.VerticesOf(m), list.IndicesOf(m));
            }
            else
            {
                ref readonly var q = ref list[i];
                if (Switch(q.Texture, q.HasClip, q.Clip, q.Blend, q.Effect, q.Cutoff)) DrawQuad(q);
            }
        }
        if (shaderOn) Raylib.EndShaderMode();
        if (clip != null) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }

    /// <summary>Puts the scissor, blend mode, shader and its values in place for an item; false when it draws nothing.</summary>
    bool Switch(Texture? texture, bool hasClip, Rect itemClip, Engine.Rendering.BlendMode itemBlend, DrawEffect itemEffect, float itemCutoff)
    {
        if (texture is { IsDisposed: true }) return false;
        if (hasClip && (itemClip.Width <= 0 || itemClip.Height <= 0)) return false;
        Rect? wantClip = hasClip ? itemClip : null;
        if (wantClip != clip)
        {
            if (clip != null) Raylib.EndScissorMode();
            clip = wantClip;
            if (clip is Rect c)
                Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
        if (itemBlend != blend)
        {
            blend = itemBlend;
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(blend == Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        }
        // the default shader draws plain items; a cut-off alone takes the effect shaders' plain one
        bool wantShader = itemEffect != DrawEffect.None || itemCutoff > 0;
        if (itemEffect != effect || wantShader != shaderOn)
        {
            if (shaderOn) Raylib.EndShaderMode();
            effect = itemEffect;
            shaderOn = wantShader;
            outlined = null;
            if (shaderOn) { Raylib.BeginShaderMode(effects[effect]); effects.SetCutoff(effect, itemCutoff); }
            cutoff = itemCutoff;
        }
        else if (shaderOn && itemCutoff != cutoff)
        {
            Rlgl.DrawRenderBatchActive(); // what is batched still draws with the old cut-off
            effects.SetCutoff(effect, itemCutoff);
            cutoff = itemCutoff;
        }
        if (effect == DrawEffect.Outline && texture != null && texture != outlined)
        {
            Rlgl.DrawRenderBatchActive();
            effects.SetTexelSize(texture.Width, texture.Height);
            outlined = texture;
        }
        return true;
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

    void DrawTriangles(in Triangles m, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        uint id = m.Texture == null ? Rlgl.GetTextureIdDefault() : Upload(m.Texture).Id;
        // one triangle at a time, so a mesh larger than rlgl's batch flushes between triangles
        for (int t = 0; t < indices.Length; t += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(id); // after Begin: a change of mode starts a draw on the default texture
            for (int k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[indices[t + k]];
                Vertex(v.Position, v.Uv, v.Color);
            }
            Rlgl.End();
        }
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
