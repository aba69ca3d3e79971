using Engine;
using Engine.ImmediateGui;

namespace Client.Desktop;

/// <summary>
/// F3: the last frames' times as a graph, one bar a frame stacked from update (green), render (blue)
/// and present (orange), with a line at 1/60 s, and the figures of the last second below it.
/// </summary>
public sealed class StatsOverlay
{
    /// <summary>Where the panel and its graph are, in window pixels.</summary>
    public static readonly Rect Panel = new(10, 40, 500, 200), Graph = new(20, 50, 480, 100);
    public static readonly Color UpdateColor = new(0.3f, 0.85f, 0.4f), RenderColor = new(0.3f, 0.6f, 1f), PresentColor = new(1f, 0.6f, 0.2f);
    const float FullScaleMs = 40f, FrameMs = 1000f / 60f;
    static readonly Color Back = new(0.05f, 0.05f, 0.07f, 0.85f), FrameLine = new(1f, 1f, 1f, 0.5f);
    static readonly GuiStyle Small = new() { FontSize = 14, TextColor = new Color(0.85f, 0.9f, 0.85f) };

    public bool Open { get; set; }

    public void Draw(EngineLoop loop)
    {
        Gui.Fill(Panel, Back);
        var stats = FrameStats.Of(loop);
        float bar = Graph.Width / FrameStats.History;
        float scale = Graph.Height / FullScaleMs;
        for (int i = 0; i < stats.Count; i++)
        {
            var t = stats[i];
            float x = Graph.XMax - (stats.Count - i) * bar, bottom = Graph.YMax;
            bottom = Segment(x, bottom, bar, t.Update * scale, UpdateColor);
            bottom = Segment(x, bottom, bar, t.Render * scale, RenderColor);
            Segment(x, bottom, bar, t.Present * scale, PresentColor);
        }
        Gui.Fill(new Rect(Graph.X, Graph.YMax - FrameMs * scale, Graph.Width, 1), FrameLine);
        var parts = StatsReport.Line(loop, 60)[StatsReport.Prefix.Length..].Split(", ");
        // three lines: the times, the drawing, the memory and objects
        string[] lines = [string.Join(", ", parts[..4]), string.Join(", ", parts[4..8]), string.Join(", ", parts[8..])];
        for (int i = 0; i < lines.Length; i++) Gui.Label(new Rect(Graph.X, Graph.YMax + 8 + i * 18, Graph.Width, 18), lines[i], Small);
    }

    /// <summary>Fills one part of a frame's bar upwards from bottom (clipped at the graph's top); the new bottom.</summary>
    static float Segment(float x, float bottom, float width, float height, Color color)
    {
        height = MathF.Min(height, bottom - Graph.Y);
        if (height > 0) Gui.Fill(new Rect(x, bottom - height, width, height), color);
        return bottom - height;
    }
}
