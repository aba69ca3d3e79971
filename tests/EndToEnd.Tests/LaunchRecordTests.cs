/*
 * Covers the analytics record file, a package whose server list is in key-store form, and the
 * access scripts have to client classes by name. The tests use ClientWorld and call its steps
 * themselves, so they can act before Boot: one rebuilds the package first, another never boots and
 * drives AnalyticsTools directly. Results are read back from the record file, the packed archive
 * and values returned by Lua.
 */
using System.Text;
using System.Text.Json.Nodes;
using Client;
using ContentBuilder;
using DevServer;

namespace EndToEnd.Tests;

public sealed class LaunchRecordTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public LaunchRecordTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
    }

    DevServerHost Server => fixture.Server;

    [Fact]
    public void Analytics_events_are_recorded_in_order_with_their_properties_and_dropped_while_switched_off()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        var analytics = AnalyticsTools.Instance;
        analytics.Init();
        Assert.False(File.Exists(AnalyticsTools.RecordPath)); // the start comes before any server entry allows analytics

        AnalyticsTools.CanUse = true;
        GameConst.channel = "c9";
        // Both this entry and GameConst.channel supply "channel"; the dynamic property has to win.
        analytics.DynamicSuperPropertiesDict["channel"] = "override";
        analytics.DynamicSuperPropertiesDict["gold"] = 12UL;
        analytics.Track("init_a");
        AnalyticsTools.CanUse = false;
        // An event tracked while analytics is off is lost for good, unlike the automatic ones,
        // which are held until sending is allowed.
        analytics.Track("init_dropped");
        AnalyticsTools.CanUse = true;
        analytics.Track("init_b");

        // the automatic events and "new_device" waited for the first event analytics could send
        Assert.Equal(["app_install", "app_start", "new_device", "init_a", "init_b"], world.AnalyticsEvents());
        var last = JsonNode.Parse(File.ReadAllLines(AnalyticsTools.RecordPath)[^1])!;
        Assert.Equal("override", last["properties"]!["channel"]!.GetValue<string>());
        Assert.Equal(12UL, last["properties"]!["gold"]!.GetValue<ulong>());
        Assert.Equal(0, last["properties"]!["hot_res_code"]!.GetValue<int>());
    }

    [Fact]
    public void A_package_with_the_server_list_in_key_store_form_launches_the_same()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        var output = new StringWriter();
        // Builds into the packaged directory before Boot, so the client starts from the key-store
        // package.
        Assert.Equal(0, Cli.Run(["build", "--content", world.ContentDir, "--out", world.PackagedDir, "--server-key-store"], output, output));
        FileUtils.Init();
        var stored = FileUtils.Mapper(Single<BundleMananger>.Instance.InPath + GameConfigLoader.SERVER_LIST_FILE);
        var archive = Bundle.Open(FileUtils.DecrpytFileBytes(File.ReadAllBytes(stored)), "config");
        try
        {
            Assert.Equal(["key", "server2"], archive.GetAllAssetNames().Order());
            // The text is decrypted here without passing a key, and the server address must still
            // not show. The archive carries a separate "key" asset beside it.
            Assert.DoesNotContain(Server.BaseUrl, XXTEA.DecryptWithHeadBob(Encoding.UTF8.GetString(archive.ReadBytes("server2")!)));
        }
        finally { archive.Unload(true); }

        world.Boot();
        // Shows that Boot loaded the key; the next check shows that the list was readable with it,
        // since the address and channel match.
        Assert.Equal(6, GameConfigLoader.Instance.keyStore.Length);
        Assert.Equal((Server.BaseUrl, "c1"), (GameNet.ServerUrl, GameConst.channel));
        world.CheckVersionNow();
        Assert.Equal(1, world.VersionEnded);
    }

    [Fact]
    public void Scripts_reach_the_boot_and_server_classes_by_their_names()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        var modules = new[] { ("FixCSharp/FixCSharp", "fixed = true"), ("Main/main", "main = {}") }
            .Select(m => new KeyValuePair<string, byte[]>(m.Item1, Encoding.UTF8.GetBytes(m.Item2)));
        // The pack has to be handed over before Start. Its two one-line modules take the place of
        // the sample scripts, so the checks below depend only on the client classes.
        GameLua.Instance.InputBytes(ScriptPackWriter.Write(modules, false), true);
        GameLua.Instance.Start();
        var results = GameLua.Instance.luaenv!.DoString("""
            return GameConfigLoader.Instance:GetValue('dev', 'channel'), CheckVersion.Instance.in_version_code,
                GameNet.ServerUrl, GameConst.IsGameNetNew(), AnalyticsTools.CanUse, ConfigJson.SDKCode
            """);
        // Lua integers come back as long, hence 121L.
        Assert.Equal(new object?[] { "c1", 121L, Server.BaseUrl, true, true, "" }, results);
    }
}
