using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The kept picture: the runs at the start of a frame that drew exactly as in the frame before
/// (same state, vertices and indices, no texture's pixels changed), drawn once into a picture of
/// the screen's size over the clear colour and copied onto the screen each frame they stay so, in
/// place of their vertices. Copying a whole screen costs the rasteriser as much as items covering
/// it, so a start is kept only when its items cover <see cref="KeepFrom"/> screens of pixels. The
/// picture is drawn with the screen's rows bottom up, as the GL driver lays out the window's own
/// pixels, so every pixel (edges, colours blended down a gradient) is worked out as on the screen;
/// over the same clear colour by the same draws it holds the same pixels, and what is drawn on top
/// lands as it would on the screen.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    RenderTexture2D kept;
    // how many runs the picture holds (0: none), and what it was drawn for
    int keptRuns, keptWidth, keptHeight;
    RlColor keptClear;

    /// <summary>Screens of pixels the unchanged items at the start of a frame cover, from which they are kept as a picture.</summary>
    internal float KeepFrom { get; set; } = 1.5f;

    /// <summary>
    /// Puts the kept start of the frame on the screen, first drawing it into the picture when the
    /// frame's unchanged runs are worth keeping and the picture does not hold them; returns the first
    /// run still to draw (0: nothing kept).
    /// </summary>
    int DrawKept(int unchanged)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        float screen = (float)width * height;
        bool fits = keptRuns > 0 && unchanged >= keptRuns && keptWidth == width && keptHeight == height && SameColor(keptClear, ClearColor)
            && AreaOf(0, keptRuns) >= KeepFrom * screen;
        bool grows = unchanged > keptRuns && AreaOf(keptRuns, unchanged) >= KeepFrom * screen;
        if (fits && !grows) { CopyKept(); return keptRuns; }
        keptRuns = 0;
        if (unchanged == 0 || AreaOf(0, unchanged) < KeepFrom * screen) return 0;
        Keep(unchanged, width, height);
        CopyKept();
        return keptRuns;
    }

    // the window library's colour compares as an object, boxed
    static bool SameColor(RlColor a, RlColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    float AreaOf(int from, int to)
    {
        float area = 0;
        for (int r = from; r < to; r++) area += runs[r].Area;
        return area;
    }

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
