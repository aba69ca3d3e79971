/*
 * Takes the sample game through updates from the local server, from a clean transfer to dropped,
 * slow, corrupted and failed ones. A test that needs a fault sets Server.UpdateFault before
 * world.Start, then pumps until the first screen, the progress bar or the retry button shows.
 * Results are read from the screen, the log, the server's request records and the data directory,
 * where downloads gather under "update" before they reach "res". HostileUpdateTests also uses
 * RetryButton and CopyTree.
 */
using Client;
using DevServer;

namespace EndToEnd.Tests;

/// <summary>The sample game updating itself from the local server, and what a real network's faults do to it.</summary>
public sealed class HotUpdateTests : IClassFixture<UpdateServerFixture>
{
    const string OldTitle = "星火远征 Ember Trail";
    readonly UpdateServerFixture fixture;

    public HotUpdateTests(UpdateServerFixture fixture)
    {
        this.fixture = fixture;
        // xUnit makes a new instance of this class for each test but shares the fixture, so the
        // reset runs before every test.
        fixture.Reset();
    }

    DevServerHost Server => fixture.Server;

    [Fact]
    public void The_set_brings_the_changed_script_and_table_packs_and_the_changed_bundle()
    {
        // The first-start test takes its expected downloads and digests from this list, so the
        // keys are pinned here, in order.
        Assert.Equal(["res/lua", "res/table/cn", "res/text/first_screen"], fixture.Changed);
    }

    [Fact]
    public void A_first_start_updates_and_restarts_into_the_new_scripts_and_a_second_start_downloads_nothing()
    {
        string kept = Path.Combine(Path.GetTempPath(), "kept-" + Guid.NewGuid().ToString("N"));
        using (var world = new LaunchWorld(Server.BaseUrl))
        {
            world.Start();
            world.Pump(() => world.FirstScreen != null, 30);

            Assert.Equal(UpdateServerFixture.NewTitle, world.Text(world.FirstScreen!, "Title"));
            // Passes the whole log as the failure message, so a wrong tip shows what the launch
            // did.
            Assert.True(UpdateServerFixture.NewTip == world.Text(world.FirstScreen!, "Tip"), string.Join("\n", world.Lines.Select(l => l.Level + " " + l.Message)));
            Assert.Contains("1004", world.Text(world.FirstScreen!, "Heroes/Hero4"));
            Assert.Contains(world.Lines, l => l.Message == "加载外部 lua");
            Assert.Equal(2, world.Broadcasts(2)); // before the update, and after the restart
            // Counts only full answers (status 200) and leaves out the list and its signature by
            // their shared "res/version" start. Both sides are sorted, so download order does not
            // matter.
            Assert.Equal(fixture.Changed.Select(k => k + ".res").Order(), Server.UpdateRequests.Where(r => r.Status == 200).Select(r => r.Name).Where(n => !n.StartsWith("res/version", StringComparison.Ordinal)).Order());
            foreach (var key in fixture.Changed)
                Assert.Equal(fixture.ListedDigest(key), MD5Tool.GetFileMD5(Path.Combine(world.WritableDir, key + ".res")));
            Assert.Empty(world.Errors);
            // Copied while the first world is still alive; the second world starts from this copy.
            CopyTree(world.WritableDir, kept);
        }
        // Without this, the first start's downloads would still be recorded and the check for no
        // requests below would fail.
        Server.ClearRequests();
        using (var again = new LaunchWorld(Server.BaseUrl, prepareWritable: w => CopyTree(kept, w)))
        {
            again.Start();
            again.Pump(() => again.FirstScreen != null, 30);

            Assert.Equal(UpdateServerFixture.NewTitle, again.Text(again.FirstScreen!, "Title"));
            Assert.Empty(Server.UpdateRequests);
            Assert.Equal(1, again.Broadcasts(2));
            Assert.Empty(again.Errors);
        }
        Directory.Delete(kept, true);
    }

    [Fact]
    public void A_dropped_file_leaves_no_target_and_the_retry_resumes_it_with_a_range_request()
    {
        // Times = 1 limits the fault to one transfer, so the retry can finish.
        Server.UpdateFault = new UpdateFault { Match = "res/lua.res", DropAfter = 1000, Times = 1 };
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => RetryButton(world) != null, 30);

        var batchCopy = Path.Combine(world.WritableDir, "update", "res", "lua.res");
        Assert.False(File.Exists(batchCopy));
        Assert.False(File.Exists(Path.Combine(world.WritableDir, "res", "lua.res")));
        // The part keeps exactly the 1000 bytes that arrived before the drop, and the resume
        // starts from that length.
        Assert.Equal(1000, new FileInfo(batchCopy + SavedDownload.PART_END).Length);

