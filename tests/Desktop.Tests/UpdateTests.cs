/*
 * Runs the real client against a server in this process and checks what the window shows
 * mid-download and what a kill leaves on disk. The constructor builds a signed update set into a
 * temporary directory, the servers started by Serve hand it out, and Dispose deletes it. A fault
 * given to Serve stalls one file at a known place, so the tests need not race the download. The
 * kill test runs the client twice over one data directory, and the second run depends on the
 * partial file left by the first.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Client;
using DevServer;

namespace Desktop.Tests;

/// <summary>The real executable updating itself from a local server in this process, in a window and killed part way.</summary>
public sealed class UpdateTests : IDisposable
{
    static readonly (int R, int G, int B) Fill = (90, 200, 120), Track = (44, 54, 82);
    /// <summary>
    /// xUnit makes a new instance for each test, so the Guid gives each its own set and one test's
    /// Dispose cannot delete another's.
    /// </summary>
    readonly string set = Path.Combine(Path.GetTempPath(), "desktop-update-" + Guid.NewGuid().ToString("N"));

    public UpdateTests()
    {
        var sample = Path.Combine(RepoRoot(), "content", "sample");
        // Single throws unless the build settings hold exactly one signing key, so a missing or
        // doubled key stops the test here.
        var key = XDocument.Load(Path.Combine(RepoRoot(), "build", "Settings.props")).Descendants("UpdateSigningKey").Single().Value.Trim();
        ContentBuilder.UpdateSet.Run(sample, Path.Combine(sample, "overlay"), set, 2, key);
    }

    public void Dispose()
    {
        try { Directory.Delete(set, true); } catch (IOException) { }
    }

    async Task<DevServerHost> Serve(UpdateFault? fault)
    {
        var server = await DevServerHost.StartAsync(new DevServerSettings { ResVersion = 2, ResPath = DevServerHost.UpdatePath, UpdateDir = set });
        // Set before a client is run, so its first request already meets the fault.
        server.UpdateFault = fault;
        return server;
    }

    /// <summary>
    /// The list's keys leave out the extension: "res/lua" gives the md5 of res/lua.res.
    /// </summary>
    string Listed(string key) => JsonNode.Parse(File.ReadAllText(Path.Combine(set, "res", "version.res")))![key]!["md5"]!.GetValue<string>();

    [DisplayFact]
    public async Task The_update_screen_shows_the_bar_filling_and_the_progress_text_mid_download()
    {
        // the script pack, the first file of three, comes whole; the table after it never does: the bar
        // stays on its way, most of it filled, for as long as the picture needs
        await using var server = await Serve(new UpdateFault { Match = "res/table/cn.res", StallAfter = 0 });
        using var client = new ClientProcess();
        var png = Path.Combine(client.Dir, "update.png");
        var (code, output) = client.Run(null, "--verbose", "--count-from", "update file 1 of 3 downloaded: res/lua", "--frames", "30",
            "--screenshot", png, "--server", server.BaseUrl);
        Assert.True(code == 0, output);
        var shot = new Screenshot(png);

        Assert.True(Screenshot.Near(shot.Pixel(244, 378), Fill), $"bar start: {shot.Pixel(244, 378)}");
        Assert.True(Screenshot.Near(shot.Pixel(1036, 378), Track), $"bar end: {shot.Pixel(1036, 378)}");
        // The range covers x 240 to 1039, the bar's 800 columns; 1 to 799 filled means it has
        // begun and not finished.
        int filled = Enumerable.Range(240, 800).Count(x => Screenshot.Near(shot.Pixel(x, 378), Fill));
        Assert.InRange(filled, 1, 799);
        Assert.True(Screenshot.Count(shot.Ink(240, 410, 800, 40)) > 100, "the progress text is drawn");
        Assert.Contains(server.UpdateRequests, r => r.Name == "res/lua.res");
        Assert.Contains(server.UpdateRequests, r => r.Name == "res/table/cn.res");
    }

    [Fact]
    public async Task A_client_killed_mid_update_leaves_no_torn_file_and_resumes_at_the_next_start()
    {
        var part = "";
        using var client = new ClientProcess();
        // the script pack stops part way, so the kill comes mid-file however long it takes to come
        await using (var slow = await Serve(new UpdateFault { Match = "res/lua.res", StallAfter = 1000 }))
        {
            part = Path.Combine(client.DataDir, "update", "res", "lua.res" + SavedDownload.PART_END);
            // The huge frame count keeps the client from ending by itself before the kill.
            client.Run(null, pid =>
            {
                var watch = Stopwatch.StartNew();
                while (!(File.Exists(part) && new FileInfo(part).Length > 0) && watch.Elapsed < TimeSpan.FromSeconds(60)) Thread.Yield();
                // Reached after 60 seconds even if nothing was saved; the length checks below then
                // fail.
                Process.GetProcessById(pid).Kill();
            }, "--headless", "--unpaced", "--frames", "100000000", "--server", slow.BaseUrl);
        }
        Assert.False(File.Exists(Path.Combine(client.DataDir, "res", "lua.res")), "nothing is in place before the list commits it");
        Assert.False(File.Exists(Path.Combine(client.DataDir, "res", "version.res")));
        long saved = new FileInfo(part).Length;
        Assert.InRange(saved, 1, new FileInfo(Path.Combine(set, "res", "lua.res")).Length - 1);

        await using var server = await Serve(null);
        var (code, output) = client.Run(null, "--headless", "--unpaced", "--count-from", "broadcast 3 LOADTABLE", "--frames", "1", "--server", server.BaseUrl);

        Assert.True(code == 0, output);
        // A saved length is also the offset of the first missing byte: with 1000 bytes kept, 0 to
        // 999 are there and the request starts at 1000.
        Assert.Contains(server.UpdateRequests, r => r.Name == "res/lua.res" && r.Status == 206 && r.From == saved);
        // The hash covers the joined file, so a gap or overlap where the two downloads meet would
        // show here.
        Assert.Equal(Listed("res/lua"), MD5Tool.GetFileMD5(Path.Combine(client.DataDir, "res", "lua.res")));
        Assert.Contains("加载外部 lua", output);
        Assert.Contains("broadcast 3 LOADTABLE", output);
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out; two directories
    /// up from tests/Desktop.Tests is the root.
    /// </summary>
    static string RepoRoot([CallerFilePath] string file = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));
}
