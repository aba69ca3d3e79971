using System.Globalization;
using Engine;

namespace Client.Desktop;

/// <summary>The frame statistics as one line of figures, averaged over the last frames measured: what F3 shows and --stats logs.</summary>
public static class StatsReport
{
    public const string Prefix = "stats: ";

    /// <summary>The figures over the last frames (at most those measured), with the last frame's drawing and the counts of now.</summary>
    public static string Line(EngineLoop loop, int frames)
    {
        var s = FrameStats.Of(loop);
        frames = Math.Min(frames, s.Count);
        float update = 0, render = 0, present = 0;
        long allocated = 0;
        for (int i = s.Count - frames; i < s.Count; i++)
        {
            var t = s[i];
            (update, render, present, allocated) = (update + t.Update, render + t.Render, present + t.Present, allocated + t.Allocated);
        }
        int n = Math.Max(1, frames);
        var d = s.Drawing;
        var (gen0, gen1, gen2) = FrameStats.Collections;
        long lua = LuaEnv.Current?.MemoryBytes ?? 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Prefix}{frames} frames, update {update / n:0.00} ms, render {render / n:0.00} ms, present {present / n:0.00} ms, " +
            $"{d.DrawCalls} draw calls, {d.Batches} batches, {d.Vertices} vertices, {d.Textures} textures {Megabytes(d.TextureBytes)}, " +
            $"{allocated / n / 1024.0:0.0} KB allocated a frame, GC {gen0}/{gen1}/{gen2}, Lua {Megabytes(lua)}, {s.Objects} objects");
    }

    static string Megabytes(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.0} MB");
}
