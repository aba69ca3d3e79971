using System.Globalization;
using Engine.Desktop;
using Formats;

namespace Client.Desktop;

/// <summary>The executable's command line.</summary>
public sealed class DesktopOptions
{
    public const string Usage = """
        Usage: Client.Desktop [options]
          --frames N         run N frames, then quit; each is 1/60 s of game time, in a window too, so frame N shows
                             the same moment on any machine, however loaded
          --screenshot FILE  save the last frame as a PNG (needs a window)
          --screenshot-frames N[,N...]
                             save these frames as PNGs, frame-N.png in the --screenshots folder (needs a window);
                             the run ends after the last of them unless --frames asks for more
          --count-from TEXT  count the frames of --frames and --screenshot-frames from the first log line holding
                             TEXT (frame 1 begins after it), e.g. "screen home"; given again, the next TEXT is
                             looked for after that line
          --data-dir DIR     writable data directory (default: a folder under the user's local data directory)
          --headless         no window: the same frame loop in fixed 1/60 s steps, paced to real time
          --unpaced          with --headless: run the steps one after another, as fast as they go (with --demo: at
                             most ten in 1/60 s, so its time-outs in frames leave the server real time)
          --size WxH         the window's size at the start, e.g. 720x720 or 720x1280 (default: 1280x720; headless:
                             the screen the layout is made for)
          --font FILE        font file for all text (also: environment variable CLIENT_FONT)
          --scene NAME       scene to open: {0} (default: game, the game's boot scene)
          --server URL       game server to use (default: in development builds the local server, started in-process
                             on a free port; in a player build the servers of the packaged server list)
          --watch [DIR]      development builds: rebuild the packaged data from DIR (default: the content folder
                             of the build) on every change and restart the game in place
          --demo             development builds: a scripted player walks through every screen of the game (login
                             to restart) against the local server, in frames of 1/60 s as --frames, in a fresh
                             data directory unless --data-dir is given; exits 0 at the end, 1 with
                             "demo: step 'NAME' failed: ..." when a step cannot be done
          --screenshots DIR  where the pictures go: with --demo one of each step (01-login.png, ...), with
                             --screenshot-frames one of each frame asked for (needs a window)
          --log-input        log each key, button, wheel turn, typed text and (while a button is held) pointer move
                             the window takes, "input 812: button 0 down at (757, 295)", so a program driving the window can
                             wait until each step was seen
          --stats            log the frame statistics once a second, window or headless: frame times (update,
                             render, present), draw calls, batches, vertices, textures, allocation, GC, Lua, objects
          --verbose          every log line on the console (default: launch steps, broadcasts, warnings and errors;
                             every line always goes to Log/client.log in the data directory)
          --help             show this text
        """;

    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>The frames to save in the --screenshots folder (--screenshot-frames), in the order given.</summary>
    public IReadOnlyList<int> ScreenshotFrames { get; private set; } = [];
    /// <summary>The log lines the frames are counted from, each looked for after the one before (--count-from).</summary>
    public IReadOnlyList<string> CountFrom => countFrom;
    readonly List<string> countFrom = [];
    public string? DataDir { get; private set; }
    /// <summary>The window's size at the start, or the headless screen's (--size).</summary>
    public (int Width, int Height) Size { get; private set; } = (DesktopWindow.DesignWidth, DesktopWindow.DesignHeight);