        LaunchWorld.Click(RetryButton(world)!);
        world.Pump(() => world.FirstScreen != null, 30);

        // Bytes 0 to 999 are on disk, so the range begins at 1000 and the server answers 206. The
        // digest below then proves that both pieces were joined correctly.
        Assert.Contains(Server.UpdateRequests, r => r is { Name: "res/lua.res", Range: "bytes=1000-", Status: 206, From: 1000 });
        Assert.Equal(fixture.ListedDigest("res/lua"), MD5Tool.GetFileMD5(Path.Combine(world.WritableDir, "res", "lua.res")));
        Assert.Equal(UpdateServerFixture.NewTitle, world.Text(world.FirstScreen!, "Title"));
    }

    [Fact]
    public void Mid_download_the_bar_is_part_filled_and_the_text_gives_speed_sizes_and_percentage()
    {
        // Slows the transfer so that a pump can catch the bar between 5% and 90%; at full speed it
        // could finish between two looks.
        Server.UpdateFault = new UpdateFault { Match = "res/lua.res", BytesPerSecond = 4000 };
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        // Looked up again at each call, since the screen does not exist at first and Find then
        // gives null.
        var screen = () => UIManager.Instance!.GetRoot(0)!.Find("UpdateScreen");
        world.Pump(() => screen()?.Find("Bar/Fill")?.Owner.GetComponent<UIImage>() is { FillAmount: > 0.05f and < 0.9f }, 30);

        var text = world.Text(screen()!, "Progress");
        // At most two digits before the percent sign, so a finished 100% does not match.
        Assert.Matches(@"^【\d+\.\d\d(kb|mb)/s ,\d+\.\d\dkb/\d+\.\d\dkb 】 \d{1,2}%$", text);
    }

    /// <summary>
    /// The "wrong bytes" row arrives without an HTTP error and fails only at the digest check,
    /// hence its different message. The 0.5 s in the "stall" row comes from the InactivityTimeout
    /// the test sets, so change the two together.
    /// </summary>
    public static TheoryData<string, UpdateFault, string> Faults => new()
    {
        { "wrong bytes", new UpdateFault { Match = "res/table/cn.res", WrongBytes = true }, "downloaded res/table/cn refused (its digest differs from the downloaded version file's entry); it is not moved into place" },
        { "404", new UpdateFault { Match = "res/lua.res", Status = 404 }, "下载文件失败,错误信息 error = HTTP/1.1 404 Not Found" },
        { "500", new UpdateFault { Match = "res/lua.res", Status = 500 }, "下载文件失败,错误信息 error = HTTP/1.1 500 Internal Server Error" },
        { "stall", new UpdateFault { Match = "res/lua.res", StallAfter = 100 }, "下载文件失败,错误信息 error = Transfer stalled: nothing received for 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_file_replaces_nothing_and_the_game_says_it_stays_on_its_version(string name, UpdateFault fault, string logged)
    {
        Server.UpdateFault = fault;
        using var world = new LaunchWorld(Server.BaseUrl);
        SavedDownload.InactivityTimeout = 0.5;
        world.Start();
        world.Pump(() => RetryButton(world) != null, 30);

        Assert.Contains(logged, world.Errors);
        Assert.Equal("更新失败，仍为版本 1\nUpdate failed, still on version 1", world.Text(UIManager.Instance!.GetRoot(0)!, "UpdateScreen/Failed/Text"));
        var dialog = ((UINode)RetryButton(world)!.Parent!).ScreenBounds;
        var message = ((UINode)RetryButton(world)!.Parent!.Find("Text")!).ScreenBounds;
        // Both rectangles are in screen coordinates, and touching an edge still counts as inside.
        Assert.True(message.X >= dialog.X && message.Y >= dialog.Y && message.XMax <= dialog.XMax && message.YMax <= dialog.YMax,
            $"the message at {message} is not inside its dialog at {dialog}");
        var res = Path.Combine(world.WritableDir, "res");
        // The folder itself may exist; only a file in it would mean that something was moved.
        Assert.False(Directory.Exists(res) && Directory.EnumerateFiles(res, "*", SearchOption.AllDirectories).Any(), name + ": nothing is moved into place");
        Assert.Equal(0, world.Broadcasts(3));
    }

    /// <summary>
    /// Null until the failure dialog exists, which lets tests use it as a pump condition. The UI
    /// root must already be there.
    /// </summary>
    internal static Node? RetryButton(LaunchWorld world) => UIManager.Instance!.GetRoot(0)!.Find("UpdateScreen/Failed/Retry");

    internal static void CopyTree(string from, string to)
    {
        // Copies files only, so empty folders are lost, and overwrites files already in the
        // target. Each parent folder is made first because File.Copy does not create it.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
