/*
 * Runs a whole launch against the local server with a platform SDK whose first init answers fail,
 * then counts the recorded platform calls and version requests to see what was asked twice. The
 * constructor runs before each test and resets the server that the fixture shares. Inside a test
 * the world moves only when pumped until a condition holds or run for a stretch of seconds, so
 * each count is read at a known point of the launch.
 */
using Client;
using DevServer;

namespace EndToEnd.Tests;

public sealed class SdkBridgeTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public SdkBridgeTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
        fixture.Server.Settings = DevServerFixture.Answers with { ResPath = "" }; // no update on offer: the launch goes straight on
    }

    DevServerHost Server => fixture.Server;

    /// <summary>
    /// Counts over the whole record, so the expected 1, 2 and 3 are running totals and not calls
    /// since the last check.
    /// </summary>
    static int Calls(string method) => SdkRecord.Read(SdkRecord.PLATFORM).Count(l => l["call"]!.GetValue<string>() == method);

    [Fact]
    public void One_retry_chain_however_often_the_launch_asks_and_an_init_answer_after_the_start_checks_no_update_again()
    {
        using var world = new LaunchWorld(Server.BaseUrl, editContent: content => LaunchTests.EditConfig(content, c => c["KEY1"] = "SDKON"));
        // Two failures and then a success make three initSDK calls in all, however many times
        // InitConfig is called in between.
        world.Platform.Sdk.InitFailures = 2;
        world.Start();
        world.Pump(() => Calls("initSDK") == 1);
        QorinSDK.Instance.InitConfig(); // the launch asks again while the first request is out
        QorinSDK.Instance.InitConfig();
        world.Run(0.5f);
        Assert.Equal(1, Calls("initSDK"));
        world.Run(3f); // failed once: one retry
        Assert.Equal(2, Calls("initSDK"));
        QorinSDK.Instance.InitConfig();
        world.Pump(() => world.FirstScreen != null); // failed twice, then up: the launch went on once
        Assert.Equal(3, Calls("initSDK"));
        Assert.Equal(1, Calls("UpdateCheckVerion"));
        Assert.Single(Server.Requests, r => r.Message == CheckVersion.MESSAGE);

        // Two more success answers arrive after the launch has gone on. Neither may start a second
        // update check, and the token in the latter must not reach the log, which shows only OP
        // and isSuccess.
        QorinSDK.Instance.TolvaneSDKCallBackJson("""{"OP":"initSDK","isSuccess":true}""");
        QorinSDK.Instance.TolvaneSDKCallBackJson("""{"OP":"initSDK","isSuccess":true,"token":"t-9f3a"}""");
        world.Run(0.5f);
        Assert.Equal(1, Calls("UpdateCheckVerion"));
        Assert.Single(Server.Requests, r => r.Message == CheckVersion.MESSAGE);
        Assert.Contains(world.Lines, l => l.Message == "TolvaneSDKCallBackJson:OP=\"initSDK\" isSuccess=true");
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains("t-9f3a", StringComparison.Ordinal));
        Assert.Empty(world.Errors);
    }
}
