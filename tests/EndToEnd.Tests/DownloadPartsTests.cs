/*
 * Serves three generated files from a temporary folder through the local server, downloads them
 * with the client's code, and checks the saved bytes, the requests the server recorded and the
 * order of the callbacks. InitializeAsync writes the files and a signed list of their hashes and
 * sizes before it starts the server, while the headless client loop opens only when a test first
 * touches host. Tests start a transfer and then call Pump, which runs frames until a callback has
 * reported. The resume tests go through DownloadA, which makes a new bar per call, so what one
 * attempt hands to the next lies on disk in the batch folder.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Client;
using ContentBuilder;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>The batch downloader, download-and-save and delayed calls against the real local server.</summary>
public sealed class DownloadPartsTests : IAsyncLifetime
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "downloads-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The lengths differ (3000, 5000 and 7000 bytes, 15000 together), so a byte count tells which
    /// files were saved. The multipliers give the files different contents.
    /// </summary>
    readonly Dictionary<string, byte[]> files = new()
    {
        ["res/a"] = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray(),
        ["res/b"] = Enumerable.Range(0, 5000).Select(i => (byte)(i * 3)).ToArray(),
        ["res/c"] = Enumerable.Range(0, 7000).Select(i => (byte)(i * 5)).ToArray(),
    };
    DevServerHost server = null!;
    /// <summary>
    /// Stays null until host is first read; DisposeAsync reads this field instead of host, so that
    /// cleaning up never opens a loop.
    /// </summary>
    HeadlessHost? made;
    readonly List<(LogLevel Level, string Message)> lines = new();

    string UpdateDir => Path.Combine(dir, "update");
    string Writable => Path.Combine(dir, "writable");
    /// <summary>
    /// Forward slashes on any platform and a closing slash, because file names are appended to it
    /// directly and one test compares a log message with the resulting path.
    /// </summary>
    string Batch => Writable.Replace('\\', '/') + "/batch/";

    public async Task InitializeAsync()
    {
        var version = new JsonObject { ["version"] = new JsonObject { ["md5"] = "2" } };
        foreach (var (key, bytes) in files)
        {
            // The key itself holds a folder, "res/a", so the folder has to be made from the
            // combined path and not from UpdateDir alone.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(UpdateDir, key))!);
            File.WriteAllBytes(Path.Combine(UpdateDir, key + ".res"), bytes);
            // Hash and size come from the same array that is served, so a complete download of the
            // unchanged file agrees with its entry.
            version[key] = new JsonObject { ["md5"] = MD5Tool.GetByteMD5(bytes), ["bin"] = false, ["size"] = bytes.Length };
        }
        // the batch's signed list, where the scripts put it before the first file
        var list = Encoding.UTF8.GetBytes(version.ToJsonString());
        Directory.CreateDirectory(Batch + "res");
        File.WriteAllBytes(Batch + "res/version.res", list);
        // The signature covers the very bytes written to version.res; serializing the JSON a
        // second time for either of them could make the two disagree.
        File.WriteAllText(Batch + "res/version.res.sig", UpdateSigner.Sign(list, LaunchDownloadedPackTests.BuildSigningKey()));
        server = await DevServerHost.StartAsync(DevServerFixture.Answers with { UpdateDir = UpdateDir });
    }

    /// <summary>The client's loop, made on the thread of the test (the log reports the loop's main thread only).</summary>
    HeadlessHost host => made ??= Open();

    HeadlessHost Open()
    {
        // Process-wide state is cleared before the loop exists, so nothing an earlier test left
        // behind reaches this one.
        ClientState.Reset();
        GameConst.UseLog = true;
        Directory.CreateDirectory(Path.Combine(dir, "packaged"));
        var h = new HeadlessHost(Path.Combine(dir, "packaged"), Writable);
        ClientSetup.Install(h.Loop);
        Log.MessageReceived += Record;
        return h;
    }

    public async Task DisposeAsync()
    {
        // Harmless when no loop was opened: removing a handler that was never added does nothing.
        Log.MessageReceived -= Record;
        made?.Dispose();
        ClientState.Reset();
        await server.DisposeAsync();
        // A file still held open only leaves a temporary folder behind; it must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    void Record(string message, string stack, LogLevel level) => lines.Add((level, message));

    /// <summary>
    /// Waits at most 15 seconds; the last 20 log lines are handed over as the detail for a wait
    /// that runs out.
    /// </summary>
    void Pump(Func<bool> done) => WorldSteps.Pump(host, done, 15, () => string.Join("\n", lines.TakeLast(20)));

    DownProgressBar NewBar(int count, List<string> reports)
    {
        // Reading the property opens the client loop, which has to be in place before scene nodes
        // are built.
        _ = host;
        var node = UIBuild.Node("bar", UIManagerRoot());
        var bar = UIBuild.DownloadBar(node, UIBuild.FillImage(UIBuild.Node("fill", node), Color.White), UIBuild.Text(UIBuild.Node("text", node), "", 20, Color.White));
        bar.SetHead(server.UpdateUrl, Batch, count);
        // The total is 15000 bytes whatever the count, so the progress of a batch of one is still
        // measured against all three files.
        bar.all_downloadedBytes = files.Values.Sum(f => f.Length);
        bar.single_finish = (ok, index) => reports.Add($"file {index} {ok}");
        bar.all_finish = ok => reports.Add($"all {ok}");
        return bar;
    }

    /// <summary>
    /// Makes a fresh, separate screen node on each call; despite the name, UIManager is not
    /// involved.
    /// </summary>
    static Node UIManagerRoot() => new SceneObject("screen", new UINode()).Node;

    [Fact]
    public void A_batch_reports_every_file_and_ends_with_the_last_ones_result_counting_only_saved_bytes()
    {
        server.UpdateFault = new UpdateFault { Match = "res/b.res", Status = 404 };
        var reports = new List<string>();
        var bar = NewBar(3, reports);
        var keys = new[] { "res/a", "res/b", "res/c" };
        // Replaces the callback from NewBar with one that also starts the next file. Indexes count
        // from 1 and keys from 0, so after file 1 keys[1], "res/b", is the next one; a failed file
        // does not stop the chain.
        bar.single_finish = (ok, index) =>
        {
            reports.Add($"file {index} {ok}");
            if (index < 3) bar.DownAndSave(index + 1, keys[index], keys[index]);
        };
        bar.DownAndSave(1, keys[0], keys[0]);
        Pump(() => reports.Contains("all True"));

        // The batch ends with True although file 2 failed, because file 3, the last, succeeded;
        // the failure shows only in bar.error and the warning.
        Assert.Equal(["file 1 True", "file 2 False", "file 3 True", "all True"], reports);
        Assert.Equal("HTTP/1.1 404 Not Found", bar.error);
        Assert.Contains((LogLevel.Warning, "batch finished with failed files: 2"), lines);
        Assert.False(File.Exists(Batch + "res/b.res") || File.Exists(Batch + "res/b.res" + SavedDownload.PART_END));
        Assert.Equal(files["res/c"], File.ReadAllBytes(Batch + "res/c.res"));
        Assert.Equal((ulong)(3000 + 7000), bar.has_downloadedBytes);
        // Saved are 3000 + 7000 of 15000 bytes, so the progress stops at two thirds: the 5000
        // bytes of the failed file are not counted.
        Assert.Equal(10f / 15f, bar.all_progress, 4);
        Assert.Equal(1f - 5f / 15f, bar.com_image!.FillAmount, 4);
    }

    [Fact]
    public void Indexes_outside_the_batch_and_save_paths_leaving_it_fail_without_a_transfer()
    {
        var reports = new List<string>();
        var bar = NewBar(3, reports);
        bar.DownAndSave(0, "res/a", "res/a");
        bar.DownAndSave(4, "res/a", "res/a");
        bar.DownAndSave(3, "res/a", "../../outside");
        bar.SetHead(server.UpdateUrl, Writable + "/../elsewhere/", 1);
        bar.DownAndSave(1, "res/a", "res/a");

        // Indexes 0 and 4 lie outside 1 to 3 and give only "all False". A bad save path has a
        // valid index, so it reports its file first and then the batch. There is no Pump before
        // this line: the refusals arrive within the calls.
        Assert.Equal(["all False", "all False", "file 3 False", "all False", "file 1 False", "all False"], reports);
        Assert.Empty(server.UpdateRequests);
        Assert.False(Directory.Exists(Path.Combine(dir, "elsewhere")));
    }

    string Served => Path.Combine(UpdateDir, "res", "a.res");
    string Saved => Batch + "res/a.res";

    /// <summary>Downloads res/a as a batch of one file; the bar's report of it.</summary>
    string DownloadA()
    {
        var reports = new List<string>();
        var bar = NewBar(1, reports);
        bar.DownAndSave(1, "res/a", "res/a");
        Pump(() => reports.Contains("all True") || reports.Contains("all False"));
        // The file's own report comes before that of the batch, so the first entry is the file's.
        return reports[0];
    }

    /// <summary>The bytes of res/a the server had before the listed version: as long, every byte another.</summary>
    byte[] Older => files["res/a"].Select(b => (byte)~b).ToArray();

    /// <summary>What the batch folder holds besides the signed list: no part and no validator left over.</summary>
    string[] BatchFiles() =>
        Directory.EnumerateFiles(Batch + "res").Select(Path.GetFileName).Where(n => !n!.StartsWith("version.res", StringComparison.Ordinal)).Order().ToArray()!;

    [Fact]
    public void A_resume_of_the_same_file_goes_on_from_its_saved_length_under_the_tag_it_was_saved_with()
    {
        server.UpdateFault = new UpdateFault { Match = "res/a.res", DropAfter = 1000, Times = 1 };
        Assert.Equal("file 1 False", DownloadA());
        Assert.Equal(1000, new FileInfo(Saved + SavedDownload.PART_END).Length);
        // The fault was good for one request, so this plain request gets through and tells the tag
        // the server gives the file. Clearing the requests afterwards leaves only the resume to be
        // counted.
        var tag = WebRequest.Get(server.UpdateUrl + "res/a.res").Send();
        Pump(() => tag.IsDone);
        server.ClearRequests();

        Assert.Equal("file 1 True", DownloadA());
        var resumed = Assert.Single(server.UpdateRequests);
        Assert.Equal(("bytes=1000-", tag.GetResponseHeader("ETag"), 206, 1000L), (resumed.Range, resumed.IfRange, resumed.Status, resumed.From));
        Assert.Equal(files["res/a"], File.ReadAllBytes(Saved));
        Assert.Equal(["a.res"], BatchFiles());
    }

    [Fact]
    public void A_part_saved_from_another_version_of_the_file_is_not_extended_and_the_file_comes_whole()
    {
        // Both versions are 3000 bytes long, so a part of the old one extended with the new one
        // would have the right length and wrong contents. The old tag sent in If-Range makes the
        // server answer 200 with the whole file instead of 206.
        File.WriteAllBytes(Served, Older);
        server.UpdateFault = new UpdateFault { Match = "res/a.res", DropAfter = 1000, Times = 1 };
        Assert.Equal("file 1 False", DownloadA());
        File.WriteAllBytes(Served, files["res/a"]); // the server moves on to the listed version
        server.ClearRequests();

        Assert.Equal("file 1 True", DownloadA());
        var resumed = Assert.Single(server.UpdateRequests);
        Assert.Equal(("bytes=1000-", 200), (resumed.Range, resumed.Status));
        Assert.NotNull(resumed.IfRange);
        Assert.Equal(files["res/a"], File.ReadAllBytes(Saved));
        Assert.Equal(["a.res"], BatchFiles());
        Assert.Contains(lines, l => l.Message == $"{Saved}{SavedDownload.PART_END}: the server's file changed since its bytes were saved; they were dropped for the whole file");
    }

    [Theory]
    [InlineData(null)]                   // none: saved by a client that kept no validator
    [InlineData("")]
    [InlineData("\"unterminated")]
    [InlineData("W/\"weak\"")]         // a weak tag cannot condition a range
    [InlineData("\"one\"\n\"two\"")]
    [InlineData("\u0000\u00ff\ufffd")]
    public void A_part_without_a_readable_validator_is_not_extended_but_downloaded_again(string? stored)
    {
        Directory.CreateDirectory(Batch + "res");
        // The part holds bytes of the other version, so extending it would show in the final
        // comparison. The expected request carries no Range at all.
        File.WriteAllBytes(Saved + SavedDownload.PART_END, Older[..1000]);
        if (stored != null) File.WriteAllText(Saved + SavedDownload.VALIDATOR_END, stored);

        Assert.Equal("file 1 True", DownloadA());
        var whole = Assert.Single(server.UpdateRequests);
        Assert.Equal((null, 200), (whole.Range, whole.Status));
        Assert.Equal(files["res/a"], File.ReadAllBytes(Saved));
        Assert.Equal(["a.res"], BatchFiles());
    }

    /// <summary>
    /// Exactly 1,000,000 bytes still reads as kilobytes, while 1,500,000 reads as megabytes.
    /// </summary>
    [Theory]
    [InlineData(1_500_000d, "1.50mb")]
    [InlineData(1_000_000d, "1000.00kb")]
    [InlineData(0d, "0.00kb")]
    public void Sizes_are_decimal_units_in_the_invariant_culture(double bytes, string text)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so "1.50mb" comes out only if the formatting ignores the
        // current culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal(text, NewBar(1, new()).GetBytesSize(bytes)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_progress_text_shows_the_percentage_and_a_batch_without_a_total_shows_zero()
    {
        var bar = NewBar(1, new());
        bar.all_progress = 0.5f;
        bar.UpdateComUI();
        Assert.EndsWith(" 50%", bar.com_text!.Text);

        // With a total of zero a plain division would give infinity or not-a-number; the text has
        // to end in 0% even after a finished request.
        bar.all_downloadedBytes = 0;
        var request = WebRequest.Get(server.UpdateUrl + "res/a.res").Send();
        Pump(() => request.IsDone);
        bar.UpdateCom(request);
        Assert.EndsWith(",0.00kb/0.00kb 】 0%", bar.com_text.Text);
    }

    [Fact]
    public void Download_and_save_creates_the_folder_and_an_error_answer_leaves_the_target_alone()
    {
        var results = new List<string?>();
        _ = host;
        var target = Writable + "/new/deep/a.res";
        DownUtil.Instance.UWRSave(server.UpdateUrl + "res/a.res", target, "p", (param, result) => results.Add(param + " " + result));
        Pump(() => results.Count == 1);
        Assert.Equal("p true", results[0]);
        Assert.Equal(files["res/a"], File.ReadAllBytes(target));

        // The target already holds the good file, so this shows that an error answer neither
        // overwrites it nor leaves another file beside it.
        DownUtil.Instance.UWRSave(server.UpdateUrl + "res/none.res", target, "q", (param, result) => results.Add(param + " " + result));
        Pump(() => results.Count == 2);
        Assert.Equal("q HTTP/1.1 404 Not Found", results[1]);
        Assert.Equal(files["res/a"], File.ReadAllBytes(target));
        Assert.Equal(["a.res"], Directory.EnumerateFiles(Writable + "/new/deep").Select(Path.GetFileName));

        DownUtil.Instance.UWRSave("", target, "r", (param, result) => results.Add("called"));
        // One frame gives a wrongly made callback the chance to arrive; an empty address is only
        // logged, so the count stays at 2.
        host.Step();
        Assert.Contains((LogLevel.Error, "UWRSave url is null"), lines);
        Assert.Equal(2, results.Count);
    }

    [Fact]
    public void A_delayed_call_comes_on_a_later_frame_and_a_throwing_one_stops_no_other()
    {
        var calls = new List<string>();
        _ = host;
        // The throwing call is scheduled first with the same delay as the next one, so an
        // exception that escaped would keep "first" from being added.
        AsyncAwait.Run(0.01, () => throw new InvalidOperationException("boom"));
        AsyncAwait.Run(0.01, () => calls.Add("first"));
        AsyncAwait.RunWithParam(0.05, (num, str, trans) => calls.Add(str + num), 7, "second", null);
        Assert.Empty(calls);
        // These ten frames have to cover the longest delay, 0.05 seconds.
        for (int i = 0; i < 10; i++) host.Step();
        Assert.Equal(["first", "second7"], calls);
        var seen = lines.ToArray();
        Assert.True(seen.Any(l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal)), seen.Length + string.Join("\n", seen));
    }
}
