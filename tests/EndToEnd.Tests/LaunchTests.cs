/*
 * Runs whole launches against the local server and checks how they reach the first screen, or
 * where they stop. The launch passes the splash, the config, the network check and, when switched
 * on, the SDK's update check before it requests the version and loads the scripts. Server answers,
 * faults, config edits and device state are therefore set before Start, and changed later only
 * where a test plays a recovery. Pump waits for a condition; a fixed Run after it gives an
 * unwanted request or change time to show up.
 */
using System.Text.Json.Nodes;
using Client;
using Client.Desktop;
using DevServer;

namespace EndToEnd.Tests;

public sealed class LaunchTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public LaunchTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        Server.Settings = DevServerFixture.Answers with { ResPath = "" };
    }

    DevServerHost Server => fixture.Server;

    /// <summary>
    /// Looks up the "no network" dialog through its static instance, so it can be used only once
    /// that instance and its root exist, for example after waiting for IsShown.
    /// </summary>
    static Node Dialog => NotNet.Instance!.root!.Node;

    /// <summary>The version answer as the developer tools show it, opened by the GM button's broadcast; the first screen shows none.</summary>
    static string VersionLine(LaunchWorld world)
    {
        // Call this with the first screen up: the scripts must be running to answer the broadcast
        // below, which builds the developer tools the text is read from.
        Assert.Null(world.FirstScreen!.Find("Version"));
        GameLua.Brocast(GM.BROCAST_ID, GM.BROCAST_ID, "Open GM", null);
        return world.Text(UIManager.Instance!.GetRoot(0)!, "DevTools/Version");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void A_cold_start_reaches_the_first_screen_with_the_table_and_the_version_answer(int aes, bool keyStore)
    {
        // Changes only the encryption setting; the last assertions must hold with and without it,
        // and also with the key store switched on.
        Server.Settings = Server.Settings with { Aes = aes };
        using var world = new LaunchWorld(Server.BaseUrl, keyStore);
        world.Start();
        world.Pump(() => world.FirstScreen != null);

        var screen = world.FirstScreen!;
        Assert.Contains("1001", world.Text(screen, "Heroes/Hero1"));
        Assert.Contains("HP 1200", world.Text(screen, "Heroes/Hero1"));
        Assert.Equal("server resource version 130, packaged 1, review off", VersionLine(world));
        // Exactly one: a second table broadcast would mean that the launch ran its scripts' start
        // twice.
        Assert.Equal(1, world.Broadcasts(3));
        Assert.Equal(aes == 1, GameConst.IsNetEncrypt);
        Assert.True(UIManager.Instance!.GetOthersByName(UIManager.DEFAULT_BG)!.Owner.ActiveSelf);
        Assert.Equal(DeviceInfo.NeverSleep, world.Host.Loop.Device.SleepTimeout);
        Assert.Equal((true, false), (world.Host.Loop.Device.RunInBackground, world.Host.Loop.Device.MultiTouchEnabled));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_analytics_record_holds_the_launch_events_in_launch_order()
    {
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);

        // Compares the whole sequence, so a missing, repeated or swapped event fails. The filter
        // leaves out events that do not belong to the launch.
        Assert.Equal(
            ["init_start_firstpage", "init_hide_firstpage", "init_success_loadconfig", "init_success_resources",
             "init_start_checkversion", "init_success_checkversion", "init_success_bugly", "init_load_lua_inner", "init_load_lua"],
            world.AnalyticsEvents().Where(e => e.StartsWith("init_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Vietnamese is expected to show the English texts here; only Chinese has its own.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Tips", "Try Again")]
    [InlineData(SystemLanguage.ChineseSimplified, "提示", "重试")]
    [InlineData(SystemLanguage.Vietnamese, "Tips", "Try Again")]
    public void Without_network_the_dialog_waits_in_the_device_language_and_retry_continues_the_launch(SystemLanguage language, string title, string retry)
    {
        using var world = new LaunchWorld(Server.BaseUrl);
        var device = world.Host.Loop.Device;
        device.Language = language;
        device.Reachability = NetworkReachability.NotReachable;
        world.Start();
        world.Pump(() => NotNet.IsShown);
        // A further second shows that the dialog stays and that nothing is sent to the server
        // behind it.
        world.Run(1);
        Assert.Equal(title, world.Text(Dialog, "Box/Title"));
        Assert.Equal(retry, world.Text(Dialog, "Box/Retry/Text"));
        Assert.Empty(Server.Requests);
        Assert.Contains("init_failure_net", world.AnalyticsEvents());

        // still no network: the retry hides the dialog and the gate shows it again at once
        LaunchWorld.Click(Dialog.Find("Box/Retry")!);
        Assert.True(NotNet.IsShown);

        // With the network back, the same button hides the dialog within the click, and the launch
        // goes on from the gate without a new start.
        device.Reachability = NetworkReachability.ViaLocalArea;
        LaunchWorld.Click(Dialog.Find("Box/Retry")!);
        Assert.False(NotNet.IsShown);
        world.Pump(() => world.FirstScreen != null);
        Assert.Empty(world.Errors);
    }

    [Theory]
    [InlineData(DevServerFault.Garbage)]
    [InlineData(DevServerFault.ErrorStatus)]
    [InlineData(DevServerFault.EmptyBody)]
    public void A_server_answering_garbage_shows_the_dialog_and_a_retry_after_it_recovers_continues(DevServerFault fault)
    {
        Server.Fault = fault;
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => NotNet.IsShown);
        // The dialog came up before broadcast 1 went out, so the bad answer was not taken for a
        // usable one.
        Assert.Equal(0, world.Broadcasts(1));

        // The server has to recover before the click, since the retry sends its request again and
        // would meet the same fault.
        Server.Fault = DevServerFault.None;
        LaunchWorld.Click(Dialog.Find("Box/Retry")!);
        world.Pump(() => world.FirstScreen != null);
    }

    [Fact]
    public void A_server_that_is_down_shows_the_dialog_without_hanging()
    {
        using var world = new LaunchWorld(DeadAddress());
        world.Start();
        // The limit makes a launch that hangs on the refused connection fail the test.
        world.Pump(() => NotNet.IsShown, seconds: 10);
        Assert.Equal(0, world.Broadcasts(1));
        Assert.Null(world.FirstScreen);
    }

    [Fact]
    public void Review_mode_switches_to_the_review_address_turns_analytics_off_and_runs_the_review_packs()
    {
        // Audit = 1 in the version answer is what puts the client in review mode, so everything up
        // to that answer still runs as in a normal launch.
        Server.Settings = Server.Settings with { Audit = 1 };
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);

        Assert.Equal(Server.ReviewUrl, GameNet.ServerUrl);
        Assert.False(AnalyticsTools.CanUse);
        Assert.True(GameConst.isAuditUseAssetsX);
        var events = world.AnalyticsEvents();
        Assert.Equal("init_start_checkversion", events[^1]); // nothing is recorded once the answer put the client in review mode
        Assert.Equal("server resource version 130, packaged 1, review on", VersionLine(world));
        // The default background is off here, whereas a normal cold start leaves it on.
        Assert.False(UIManager.Instance!.GetOthersByName(UIManager.DEFAULT_BG)!.Owner.ActiveSelf);
        Assert.Contains(world.Lines, l => l.Message.StartsWith("开始加载Config Lua", StringComparison.Ordinal));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void With_the_sdk_on_the_launch_waits_for_the_sdk_and_only_the_waiting_launch_goes_on_after_its_update_check()
    {
        // The SDK is switched on through the config file, which must be edited before the launch
        // reads it.
        using var world = new LaunchWorld(Server.BaseUrl, editContent: content => EditConfig(content, c => c["KEY1"] = "SDKON"));
        world.Platform.Sdk.InitFailures = 1;
        world.Platform.Sdk.UpdateCheckResult = "Obligatory";
        world.Start();
        // Ten seconds leave room for the failed first start and its retry, since the update check
        // is asked for only after the SDK has started.
        world.Pump(() => SdkRecord.Read(SdkRecord.PLATFORM).Count(l => l["call"]!.GetValue<string>() == "UpdateCheckVerion") == 1, seconds: 10);
        world.Run(1);
        Assert.Empty(Server.Requests); // a forced store update: the launch does not go on
        Assert.Equal(2, SdkRecord.Read(SdkRecord.PLATFORM).Count(l => l["call"]!.GetValue<string>() == "initSDK")); // failed once, retried 3 s later
        // Searches each recorded call as raw JSON, so the secret key would be found in whatever
        // argument it stood.
        Assert.DoesNotContain(SdkRecord.Read(SdkRecord.PLATFORM), l => l.ToJsonString().Contains(BuildSettings.GameSecretKey, StringComparison.Ordinal));

        // Plays a new SDK answer: "Normal" opens the gate that "Obligatory" kept shut, and the
        // waiting launch sends its one version request.
        QorinSDK.Instance.TolvaneSDKCallBackJson("""{"OP":"UpdateCheckVerion","Result":"Normal"}""");
        world.Pump(() => world.FirstScreen != null);
        Assert.Single(Server.Requests, r => r.Message == CheckVersion.MESSAGE);

        // a late answer once the launch has passed the gate sends no second version request
        QorinSDK.Instance.TolvaneSDKCallBackJson("""{"OP":"UpdateCheckVerion","Result":"Normal"}""");
        world.Run(0.5f);
        Assert.Single(Server.Requests, r => r.Message == CheckVersion.MESSAGE);
    }

    [Fact]
    public void Pause_resume_low_memory_and_the_back_key_reach_the_scripts_and_the_sdk()
    {
        using var world = new LaunchWorld(Server.BaseUrl);
        world.Start();
        world.Pump(() => world.FirstScreen != null);
        var app = world.Host.Loop.App;

        app.SetPaused(true);
        app.SetPaused(false);
        app.RaiseLowMemory();
        // Gives the queued broadcasts a few frames to reach the scripts before their log lines are
        // read.
        world.Run(0.1f);
        Assert.Contains(world.Lines, l => l.Message == "broadcast 6 APPLICATIONPAUSE num 1");
        Assert.Contains(world.Lines, l => l.Message == "broadcast 6 APPLICATIONPAUSE num 2");
        Assert.Equal(1, world.Broadcasts(1000));
        // Pause and resume are the last two events on record, in that order; low memory adds none.
        Assert.Equal(["init_losefocus", "init_getfocus"], world.AnalyticsEvents().TakeLast(2));

        app.RaiseBackPressed();
        world.Run(0.1f);
        var call = SdkRecord.Read(SdkRecord.PLATFORM).Last();
        Assert.Equal("SDKCallJson", call["call"]!.GetValue<string>());
        // The first argument is itself a JSON text inside the record, so it has to be parsed a
        // second time to read its OP.
        Assert.Equal("CallGameExitEven", JsonNode.Parse(call["args"]![0]!.GetValue<string>())!["OP"]!.GetValue<string>());
        Assert.False(app.QuitRequested); // the game itself does not quit on the back key

        // the stand-in asks first: cancel keeps the game, quit comes back as the SDK's exit event
        var dialog = Assert.IsType<SceneObject>(ExitConfirm.Current);
        LaunchWorld.Click(dialog.Node.Find("Box/Cancel")!);
        world.Run(0.1f);
        // Cancel removes the dialog as well, so the next press of the back key has to open a new
        // one.
        Assert.False(app.QuitRequested);
        Assert.Null(ExitConfirm.Current);
        app.RaiseBackPressed();
        world.Run(0.1f);
        LaunchWorld.Click(ExitConfirm.Current!.Node.Find("Box/Quit")!);
        // No frame is run in between: the quit request is made within the click.
        Assert.True(app.QuitRequested);
    }

    /// <summary>
    /// Edits config2.json in the given content folder in place; keys the edit does not touch are
    /// written back with their values. Use it from editContent, before the world starts.
    /// </summary>
    internal static void EditConfig(string content, Action<JsonObject> edit)
    {
        var path = Path.Combine(content, "files", "config2.json");
        var config = (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;
        edit(config);
        File.WriteAllText(path, config.ToJsonString());
    }

    static string DeadAddress()
    {
        // Port 0 lets the system choose a free port. Once the listener is stopped nothing answers
        // there, so a connection is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }
}
