/*
 * Checks how GameConst turns the startup JSON and a server entry into the client's static
 * switches. InitJson sets the SDK, logging and game values and applies the entry named by KEY2,
 * while InitChannel and SetChannelByUrl apply an entry from a list that GameConfigLoader has
 * already loaded. The last test covers ConfigJson.SetEditor, which needs no server list. All
 * results land in static members, so each test works inside a fixture or a fresh client state.
 */
namespace Client.Tests.boot;

public class GameConstTests
{
    /// <summary>
    /// The "dev" entry spells its booleans "true", "False" and "TRUE" to show that case does not
    /// matter. In "bad", "x" is no number, "yes" is no boolean, and two switches are left out
    /// altogether.
    /// </summary>
    const string List = """
        {
          "dev": { "server_url": "http://dev/", "channel": "c1", "sdkType": "3", "AnalyticsToolsCanUse": "true",
                   "AdjustCanUse": "False", "isNetEncrypt": "TRUE", "AdjustAppToken_Android": "tok", "buglyId": "b1" },
          "bad": { "server_url": "http://bad/", "channel": "c2", "sdkType": "x", "AnalyticsToolsCanUse": "yes" }
        }
        """;

    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    static BootFixture Fixture()
    {
        var f = new BootFixture();
        f.WriteServerList(f.PackagedDir, List);
        return f;
    }

    [Fact]
    public void The_startup_configuration_sets_the_switches_and_applies_its_server_entry()
    {
        using var f = Fixture();
        GameConst.IsUseSDK = false;
        // The test does not call GameConfigLoader.Init itself; the values of "dev" checked below
        // can only be there if InitJson leads to the list being read. In this raw string only
        // double braces insert a value, so the JSON keeps its single ones.
        GameConst.InitJson($$"""{"KEY1":"{{BuildSettings.SdkOffCode}}","KEY2":"dev","KEY5":"{{BuildSettings.LogOnCode}}","KEY6":"S3cretS3cretS3cr","SDKTolvaneGameID":"77"}""");

        Assert.False(GameConst.IsUseSDK);
        Assert.True(GameConst.UseLog);
        Assert.Equal(LogLevel.Info, Log.Filter);
        Assert.Equal(("77", "S3cretS3cretS3cr"), (GameConst.GameId, GameConst.GameSecretKey));
        Assert.Equal(("c1", 3, true, false, "tok", true), (GameConst.channel, GameConst.SDKType, AnalyticsTools.CanUse, GameConst.IsUseAdjust, GameConst.AdjustToken, GameConst.IsNetEncrypt));
        Assert.True(f.Logged("GameConst InitJson >>", LogLevel.Info));
        // The configuration is written to the log, yet no line may contain the secret key, nor the
        // adjust token directly before a line break.
        Assert.DoesNotContain(f.Lines, l => l.Message.Contains("S3cretS3cretS3cr", StringComparison.Ordinal) || l.Message.Contains("tok\n", StringComparison.Ordinal));
    }

    [Fact]
    public void Absent_switches_turn_the_sdk_on_and_logging_off()
    {
        using var f = Fixture();
        // Starting from false makes the later True meaningful: it must come from InitJson treating
        // the absent KEY1 as "SDK on".
        GameConst.IsUseSDK = false;
        GameConst.InitJson("""{"KEY2":"dev"}""");
        Assert.True(GameConst.IsUseSDK);
        Assert.False(GameConst.UseLog);
        Assert.Equal(LogLevel.Error, Log.Filter);
    }

    [Fact]
    public void Values_that_do_not_parse_log_their_error_and_count_as_0_or_false()
    {
        using var f = Fixture();
        GameConfigLoader.Instance.Init();
        // Both kinds of failure are reported: sdkType and AnalyticsToolsCanUse hold unusable text,
        // while AdjustCanUse and isNetEncrypt are missing from the entry.
        GameConst.InitChannel("bad");
        Assert.Equal((0, false, false), (GameConst.SDKType, AnalyticsTools.CanUse, GameConst.IsNetEncrypt));
        foreach (var error in new[] { "sdkType 错误", "AnalyticsToolsCanUse 错误", "AdjustCanUse 错误", "isNetEncrypt 错误" })
            Assert.True(f.Logged(error), error);
    }

    [Fact]
    public void A_startup_configuration_that_is_not_json_stops_the_launch()
    {
        using var f = Fixture();
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => GameConst.InitJson("KEY2=dev"));
    }

    [Fact]
    public void The_channel_by_address_follows_the_entry_and_review_mode()
    {
        using var f = Fixture();
        GameConfigLoader.Instance.Init();
        GameConst.SetChannelByUrl("http://dev/");
        Assert.Equal(("c1", true), (GameConst.channel, AnalyticsTools.CanUse));
        // An address without an entry must also undo what the previous call applied, so the
        // channel becomes "NONE" and analytics is switched off again.
        GameConst.SetChannelByUrl("http://elsewhere/");
        Assert.Equal(("NONE", false), (GameConst.channel, AnalyticsTools.CanUse));
        // Audit mode outranks the list: the address that gave "c1" above now yields the same
        // result as an unknown one.
        GameConst.IsAudit = true;
        GameConst.SetChannelByUrl("http://dev/");
        Assert.Equal(("NONE", false), (GameConst.channel, AnalyticsTools.CanUse));
    }

    [Fact]
    public void SetEditor_with_channel_0_changes_only_the_server_kind()
    {
        using var state = ClientState.Fresh();
        // The 8 has to survive the call with channel 0, which means "leave the channel alone", and
        // is replaced only by the later 3.
        ConfigJson.ServerChannel = 8;
        ConfigJson.SetEditor(GameServer.DEV, 0);
        Assert.Equal((GameServer.DEV, 8u), (ConfigJson.GameServer, ConfigJson.ServerChannel));
        ConfigJson.SetEditor(GameServer.QA, 3);
        Assert.Equal((GameServer.QA, 3u), (ConfigJson.GameServer, ConfigJson.ServerChannel));
    }
}
