using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The kept picture: the runs at the start of a frame that drew exactly as in the frame before
/// (same state, vertices and indices, no texture's pixels changed), drawn once into a picture of
/// the screen's size over the clear colour and copied onto the screen each frame they stay so, in
/// place of their vertices. A copy of a whole screen costs more than a few items, so a start is
/// kept only from <see cref="KeepFrom"/> vertices on. The picture is drawn with the screen's rows
/// bottom up, as the GL driver lays out the window's own pixels, so every pixel (edges, colours
/// blended down a gradient) is worked out as on the screen; over the same clear colour by the same
/// draws it holds the same pixels, and what is drawn on top lands as it would on the screen.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    RenderTexture2D kept;
    // how many runs the picture holds (0: none), and what it was drawn for
    int keptRuns, keptWidth, keptHeight;
    RlColor keptClear;

    /// <summary>Unchanged vertices at the start of a frame from which they are kept as a picture.</summary>
    internal int KeepFrom { get; set; } = 1024;

    /// <summary>
    /// Puts the kept start of the frame on the screen, first drawing it into the picture when the
    /// frame's unchanged runs are worth keeping and the picture does not hold them; returns the first
    /// run still to draw (0: nothing kept).
    /// </summary>
    int DrawKept(int unchanged)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        bool fits = keptRuns > 0 && unchanged >= keptRuns && keptWidth == width && keptHeight == height && SameColor(keptClear, ClearColor);
        bool grows = unchanged > keptRuns && VerticesIn(keptRuns, unchanged) >= KeepFrom;
        if (fits && !grows) { CopyKept(); return keptRuns; }
        keptRuns = 0;
        if (unchanged == 0 || VerticesIn(0, unchanged) < KeepFrom) return 0;
        Keep(unchanged, width, height);
        CopyKept();
        return keptRuns;
    }

    // the window library's colour compares as an object, boxed
    static bool SameColor(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    int VerticesIn(int from, int to) => from == to ? 0 : runs[to - 1].VertexStart + runs[to - 1].VertexCount - runs[from].VertexStart;

    /// <summary>Draws runs 0..count into the picture, made anew at the screen's size when it has another.</summary>
    void Keep(int count, int width, int height)
    {
        if (kept.Id != 0 && (kept.Texture.Width != width || kept.Texture.Height != height)) FreeKept();
        if (kept.Id == 0) kept = Raylib.LoadRenderTexture(width, height);
        state.End();
        Raylib.BeginTextureMode(kept);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1); // the screen's top on the picture's first row
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Raylib.ClearBackground(ClearColor);
        state.Begin(upsideDown: true);
        NextBuffers();
        UploadAndDraw(0, count);
        state.End();
        Raylib.EndTextureMode();
        state.Begin();
        (keptRuns, keptWidth, keptHeight, keptClear) = (count, width, height, ClearColor);
    }

    /// <summary>
    /// The picture onto the screen pixel for pixel: one texel a pixel, sampled at its centre, through
    /// the plain shader in white (which changes no value), with no blending and no scissor.
    /// </summary>
    void CopyKept()
    {
        state.End();
        state.Begin();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(kept.Texture, new Rectangle(0, 0, keptWidth, keptHeight), default, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        drawCalls++;
    }

    void FreeKept()
    {
        if (kept.Id != 0) Raylib.UnloadRenderTexture(kept);
        kept = default;
        keptRuns = 0;
    }
}