    /// <summary>The smallest and largest side --size takes.</summary>
    public const int MinSide = 240, MaxSide = 7680;
    public bool Headless { get; private set; }
    /// <summary>Headless steps run back to back instead of one every 1/60 s of real time.</summary>
    public bool Unpaced { get; private set; }
    /// <summary>The font file asked for by --font; see <see cref="FontFile"/>.</summary>
    public string? Font { get; private set; }
    public string Scene { get; private set; } = "game";
    /// <summary>The game server's address; none: the local server runs in-process.</summary>
    public string? Server { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The frame statistics logged once a second (--stats).</summary>
    public bool Stats { get; private set; }
    /// <summary>Every log line on the console, not only the launch steps, broadcasts, warnings and errors.</summary>
    public bool Verbose { get; private set; }
    /// <summary>A log line for each piece of input the window takes (--log-input).</summary>
    public bool LogInput { get; private set; }
    /// <summary>A scripted player walks through the game (--demo).</summary>
    public bool Demo { get; private set; }
    /// <summary>Where the demo's pictures of its steps, or those of --screenshot-frames, go (--screenshots); none: no pictures.</summary>
    public string? Screenshots { get; private set; }
    /// <summary>The content folder to watch and rebuild from (--watch); none: no watching.</summary>
    public string? Watch { get; private set; }

    /// <summary>The options, or the reason they are not valid.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args, IEnumerable<string> sceneNames)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--unpaced": o.Unpaced = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--stats": o.Stats = true; break;
                case "--log-input": o.LogInput = true; break;
                case "--screenshots": o.Screenshots = Value() ?? ""; if (o.Screenshots == "") return (null, "--screenshots needs a directory"); break;
                case "--frames":
                    var n = Value();
                    if (n == null || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        return (null, "--frames needs a whole number of at least 1");
                    o.Frames = frames;
                    break;
                case "--screenshot-frames":
                    var list = Value();
                    var numbers = (list ?? "").Split(',').Select(f => int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0).ToList();
                    if (list == null || numbers.Contains(0)) return (null, "--screenshot-frames needs frame numbers of at least 1, split by commas (30,80)");
                    o.ScreenshotFrames = numbers;
                    break;
                case "--count-from":
                    var line = Value();
                    if (string.IsNullOrEmpty(line)) return (null, "--count-from needs the text of a log line");
                    o.countFrom.Add(line);
                    break;
                case "--screenshot": o.Screenshot = Value() ?? ""; if (o.Screenshot == "") return (null, "--screenshot needs a file name"); break;
                case "--data-dir": o.DataDir = Value() ?? ""; if (o.DataDir == "") return (null, "--data-dir needs a directory"); break;
                case "--size":
                    if (ParseSize(Value()) is not { } size) return (null, $"--size needs a width and a height from {MinSide} to {MaxSide}, e.g. 720x1280");
                    o.Size = size;
                    break;
                case "--font": o.Font = Value() ?? ""; if (o.Font == "") return (null, "--font needs a font file"); break;
                case "--scene":
                    var name = Value();
                    if (name == null || !sceneNames.Contains(name)) return (null, $"--scene needs one of: {string.Join(", ", sceneNames)}");
                    o.Scene = name;
                    break;
                case "--server":
                    var url = Value();
                    if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                        return (null, "--server needs an http or https address");
                    o.Server = uri.AbsoluteUri;
                    break;
#if DEVELOPMENT
                case "--demo": o.Demo = true; break;
                case "--watch":
                    o.Watch = Value() ?? ContentWatch.BuiltFrom ?? "";
                    if (!Directory.Exists(o.Watch)) return (null, $"--watch needs a content folder; '{o.Watch}' is none");
                    break;
#else
                case "--watch": return (null, "--watch is only in development builds");
                case "--demo": return (null, "--demo is only in development builds: it plays against the local game server");
#endif
                default: return (null, $"unknown option '{arg}'");
            }
        }
        if (o.Unpaced && !o.Headless) return (null, "--unpaced only applies to --headless");
        if (o.Headless && o.Screenshot != null) return (null, "--screenshot needs a window; it cannot be used with --headless");
        if (o.Headless && o.LogInput) return (null, "--log-input needs a window; it cannot be used with --headless");
        if (o.Headless && o.ScreenshotFrames.Count > 0) return (null, "--screenshot-frames needs a window; it cannot be used with --headless");
        if (o.Screenshots != null && !o.Demo && o.ScreenshotFrames.Count == 0)
            return (null, "--screenshots only applies to --demo or --screenshot-frames (one picture: --screenshot FILE)");
        if (o.ScreenshotFrames.Count > 0 && o.Screenshots == null) return (null, "--screenshot-frames needs --screenshots DIR for its pictures");
        if (o.ScreenshotFrames.Count > 0)
        {
            int lastShot = o.ScreenshotFrames.Max();
            if (o.Frames < lastShot) return (null, $"--screenshot-frames asks for frame {lastShot}, after the last of --frames {o.Frames}");
            o.Frames ??= lastShot;
        }
        if (o.countFrom.Count > 0 && o.Frames == null) return (null, "--count-from needs --frames or --screenshot-frames to count");
        if (o.Demo && DemoConflict(o) is { } conflict) return (null, $"--demo cannot be used with {conflict}");
        return (o, null);
    }

    static (int, int)? ParseSize(string? text)
    {
        var parts = (text ?? "").Split('x');
        if (parts.Length != 2) return null;
        static int Side(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= MinSide and <= MaxSide ? n : 0;
        int w = Side(parts[0]), h = Side(parts[1]);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    /// <summary>The option the demo cannot run with: it plays the game scene against the local server to its own end.</summary>
    static string? DemoConflict(DesktopOptions o) =>
        o.Server != null ? "--server: it serves the second version from the local server" :
        o.Scene != "game" ? "--scene: it plays the game" :
        o.ScreenshotFrames.Count > 0 ? "--screenshot-frames: it takes a picture of each step" :
        o.Frames != null ? "--frames: it runs to its own end" :
        o.countFrom.Count > 0 ? "--count-from: it runs to its own end" :
        o.Screenshot != null ? "--screenshot: --screenshots DIR saves its pictures" :
        o.Watch != null ? "--watch" : null;

    /// <summary>
    /// The run of counted frames asked for (--frames, its pictures and the lines to count from), or
    /// the demo's, which runs to its own end in the same steps of 1/60 s so each picture it takes shows
    /// the same moment on any machine; none: the run goes on until it quits, its frames as long as they take.
    /// </summary>
    public FramePlan? Plan()
    {
        if (Demo) return new FramePlan(null);
        if (Frames is not { } frames) return null;
        var shots = ScreenshotFrames.Distinct().ToDictionary(f => f, f => Path.Combine(Screenshots!, FrameShotName(f)));
        if (Screenshot != null) shots[frames] = Screenshot;
        return new FramePlan(frames, shots, CountFrom);
    }

    /// <summary>The name of the picture of a frame in the --screenshots folder: frame-30.png.</summary>
    public static string FrameShotName(int frame) => "frame-" + frame.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>The environment variable that asks for a font file when --font does not.</summary>
    public const string FontVariable = "CLIENT_FONT";

    /// <summary>The font file asked for: --font, else the environment's CLIENT_FONT, else none (the game's own).</summary>
    public string? FontFile => Font ?? (Environment.GetEnvironmentVariable(FontVariable) is { Length: > 0 } file ? file : null);

    /// <summary>The writable data directory: the one given, else a folder under the user's local data directory.</summary>
    public string ResolveDataDir()
    {
        if (DataDir != null) return Path.GetFullPath(DataDir);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local)) local = Path.GetTempPath();
        return Path.Combine(local, BuildSettings.PackageName);
    }
}
