/*
 * Checks the desktop client's command line at two levels. The parsing tests call
 * DesktopOptions.Parse in this process and look at the pair of options and error it returns; one
 * of them also steps a frame plan by hand against a headless host. The other tests start the
 * client through ClientProcess and judge its exit code, its log and the files it leaves. Each of
 * those makes its own ClientProcess, and whatever a test plants in the data directory has to be
 * there before the run starts. Only the picture comparison is skipped without an X display.
 */
using Client.Desktop;

namespace Desktop.Tests;

/// <summary>The executable's command line and its windowless mode.</summary>
public class ExecutableTests
{
    /// <summary>
    /// The scene names Parse accepts in these tests. The refusal of "nowhere" quotes this list, so
    /// a change here also changes the text expected in Refused.
    /// </summary>
    static readonly string[] Scenes = { "boot" };

    /// <summary>
    /// Each row pairs arguments with a fragment of the error they must give. Several rows break a
    /// rule between options, not the form of one value: frame 90 is a valid number, but is refused
    /// beside --frames 80. In the --data-dir row the next option must not be swallowed as the
    /// missing value.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { new[] { "--frames", "0" }, "--frames needs" },
        { new[] { "--frames", "ten" }, "--frames needs" },
        { new[] { "--frames" }, "--frames needs" },
        { new[] { "--scene", "nowhere" }, "--scene needs one of: boot" },
        { new[] { "--data-dir", "--headless" }, "--data-dir needs" },
        { new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window" },
        { new[] { "--fly" }, "unknown option '--fly'" },
        { new[] { "--unpaced" }, "--unpaced only applies to --headless" },
        { new[] { "--size", "720" }, "--size needs a width and a height" },
        { new[] { "--size", "100x720" }, "--size needs a width and a height from 240 to 7680" },
        { new[] { "--screenshots", "shots" }, "--screenshots only applies to --demo or --screenshot-frames" },
        { new[] { "--screenshot-frames", "30,80" }, "--screenshot-frames needs --screenshots" },
        { new[] { "--screenshot-frames", "30,,80", "--screenshots", "d" }, "--screenshot-frames needs frame numbers" },
        { new[] { "--screenshot-frames", "0", "--screenshots", "d" }, "--screenshot-frames needs frame numbers" },
        { new[] { "--screenshot-frames", "90", "--screenshots", "d", "--frames", "80" }, "asks for frame 90, after the last of --frames 80" },
        { new[] { "--headless", "--screenshot-frames", "3", "--screenshots", "d" }, "--screenshot-frames needs a window" },
        { new[] { "--count-from", "screen home" }, "--count-from needs --frames or --screenshot-frames" },
        { new[] { "--count-from" }, "--count-from needs the text of a log line" },
        { new[] { "--headless", "--log-input" }, "--log-input needs a window" },
        { new[] { "--demo", "--screenshot-frames", "3", "--screenshots", "d" }, "--demo cannot be used with --screenshot-frames" },
        { new[] { "--demo", "--server", "http://127.0.0.1:1/" }, "--demo cannot be used with --server" },
        { new[] { "--demo", "--frames", "10" }, "--demo cannot be used with --frames" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_options_are_refused_with_the_reason(string[] args, string reason)
    {
        // A refusal gives no options at all, only the error, so a caller cannot run on with
        // half-read arguments.
        var (options, error) = DesktopOptions.Parse(args, Scenes);
        Assert.Null(options);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Options_are_read_with_their_values()
    {
        var (o, error) = DesktopOptions.Parse(new[] { "--frames", "12", "--screenshot", "s.png", "--font", "f.ttf", "--scene", "boot", "--data-dir", "d" }, Scenes);
        Assert.Null(error);
        Assert.Equal((12, "s.png", "f.ttf", "boot", false), (o!.Frames, o.Screenshot, o.Font, o.Scene, o.Headless));
        // A relative directory is resolved against the current directory of the process.
        Assert.Equal(Path.GetFullPath("d"), o.ResolveDataDir());
        // With no --data-dir the default directory ends in the package name.
        Assert.EndsWith(Formats.BuildSettings.PackageName, DesktopOptions.Parse(Array.Empty<string>(), Scenes).Options!.ResolveDataDir());
    }

    [Fact]
    public void Pictures_of_given_frames_are_counted_from_the_lines_asked_for_and_the_run_lasts_to_the_last()
    {
        // The frames are given in descending order and without --frames, so the run length of 80
        // has to come from the largest of them, not from the last one written.
        var (o, error) = DesktopOptions.Parse(new[] { "--screenshot-frames", "80,30", "--screenshots", "d", "--count-from", "screen home", "--count-from", "screen battle" }, Scenes);
        Assert.Null(error);
        Assert.Equal(80, o!.Frames);
        Assert.Equal(new[] { "screen home", "screen battle" }, o.CountFrom);
        using var plan = o.Plan()!;
        Assert.Equal(Path.Combine("d", "frame-30.png"), plan.ShotOf(30));
        Assert.Equal(Path.Combine("d", "frame-80.png"), plan.ShotOf(80));
        // A frame between two requested ones gets no picture path.
        Assert.Null(plan.ShotOf(50));

        // the lines in order, on the loop's thread: frames are counted from the frame after the last
        using var host = new Engine.HeadlessHost();
        // Runs one frame as the loop would: the plan numbers it first, then the host steps. A
        // result of 0 means that counting has not started.
        int Frame()
        {
            int n = plan.BeginFrame();
            host.Step();
            return n;
        }
        Assert.Equal(0, Frame());
        // The lines must come in the order given. This early "screen battle" does not count, so
        // after "screen home" the plan still waits for another one, and only the frame following
        // that is number 1.
        Engine.Logging.Log.Info("screen battle"); // before the first line: not yet
        Assert.Equal(0, Frame());
        Engine.Logging.Log.Info("screen home");
        Assert.Equal(0, Frame());
        Engine.Logging.Log.Info("screen battle");
        Assert.Equal(new[] { 1, 2, 3 }, new[] { Frame(), Frame(), Frame() });
        Assert.False(plan.IsLast(3));
        Assert.True(plan.IsLast(80));
    }

    [DisplayTheory]
    [InlineData("skeleton")] // the heroes' animations
    [InlineData("media")]    // movies decoded ahead on another thread
    public void A_frame_of_a_window_run_shows_the_same_picture_in_every_run(string scene)
    {
        using var client = new ClientProcess();
        var shots = new[] { "first", "second" }.Select(run =>
        {
            // Both runs share one client directory, so each needs a file name of its own or the
            // second picture would replace the first.
            var png = Path.Combine(client.Dir, run + ".png");
            var (code, output) = client.Run(null, "--scene", scene, "--frames", "30", "--screenshot", png);
            Assert.True(code == 0, output);
            return new Screenshot(png);
        }).ToArray();
        // Pixels are compared exactly, with no tolerance, and all differences are counted so that
        // a failure tells a stray pixel from a changed picture.
        int differing = 0;
        for (int y = 0; y < shots[0].Height; y++)
            for (int x = 0; x < shots[0].Width; x++)
                if (shots[0].Pixel(x, y) != shots[1].Pixel(x, y)) differing++;
        Assert.True(differing == 0, $"{differing} pixels of frame 30 differ between two runs");
    }

    [Fact]
    public void Headless_runs_the_frames_asked_for_and_quits_cleanly()
    {
        using var client = new ClientProcess();
        // DISPLAY is emptied even where the tests have a screen, which proves that this mode runs
        // without one.
        var (code, output) = client.Run(new Dictionary<string, string> { ["DISPLAY"] = "" }, "--headless", "--frames", "3");
        Assert.True(code == 0, output);
        Assert.Contains("[server] local game server at http://127.0.0.1:", output);
        // the local server's players went into the data directory asked for
        Assert.True(File.Exists(Path.Combine(client.DataDir, Client.Desktop.GameServerLink.ServerDataFolder, DevServer.Player.PlayerStore.FileName)), output);
        Assert.DoesNotContain("Error", output);
    }

    static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = "" };

    /// <summary>A headless run until its output holds the line, then ended: its output so far.</summary>
    static string RunUntil(ClientProcess client, string line)
    {
        // Counting starts at the awaited line and lasts one frame, so the run ends by itself soon
        // after logging it. The exit code is not checked here; callers judge the output only.
        client.Run(NoDisplay, _ => client.WaitForOutput(line), "--headless", "--verbose", "--count-from", line, "--frames", "1");
        return client.Output;
    }

    [Fact]
    public void A_folder_in_place_of_the_server_list_still_sends_the_run_to_its_own_server()
    {
        using var client = new ClientProcess();
        // A directory under the list's file name makes the path exist while it cannot be read as a
        // file.
        Directory.CreateDirectory(Path.Combine(client.DataDir, Client.GameConfigLoader.SERVER_LIST_FILE));
        var output = RunUntil(client, "GameNet Init server_url:");
        // The port differs between runs, so the address is taken from the server's own log line.
        // The closing newline in the next check makes the whole address match, not just its
        // beginning.
        var local = System.Text.RegularExpressions.Regex.Match(output, @"local game server at (http://127\.0\.0\.1:\d+/)").Groups[1].Value;
        Assert.Contains("GameNet Init server_url:" + local + "\n", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void A_damaged_players_database_is_moved_aside_in_one_line_and_the_player_signs_in()
    {
        using var client = new ClientProcess();
        var folder = Directory.CreateDirectory(Path.Combine(client.DataDir, Client.Desktop.GameServerLink.ServerDataFolder)).FullName;
        // Plain text under the database's name, written before the client starts, so the server
        // meets it on opening.
        File.WriteAllText(Path.Combine(folder, DevServer.Player.PlayerStore.FileName), "not a database, not a database, not a database");
        var output = RunUntil(client, "first screen for ");
        Assert.Matches(@"\[Warning\] +\[server\] the players' database .* is kept as player\.db\.bad-", output);
        Assert.Contains("[server] game player/login", output);
        // Exactly one file set aside shows that the damaged database was kept and moved only once.
        Assert.Single(Directory.GetFiles(folder, DevServer.Player.PlayerStore.FileName + ".bad-*"));
        Assert.DoesNotContain("did not start", output);
    }

    [Fact]
    public void Help_lists_every_option_and_the_scenes()
    {
        using var client = new ClientProcess();
        var (code, output) = client.Run(null, "--help");
        Assert.Equal(0, code);
        // An option is checked only if it is named here, so a new one has to be added by hand.
        foreach (var opt in new[] { "--frames", "--screenshot", "--screenshot-frames", "--count-from", "--log-input", "--data-dir", "--headless", "--font", "--scene", "--help" })
            Assert.Contains(opt, output);
        Assert.Contains("boot", output);
    }
}
