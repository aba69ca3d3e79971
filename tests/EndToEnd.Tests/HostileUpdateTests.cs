/*
 * Runs the sample client in a LaunchWorld against update files that each test can replace on the
 * shared fixture's scripted host. A test calls fixture.Offer before it starts the world: that sets
 * the version answer, clears the recorded requests and serves a good signed set. Overrides through
 * Files.Set or ServeList must come after Offer, because Offer serves the whole set again under the
 * same prefix. The world is then pumped until the first screen or the retry button appears, and
 * the outcome is read from the log, the screen, the recorded requests and the data directory.
 */
using System.Text;
using System.Text.Json.Nodes;
using Client;
using ContentBuilder;
using Microsoft.Extensions.Time.Testing;

namespace EndToEnd.Tests;

/// <summary>
/// The sample game against a host of update files that lies, rolls back, never ends or trickles:
/// the game never goes back a version, never loops, and no script sees a list whose signature failed.
/// </summary>
public sealed class HostileUpdateTests : IClassFixture<HostileUpdateFixture>
{
    /// <summary>
    /// Title of the scripts the client runs when its data directory holds no set; seeing it shows
    /// that no pack of the offered set was run.
    /// </summary>
    const string OldTitle = "星火远征 Ember Trail";
    /// <summary>
    /// Full request paths, compared with what Files records. They have to stay constants because a
    /// test matches them with the pattern "p is List or Signature".
    /// </summary>
    const string List = HostileUpdateFixture.Prefix + "res/version.res";
    const string Signature = List + ".sig";
    const string Pack = HostileUpdateFixture.Prefix + "res/lua.res";
    readonly HostileUpdateFixture fixture;

    public HostileUpdateTests(HostileUpdateFixture fixture) => this.fixture = fixture;

    ScriptedServer Files => fixture.Files;

    /// <summary>
    /// Counts from the last Offer, which clears the record. The comparison is exact, so requests
    /// for the signature, whose path begins with the same text, are not counted.
    /// </summary>
    int ListRequests => Files.Requests.Count(p => p == List);

    /// <summary>The resource version the client last reported to the game server.</summary>
    string Reported => JsonNode.Parse(fixture.Game.Requests.Last(r => r.Message == CheckVersion.MESSAGE).Json)!["resversion"]!.GetValue<string>();

    /// <summary>
    /// An edited list is turned into bytes once, and that same array is both signed and served, so
    /// a refusal cannot come from a difference in formatting.
    /// </summary>
    static byte[] Bytes(JsonObject list) => Encoding.UTF8.GetBytes(list.ToJsonString());

    /// <summary>
    /// The key picks the case: this build's key gives a signature that passes, so the later checks
    /// are reached, while another key gives a forgery.
    /// </summary>
    static byte[] Signed(byte[] list, string key) => Encoding.ASCII.GetBytes(UpdateSigner.Sign(list, key));

    /// <summary>The scripted host serves this list and signature in place of the set's.</summary>
    void ServeList(byte[] list, byte[] signature)
    {
        Files.Set(List, ScriptedServer.Bytes(list));
        Files.Set(Signature, ScriptedServer.Bytes(signature));
    }

    /// <summary>
    /// Copies a whole signed set into the data directory before the launch, so the client starts on
    /// that set's version instead of the packaged version 1.
    /// </summary>
    static LaunchWorld OnSet(HostileUpdateFixture fixture, string set) =>
        new(fixture.Game.BaseUrl, prepareWritable: w => HotUpdateTests.CopyTree(set, w));

    static string ListOnDisk(LaunchWorld world) => File.ReadAllText(Path.Combine(world.WritableDir, "res", "version.res"));

    [Fact]
    public void A_client_on_signed_version_3_offered_signed_version_2_stays_on_3_and_refuses_it_once()
    {
        fixture.Offer(4, fixture.Set2); // the answer says "newer"; the signed list is older
        using var world = OnSet(fixture, fixture.Set3);
        world.Start();
        // Waits for the first screen, not the retry button: a list refused for its version does
        // not stop the launch.
        world.Pump(() => world.FirstScreen != null, 30);

        // Compares the whole filtered sequence, so a second refusal, as a loop would log, fails
        // the test.
        Assert.Equal(["update list refused (its version 2 is not newer than version 3 in use); the game stays on version 3"],
            world.Errors.Where(e => e.StartsWith("update list refused", StringComparison.Ordinal)));
        Assert.Equal(1, ListRequests);
        // An update that is applied restarts the game and broadcasts 2 a second time; a count of
        // one means there was no restart.
        Assert.Equal(1, world.Broadcasts(2));
        // Both sets are built from the same overlay, so the title only shows that the packs on
        // disk are in use. The list's text and the reported version below are what tell 3 from 2.
        Assert.Equal(UpdateServerFixture.NewTitle, world.Text(world.FirstScreen!, "Title"));
        Assert.Equal(File.ReadAllText(Path.Combine(fixture.Set3, "res", "version.res")), ListOnDisk(world));
        Assert.Equal("3", Reported);
        Assert.DoesNotContain(Files.Requests, p => p == Pack);
    }

