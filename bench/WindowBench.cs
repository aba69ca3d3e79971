using System.Diagnostics;
using System.Globalization;
using Client;
using Engine.Desktop;
using Raylib_cs;
using Camera2D = Engine.Rendering.Camera2D;
using Color = Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Bench;

/// <summary>
/// One window, two ways of drawing the same picture (sprites of one texture and 50 lines of text):
/// raw Raylib-cs calls, and the engine's frame (the loop's step, its draw list and the Raylib
/// renderer), with the sprites standing still or all moving every frame. Frames alternate between
/// the two, so both meet the same machine; each frame is timed up to the buffer swap (its CPU side)
/// and through it (the whole frame), and the medians and their ratios are printed per sprite count
/// and motion. Run under a virtual screen:
/// <c>xvfb-run -a dotnet run -c Release --project bench -- window [frames]</c>; each side in its
/// own process: bench/window-compare.sh.
/// </summary>
public static class WindowBench
{
    const int Width = 1280, Height = 720, SpriteSize = 32, TextLines = 50, TextSize = 12;
    static readonly int[] SpriteCounts = { 100, 1000, 10000 };

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        using var window = new BenchWindow();
        if (!window.Ready) return 1;
        Console.WriteLine($"{"sprites",8} {"motion",7} {"raw cpu",9} {"engine cpu",11} {"ratio",6} {"raw frame",10} {"engine frame",13} {"ratio",6} {"engine B/frame",15}");
        foreach (int n in SpriteCounts)
            foreach (bool moving in new[] { false, true })
            {
                var engine = window.Engine(n);
                var raw = window.Raw(n);
                for (int i = 0; i < 30; i++) { raw.Frame(i, moving); engine.Frame(i, moving); }
                var rawTimes = new FrameTimes(frames);
                var engineTimes = new FrameTimes(frames);
                for (int f = 0; f < frames; f++)
                {
                    rawTimes.Add(raw.Frame(f, moving));
                    engineTimes.Add(engine.Frame(f, moving));
                }
                double rc = rawTimes.Cpu, ec = engineTimes.Cpu, ra = rawTimes.Whole, ea = engineTimes.Whole;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{n,8} {Motion(moving),7} {rc,9:0.000} {ec,11:0.000} {ec / rc,6:0.00} {ra,10:0.000} {ea,13:0.000} {ea / ra,6:0.00} {engineTimes.BytesPerFrame,15}"));
            }
        return 0;
    }

    /// <summary>
    /// One way of drawing alone in this process (bench/window-compare.sh starts one process per round
    /// and side): "raw" or "engine", a sprite count, "static" or "moving", and frames to time. Prints
    /// one line: the side, count, motion, median CPU side and whole frame in ms, bytes allocated a
    /// frame, and the peak resident memory in KiB.
    /// </summary>
    public static int RunOne(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("window-one raw|engine COUNT static|moving [FRAMES]"); return 2; }
        bool engineSide = args[0] == "engine", moving = args[2] == "moving";
        int n = int.Parse(args[1], CultureInfo.InvariantCulture);
        int frames = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 300;
        using var window = new BenchWindow();
        if (!window.Ready) return 1;
        IPicture picture = engineSide ? window.Engine(n) : window.Raw(n);
        for (int i = 0; i < 30; i++) picture.Frame(i, moving);
        var times = new FrameTimes(frames);
        for (int f = 0; f < frames; f++) times.Add(picture.Frame(f, moving));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(engineSide ? "engine" : "raw")} {n} {Motion(moving)} {times.Cpu:0.000} {times.Whole:0.000} {times.BytesPerFrame} {PeakKib()}"));
        return 0;
    }

    static string Motion(bool moving) => moving ? "moving" : "static";

    static long PeakKib()
    {
        var peak = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return peak == null ? 0 : long.Parse(new string(peak.Where(char.IsDigit).ToArray()), CultureInfo.InvariantCulture);
    }

    /// <summary>A frame's timings: to the buffer swap (its CPU side), through it, and what it allocated.</summary>
    readonly record struct FrameTime(double Cpu, double Whole, long Allocated);

    sealed class FrameTimes(int frames)
    {
        readonly List<double> cpu = new(frames), whole = new(frames);
        long allocated;

        public void Add(FrameTime t)
        {
            cpu.Add(t.Cpu);
            whole.Add(t.Whole);
            allocated += t.Allocated;
        }

        public double Cpu => Median(cpu);
        public double Whole => Median(whole);
        public long BytesPerFrame => allocated / cpu.Count;
    }

    /// <summary>One way of drawing the picture, a frame at a time; moving shifts every sprite by the frame's number.</summary>
    interface IPicture
    {
        FrameTime Frame(int frame, bool moving);
    }

    static System.Numerics.Vector2 Shift(int frame, bool moving) => moving ? new(frame % 64, frame % 16) : default;

    /// <summary>The window, the engine's loop and its renderer, and the raw picture's font file.</summary>
    sealed class BenchWindow : IDisposable
    {
        readonly string font = FontFile();
        readonly EngineLoop loop;
        readonly RaylibRenderer renderer;
        readonly TimedBackend timed;
        RawPicture? raw;

        public BenchWindow()
        {
            loop = new EngineLoop(new EngineOptions(Path.GetTempPath(), Path.Combine(Path.GetTempPath(), "window-bench")));
            DesktopGraphics.Install(loop, FontLocator.Find(font, Path.GetDirectoryName(font)!));
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "window bench");
            Ready = Raylib.IsWindowReady();
            if (!Ready) Console.Error.WriteLine("no window: run under xvfb-run -a");
            renderer = new RaylibRenderer();
            timed = new TimedBackend(renderer);
            RenderSystem.Of(loop).Backend = timed;
        }

        public bool Ready { get; }

        public RawFrames Raw(int n)
        {
            raw ??= new RawPicture(font);
            return new RawFrames(raw, Layout(n));
        }

        public EngineFrames Engine(int n)
        {
            var layout = Layout(n);
            EngineFrames? frames = null;
            loop.Scenes.Load("bench" + n, _ => frames = new EngineFrames(loop, timed, BuildScene(layout), layout));
            loop.Step(1f / 60f);
            return frames!;
        }

        public void Dispose()
        {
            raw?.Dispose();
            RenderSystem.Of(loop).Backend = null;
            renderer.Dispose();
            Raylib.CloseWindow();
            loop.Dispose();
        }
    }

    sealed class RawFrames(RawPicture raw, System.Numerics.Vector2[] layout) : IPicture
    {
        public FrameTime Frame(int frame, bool moving)
        {
            long t0 = Stopwatch.GetTimestamp();
            raw.Draw(layout, Shift(frame, moving), out long beforeSwap);
            return new FrameTime(Ms(t0, beforeSwap), Ms(t0, Stopwatch.GetTimestamp()), 0);
        }
    }

    /// <summary>The engine's frame: moving sets every sprite's position first, as a game's update would.</summary>
    sealed class EngineFrames(EngineLoop loop, TimedBackend timed, SpriteScene scene, System.Numerics.Vector2[] layout) : IPicture
    {
        public FrameTime Frame(int frame, bool moving)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (moving)
            {
                var shift = Shift(frame, moving) + new System.Numerics.Vector2(SpriteSize / 2f);
                for (int i = 0; i < layout.Length; i++) scene.Sprites[i].Position = scene.Camera.ScreenToWorld(layout[i] + shift);
            }
            loop.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            return new FrameTime(Ms(t0, timed.BeforeSwap), Ms(t0, t1), GC.GetAllocatedBytesForCurrentThread() - a0);
        }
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
        for (int f = 0; f < frames; f++) raw.Draw(layout, default, out _);
        raw.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine($"raw window, 1000 sprites, {frames} frames: peak resident {PeakKib()} kB");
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

    /// <summary>The camera and the sprites' nodes of the engine's picture.</summary>
    sealed record SpriteScene(Camera2D Camera, Node[] Sprites);

    /// <summary>The engine's picture: a camera, a sprite renderer per sprite, a canvas of text lines.</summary>
    static SpriteScene BuildScene(System.Numerics.Vector2[] layout)
    {
        var cam = new SceneObject("camera").AddComponent<Camera2D>();
        cam.ScreenSize = new(Width, Height);
        var sprite = new Sprite(SpriteTexture(), pixelsPerUnit: cam.PixelsPerUnit);
        var nodes = new Node[layout.Length];
        for (int i = 0; i < layout.Length; i++)
        {
            var r = new SceneObject("sprite").AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Node.Position = cam.ScreenToWorld(layout[i] + new System.Numerics.Vector2(SpriteSize / 2f));
            nodes[i] = r.Node;
        }
        var canvas = new SceneObject("canvas", new UINode());
        canvas.AddComponent<UICanvas>();
        for (int i = 0; i < TextLines; i++)
            UIBuild.Text(UIBuild.Place("line", canvas.Node, new Rect(10, 10 + i * 14, 600, 14)), Line(i), TextSize, Color.White, UIAlignment.MiddleLeft);
        return new SpriteScene(cam, nodes);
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

        public void Draw(System.Numerics.Vector2[] layout, System.Numerics.Vector2 shift, out long beforeSwap)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(20, 22, 28, 255));
            var source = new Rectangle(0, 0, SpriteSize, SpriteSize);
            for (int i = 0; i < layout.Length; i++)
                Raylib.DrawTexturePro(texture, source, new Rectangle(layout[i].X + shift.X, layout[i].Y + shift.Y, SpriteSize, SpriteSize), default, 0, RlColor.White);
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

    static double Median(List<double> v)
    {
        var s = v.ToArray();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
