using System.Diagnostics;
using System.Globalization;
using Client;
using Engine.Desktop;
using Raylib_cs;
using Color = Engine.Color;
using Camera2D = Engine.Rendering.Camera2D;
using RlColor = Raylib_cs.Color;

namespace Bench;

/// <summary>
/// One window, two ways of drawing the same picture (sprites of one texture and 50 lines of text):
/// raw Raylib-cs calls, and the engine's frame (the loop's step, its draw list and the Raylib
/// renderer). Frames alternate between the two, so both meet the same machine; each frame is timed
/// up to the buffer swap (its CPU side) and through it (the whole frame), and the medians and their
/// ratios are printed per sprite count. Run under a virtual screen:
/// <c>xvfb-run -a dotnet run -c Release --project bench -- window [frames]</c>.
/// </summary>
public static class WindowBench
{
    const int Width = 1280, Height = 720, SpriteSize = 32, TextLines = 50, TextSize = 12;
    static readonly int[] SpriteCounts = { 100, 1000, 10000 };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        string font = FontFile();
        using var loop = new EngineLoop(new EngineOptions(Path.GetTempPath(), Path.Combine(Path.GetTempPath(), "window-bench")));
        DesktopGraphics.Install(loop, FontLocator.Find(font, Path.GetDirectoryName(font)!));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "window bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window: run under xvfb-run -a"); return 1; }
        var raw = new RawPicture(font);
        var renderer = new RaylibRenderer();
        var timed = new TimedBackend(renderer);
        RenderSystem.Install(loop).Backend = timed;

        Console.WriteLine($"{"sprites",8} {"raw cpu",9} {"engine cpu",11} {"ratio",6} {"raw frame",10} {"engine frame",13} {"ratio",6} {"engine B/frame",15}");
        foreach (int n in SpriteCounts)
        {
            var layout = Layout(n);
            loop.Scenes.Load("bench" + n, _ => BuildScene(layout));
            for (int i = 0; i < 30; i++) { raw.Draw(layout, out _); loop.Step(1f / 60f); }
            var rawCpu = new double[frames]; var rawAll = new double[frames];
            var engCpu = new double[frames]; var engAll = new double[frames];
            long allocated = 0;
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                raw.Draw(layout, out long beforeSwap);
                long t1 = Stopwatch.GetTimestamp();
                rawCpu[f] = Ms(t0, beforeSwap);
                rawAll[f] = Ms(t0, t1);

                long a0 = GC.GetAllocatedBytesForCurrentThread();
                t0 = Stopwatch.GetTimestamp();
                loop.Step(1f / 60f);
                t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
                engCpu[f] = Ms(t0, timed.BeforeSwap);
                engAll[f] = Ms(t0, t1);
            }
            double rc = Median(rawCpu), ec = Median(engCpu), ra = Median(rawAll), ea = Median(engAll);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,8} {rc,9:0.000} {ec,11:0.000} {ec / rc,6:0.00} {ra,10:0.000} {ea,13:0.000} {ea / ra,6:0.00} {allocated / frames,15}"));
        }
        raw.Dispose();
        RenderSystem.Install(loop).Backend = null;
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The raw picture of 1,000 sprites and the text alone, for a number of frames, then the peak
    /// resident memory of the process: what a window costs before the engine and the game add to it.
    /// </summary>
    public static int RunRaw(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        string font = FontFile();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "window bench, raw");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window: run under xvfb-run -a"); return 1; }
        var raw = new RawPicture(font);
        var layout = Layout(1000);
        for (int f = 0; f < frames; f++) raw.Draw(layout, out _);
        raw.Dispose();
        Raylib.CloseWindow();
        var peak = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        Console.WriteLine($"raw window, 1000 sprites, {frames} frames: peak resident {peak?["VmHWM:".Length..].Trim() ?? "unknown"}");
        return 0;
    }

    /// <summary>Where the sprites go (top-left corners in screen pixels), spread over the screen in a fixed pseudo-random order.</summary>
    static System.Numerics.Vector2[] Layout(int n)
    {
        var rng = new Random(n);
        var at = new System.Numerics.Vector2[n];
        for (int i = 0; i < n; i++) at[i] = new(rng.Next(Width - SpriteSize), rng.Next(Height - SpriteSize));
        return at;
    }

    static string Line(int i) => $"line {i,2}: the quick brown fox jumps over the lazy dog";

    static Texture SpriteTexture()
    {
        var t = new Texture(SpriteSize, SpriteSize);
        for (int y = 0; y < SpriteSize; y++)
            for (int x = 0; x < SpriteSize; x++)
                t.SetPixel(x, y, (x / 8 + y / 8) % 2 == 0 ? Color.FromBytes(230, 120, 40) : Color.FromBytes(40, 120, 230));
        return t;
    }

    /// <summary>The engine's picture: a camera, a sprite renderer per sprite, a canvas of text lines.</summary>
    static void BuildScene(System.Numerics.Vector2[] layout)
    {
        var cam = new SceneObject("camera").AddComponent<Camera2D>();
        cam.ScreenSize = new(Width, Height);
        var sprite = new Sprite(SpriteTexture(), pixelsPerUnit: cam.PixelsPerUnit);
        for (int i = 0; i < layout.Length; i++)
        {
            var r = new SceneObject("sprite").AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Node.Position = cam.ScreenToWorld(layout[i] + new System.Numerics.Vector2(SpriteSize / 2f));
        }
        var canvas = new SceneObject("canvas", new UINode());
        canvas.AddComponent<UICanvas>();
        for (int i = 0; i < TextLines; i++)
            UIBuild.Text(UIBuild.Place("line", canvas.Node, new Rect(10, 10 + i * 14, 600, 14)), Line(i), TextSize, Color.White, UIAlignment.MiddleLeft);
    }

    /// <summary>The renderer, with the moment before the buffer swap noted.</summary>
    sealed class TimedBackend(RaylibRenderer renderer) : IRenderBackend
    {
        public long BeforeSwap;

        public RenderStats Stats => renderer.Stats;

        public void Present(DrawList list)
        {
            renderer.Draw(list);
            Rlgl.DrawRenderBatchActive();
            BeforeSwap = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
        }
    }

    /// <summary>The same picture in raw Raylib-cs calls.</summary>
    sealed unsafe class RawPicture : IDisposable
    {
        readonly Texture2D texture;
        readonly Raylib_cs.Font font;
        readonly sbyte*[] lines = new sbyte*[TextLines];

        public RawPicture(string fontFile)
        {
            var t = SpriteTexture();
            fixed (byte* px = t.Pixels)
            {
                var image = new Image { Data = px, Width = SpriteSize, Height = SpriteSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            fixed (byte* path = System.Text.Encoding.UTF8.GetBytes(fontFile + "\0")) font = Raylib.LoadFontEx((sbyte*)path, TextSize, null, 0);
            for (int i = 0; i < TextLines; i++)
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(Line(i) + "\0");
                lines[i] = (sbyte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes.Length);
                bytes.CopyTo(new Span<byte>(lines[i], bytes.Length));
            }
        }

        public void Draw(System.Numerics.Vector2[] layout, out long beforeSwap)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(20, 22, 28, 255));
            var source = new Rectangle(0, 0, SpriteSize, SpriteSize);
            for (int i = 0; i < layout.Length; i++)
                Raylib.DrawTexturePro(texture, source, new Rectangle(layout[i].X, layout[i].Y, SpriteSize, SpriteSize), default, 0, RlColor.White);
            for (int i = 0; i < TextLines; i++)
                Raylib.DrawTextEx(font, lines[i], new System.Numerics.Vector2(10, 10 + i * 14), TextSize, 1, RlColor.White);
            Rlgl.DrawRenderBatchActive(); // what is batched goes to the GPU here, not inside the swap
            beforeSwap = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadTexture(texture);
            Raylib.UnloadFont(font);
            foreach (var l in lines) System.Runtime.InteropServices.NativeMemory.Free(l);
        }
    }

    /// <summary>The game's own Latin font in the sample content: the lines are ASCII, as raw Raylib loads them.</summary>
    static string FontFile([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "content", "sample", FontLocator.Folder, "DejaVuSans.ttf"));

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