    [Fact]
    public void A_signed_list_of_another_version_than_the_server_offers_is_refused_and_the_game_goes_on()
    {
        // Signed version 2 is newer than the packaged 1, so a check against the version in use
        // would let it pass; only the comparison with the offered 5 can refuse it.
        fixture.Offer(5, fixture.Set2);
        using var world = new LaunchWorld(fixture.Game.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null, 30);

        Assert.Contains("update list refused (the server offered version 5, the signed list is version 2); the game stays on version 1", world.Errors);
        Assert.Equal(OldTitle, world.Text(world.FirstScreen!, "Title"));
        Assert.Equal(1, world.Broadcasts(2));
        Assert.False(Directory.Exists(Path.Combine(world.WritableDir, "res")), "nothing is committed");
    }

    /// <summary>
    /// The first two rows leave the list as it is, so only the signature is at fault. The other
    /// three sign the edited bytes with this build's key, so the signature holds and the form check
    /// must refuse. The edits change the object in place, which is harmless because each run parses
    /// the list from disk again.
    /// </summary>
    public static TheoryData<string, string, Func<JsonObject, JsonObject>, string?> BadLists => new()
    {
        // what is wrong, the reason logged, the list served, the key its signature is made with (null: not a signature at all)
        { "unsigned", "it is not signed with this build's update key", l => l, null },
        { "forged", "it is not signed with this build's update key", l => l, LaunchDownloadedPackTests.OtherKey() },
        { "entry not an object", "entry \"res/x\" is not an object", l => { l["res/x"] = 5; return l; }, LaunchDownloadedPackTests.BuildSigningKey() },
        { "size a string", "entry \"res/lua\" has no size in whole bytes", l => { l["res/lua"]!["size"] = "big"; return l; }, LaunchDownloadedPackTests.BuildSigningKey() },
        { "key leaves the folder", "entry \"../../escape\" is not a resource key", l => { l["../../escape"] = l["res/lua"]!.DeepClone(); return l; }, LaunchDownloadedPackTests.BuildSigningKey() },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_list_whose_signature_or_form_fails_reaches_no_script_downloads_nothing_and_offers_a_retry(string name, string reason, Func<JsonObject, JsonObject> edit, string? key)
    {
        fixture.Offer(2, fixture.Set2);
        var list = Bytes(edit(HostileUpdateFixture.List(fixture.Set2)));
        ServeList(list, key != null ? Signed(list, key) : "bm90IGEgc2lnbmF0dXJl"u8.ToArray());
        using var world = new LaunchWorld(fixture.Game.BaseUrl);
        world.Start();
        world.Pump(() => HotUpdateTests.RetryButton(world) != null, 30);

        Assert.Contains($"update list refused ({reason}); the game stays on version 1", world.Errors);
        // A request for any other path would mean that the client had acted on the refused list.
        Assert.True(Files.Requests.All(p => p is List or Signature), name + ": asked for " + string.Join(", ", Files.Requests));
        Assert.False(Directory.Exists(Path.Combine(world.WritableDir, "res")), name + ": nothing is committed");
        Assert.False(File.Exists(Path.Combine(world.WritableDir, "update", "res", "version.res")), name + ": the refused list is not kept");

        LaunchWorld.Click(HotUpdateTests.RetryButton(world)!);
        // Two requests since Offer: the first attempt and the one this click causes.
        world.Pump(() => ListRequests == 2, 30);
    }

    [Fact]
    public void An_unsigned_list_over_files_already_on_disk_is_not_committed_and_the_signed_version_stays()
    {
        var list = HostileUpdateFixture.List(fixture.Set2);
        list["version"]!["md5"] = "400"; // the same files: nothing would be downloaded
        fixture.Offer(400, fixture.Set2);
        // This signature belongs to the unedited list. Offered 400 equals the listed 400 and is
        // above the 2 in use, so both version checks would pass and only the signature stands in
        // the way.
        ServeList(Bytes(list), File.ReadAllBytes(Path.Combine(fixture.Set2, "res", "version.res.sig")));
        using var world = OnSet(fixture, fixture.Set2);
        world.Start();
        world.Pump(() => HotUpdateTests.RetryButton(world) != null, 30);

        Assert.Contains("update list refused (it is not signed with this build's update key); the game stays on version 2", world.Errors);
        Assert.Equal("更新失败，仍为版本 2\nUpdate failed, still on version 2", world.Text(UIManager.Instance!.GetRoot(0)!, "UpdateScreen/Failed/Text"));
        Assert.Equal(File.ReadAllText(Path.Combine(fixture.Set2, "res", "version.res")), ListOnDisk(world));
        Assert.Equal("2", Reported);
    }

    /// <summary>
    /// Rows hold functions of the host's base URL because this static data cannot know the address
    /// of a server the fixture starts. The declared length, 10L &lt;&lt; 30, is 10,737,418,240
    /// bytes.
    /// </summary>
    public static TheoryData<string, Func<string, ScriptedServer.Answer>> EndlessFiles => new()
    {
        { "no length", _ => ScriptedServer.Endless() },
        { "a declared length past the listed size", _ => ScriptedServer.Endless(10L << 30) },
        { "redirected to one", url => ScriptedServer.RedirectTo(url + "endless") },
    };

    [Theory]
    [MemberData(nameof(EndlessFiles))]
    public void An_endless_update_file_is_cut_at_its_listed_size_and_leaves_nothing_behind(string name, Func<string, ScriptedServer.Answer> answer)
    {
        fixture.Offer(2, fixture.Set2);
        Files.Set("endless", ScriptedServer.Endless());
        Files.Set(Pack, answer(Files.BaseUrl));
        // The limit comes from the set's signed list, so the expected message has to name exactly
        // this number of bytes.
        long size = HostileUpdateFixture.ListedSize(fixture.Set2, "res/lua");
        using var world = new LaunchWorld(fixture.Game.BaseUrl);
        world.Start();
        world.Pump(() => HotUpdateTests.RetryButton(world) != null, 30);

        Assert.Contains($"下载文件失败,错误信息 error = File over the limit of {size} bytes", world.Errors);
        // Zero covers the partial file as well. A dropped transfer keeps its part for a later
        // resume, but one that ran over its size must not.
        Assert.True(PackBytesOnDisk(world) == 0, name + ": bytes of the pack kept: " + PackBytesOnDisk(world));
    }

    /// <summary>
    /// No list gives a size for the list itself or its signature, so fixed caps apply: 1,048,576
    /// bytes for the list, redirected or not, and 1,024 for the signature.
    /// </summary>
    public static TheoryData<string, string, Func<string, ScriptedServer.Answer>, long> EndlessLists => new()
    {
        { "the list", List, _ => ScriptedServer.Endless(), 1024 * 1024 },
        { "the list, redirected", List, url => ScriptedServer.RedirectTo(url + "endless"), 1024 * 1024 },
        { "the signature", Signature, _ => ScriptedServer.Endless(), 1024 },
    };

    [Theory]
    [MemberData(nameof(EndlessLists))]
    public void An_endless_list_or_signature_is_cut_at_its_read_cap_while_it_streams(string name, string path, Func<string, ScriptedServer.Answer> answer, long cap)
    {
        fixture.Offer(2, fixture.Set2);
        Files.Set("endless", ScriptedServer.Endless());
        Files.Set(path, answer(Files.BaseUrl));
        using var world = new LaunchWorld(fixture.Game.BaseUrl);
        world.Start();
        world.Pump(() => HotUpdateTests.RetryButton(world) != null, 30);

        // a body without a declared length: the cap can only have been applied as it streamed
        Assert.Contains(world.Lines, l => l.Message == $"update failed: File over the limit of {cap} bytes");
        // The pattern also matches the signature and any file whose name adds an ending to either,
        // so a partial download would be found too.
        var left = Directory.EnumerateFiles(world.WritableDir, "version.res*", SearchOption.AllDirectories).ToArray();
        Assert.True(left.Length == 0, name + ": left " + string.Join(", ", left));
    }

    [Fact]
    public void A_trickled_update_file_is_cut_off_at_its_deadline_and_keeps_no_more_than_its_listed_size()
    {
        fixture.Offer(2, fixture.Set2);
        var pack = File.ReadAllBytes(Path.Combine(fixture.Set2, "res", "lua.res"));
        Files.Set(Pack, ScriptedServer.Trickle(pack, 2));
        using var world = new LaunchWorld(fixture.Game.BaseUrl);
        // Starts at the current clock's time and then stands still until Advance. It is installed
        // before Start, so the download takes its deadline from this clock.
        var clock = new FakeTimeProvider(TimeUtil.Clock.GetUtcNow());
        TimeUtil.Clock = clock;
        SavedDownload.InactivityTimeout = 1e6; // every byte would restart it: only the deadline can end a trickle
        world.Start();
        // Waits until some bytes have been sent, so the jump below falls in the middle of a
        // running transfer.
        world.Pump(() => Files.Sent(Pack) > 0, 30);

        clock.Advance(TimeSpan.FromMinutes(30));
        world.Pump(() => HotUpdateTests.RetryButton(world) != null, 30);

        Assert.Contains("下载文件失败,错误信息 error = Request timeout", world.Errors);
        // Unlike an endless file, a timed-out one may leave its part behind, but that must not
        // exceed the pack's size, and the target itself must not exist.
        Assert.InRange(PackBytesOnDisk(world), 0, pack.Length);
        Assert.False(File.Exists(Path.Combine(world.WritableDir, "res", "lua.res")));
    }

    /// <summary>Bytes of every file the download of the script pack left in the data directory (its part and validator too).</summary>
    static long PackBytesOnDisk(LaunchWorld world) =>
        Directory.EnumerateFiles(world.WritableDir, "lua.res*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
}
