using System.Diagnostics;
using Engine.Rendering;

namespace Engine;

/// <summary>How long one frame's parts took, in milliseconds of real time, and the managed bytes it allocated on the loop's thread.</summary>
public readonly record struct FrameTimes(float Update, float Render, float Present, long Allocated)
{
    public float Total => Update + Render + Present;
}

/// <summary>
/// Measures a loop's frames once it is made (<see cref="Of"/>): how long each frame's update (every
/// pass before drawing), render (building the draw list) and present (the backend drawing it) took,
/// with the managed bytes each allocated, for the last <see cref="History"/> frames; what the
/// backend reported of drawing; and the garbage collections and live scene objects so far.
/// </summary>
public sealed class FrameStats : ILoopService<FrameStats>
{
    public const int History = 240;

    readonly EngineLoop loop;
    readonly FrameTimes[] times = new FrameTimes[History];
    int next, count;
    long stepStart, renderStart, presentStart, allocatedAtStart;

    FrameStats(EngineLoop loop) => this.loop = loop;

    static FrameStats ILoopService<FrameStats>.Create(EngineLoop loop) => new(loop);

    /// <summary>The frame statistics of a loop, measuring from the frame after this call.</summary>
    public static FrameStats Of(EngineLoop loop) => loop.Get<FrameStats>();

    /// <summary>Frames measured, at most <see cref="History"/>.</summary>
    public int Count => count;

    /// <summary>A measured frame: 0 the oldest kept, <see cref="Count"/> - 1 the last.</summary>
    public FrameTimes this[int i] => times[(next - count + i + History) % History];

    /// <summary>The last frame measured (zero before any).</summary>
    public FrameTimes Last => count == 0 ? default : this[count - 1];

    /// <summary>What the backend reported of drawing the last frame.</summary>
    public RenderStats Drawing => loop.Find<RenderSystem>()?.Backend?.Stats ?? default;

    /// <summary>Garbage collections of each generation since the process started.</summary>
    public static (int Gen0, int Gen1, int Gen2) Collections => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    /// <summary>Scene objects alive in the loop.</summary>
    public int Objects => loop.ObjectCount;

    internal void BeginFrame()
    {
        stepStart = Stopwatch.GetTimestamp();
        renderStart = presentStart = 0;
        allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void BeginRender() => renderStart = Stopwatch.GetTimestamp();

    internal void BeginPresent() => presentStart = Stopwatch.GetTimestamp();

    internal void EndFrame()
    {
        if (stepStart == 0) return; // made during this frame: measured from the next
        long end = Stopwatch.GetTimestamp();
        long render = renderStart == 0 ? end : renderStart, present = presentStart == 0 ? end : presentStart;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        times[next] = new FrameTimes(Ms(stepStart, render), Ms(render, present), Ms(present, end), allocated);
        next = (next + 1) % History;
        count = Math.Min(count + 1, History);
    }

    static float Ms(long from, long to) => (float)Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
}
