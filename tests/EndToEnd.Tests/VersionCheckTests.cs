/*
 * Checks what the client sends in its version check and how the answer changes the rest of the
 * session: encryption, review mode, the server address and the resource version in use. Each test
 * sets the server's answer or fault, boots a world, calls CheckVersionNow, then reads the recorded
 * requests, the world's counters and the static game settings. VersionEnded counts checks that let
 * the launch continue and NotNetShown counts the dialogs, so a check is expected to raise one and
 * leave the other. Settings that shape a check must be in place before it is called.
 */
using System.Text.Json.Nodes;
using Client;
using DevServer;

namespace EndToEnd.Tests;

public sealed class VersionCheckTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public VersionCheckTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
    }

    DevServerHost Server => fixture.Server;

    [Fact]
    public void A_plain_version_check_sends_the_request_members_in_order_and_applies_the_answer()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        world.CheckVersionNow();

        var request = Assert.Single(Server.Requests);
        Assert.Equal("version/check", request.Message);
        Assert.Null(request.Time);
        var sent = JsonNode.Parse(request.Json)!.AsObject();
        // The keys are compared as a sequence, so a member that is added, dropped or moved fails
        // here even when its value is right.
        Assert.Equal(["language", "resversion", "uuid", "system", "package", "unity", "sdkType", "cVersion"], sent.Select(m => m.Key));
        Assert.Equal(1, sent["language"]!.GetValue<int>());
        // The version goes out as a string, while the 130 in the answer is read as a number.
        Assert.Equal("121", sent["resversion"]!.GetValue<string>());
        Assert.Equal(2, sent["sdkType"]!.GetValue<int>());
        Assert.Equal(Util.GetDeviceUniqueIdentifier(), sent["uuid"]!.GetValue<string>());
        // the same package name the writable data folder is named after
        Assert.Equal(BuildSettings.PackageName, sent["package"]!.GetValue<string>());

        Assert.Equal(1, world.VersionEnded);
        Assert.Equal(0, world.NotNetShown);
        var info = world.Version.info;
        Assert.True(info.is_check_success);
        Assert.Equal(130, info.resversion);
        Assert.True(info.testFlag);
        Assert.True(info.need_hot);
        Assert.Equal(Server.UpdateUrl, info.resPath);
        Assert.Equal("chat-7", info.SDKAppID);
        Assert.False(info.audit);
        Assert.True(GameConst.CanShowDefaultBg);
        Assert.False(GameConst.IsNetEncrypt);
        // not in review mode: the review address stays out of force
        Assert.Equal("", GameNet.RemoteAuditServerUrl);
        // Setting the address up again must keep the normal server, since this answer did not turn
        // review mode on.
        world.Net.Init();
        Assert.Equal(Server.BaseUrl, GameNet.ServerUrl);

        Assert.Equal(["app_install", "app_start", "new_device", "init_start_checkversion", "init_success_checkversion"], world.AnalyticsEvents());
    }

    [Fact]
    public void With_aes_in_the_answer_every_following_request_is_enciphered_and_each_answer_deciphered_with_its_own_time()
    {
        Server.Settings = DevServerFixture.Answers with { Aes = 1 };
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        world.CheckVersionNow();
        Assert.True(GameConst.IsNetEncrypt);

        // two requests in flight at once, made in different seconds
        var clock = new SettableClock(1_766_448_000);
        // The request time comes from this clock, so the two requests carry ...000 and ...001. An
        // answer paired with the other request's time would show in the text checks.
        TimeUtil.Clock = clock;
        var first = new Answer();
        var second = new Answer();
        world.Net.SendShort(7, "hero/list", """{"page":1,"name":"剑 士+"}""", true, first.Take);
        clock.Seconds += 1;
        world.Net.SendShort(8, "hero/list", """{"page":2}""", true, second.Take);
        world.Pump(() => first.Done && second.Done);

        Assert.True(first.Success);
        // The server echoes the request body, so equal text proves the round trip in both
        // directions, including the non-ASCII letters, the space and the plus sign.
        Assert.Equal("""{"page":1,"name":"剑 士+"}""", first.Text);
        Assert.True(second.Success);
        Assert.Equal("""{"page":2}""", second.Text);
        var times = Server.Requests.Where(r => r.Message == "hero/list").Select(r => r.Time).ToList();
        // Sorted before comparing, because two requests in flight may reach the server in either
        // order.
        Assert.Equal([1_766_448_000L, 1_766_448_001L], times.Order());
    }

    [Fact]
    public void An_answer_in_review_mode_switches_the_address_to_the_review_api_and_turns_analytics_off()
    {
        Server.Settings = DevServerFixture.Answers with { Audit = 1 };
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        // Analytics is on before the check, which shows that the answer is what turns it off.
        Assert.True(AnalyticsTools.CanUse);
        world.CheckVersionNow();

        Assert.True(world.Version.info.audit);
        Assert.True(GameConst.IsAudit);
        Assert.True(GameConst.isAuditUseAssetsX);
        Assert.False(GameConst.CanShowDefaultBg);
        Assert.Equal(Server.ReviewUrl, GameNet.ServerUrl);
        Assert.Equal("NONE", GameConst.channel);
        Assert.False(AnalyticsTools.CanUse);

        // the launch sets the address up again: review mode holds, analytics stays off
        world.Net.Init();
        Assert.Equal(Server.ReviewUrl, GameNet.ServerUrl);
        Assert.False(AnalyticsTools.CanUse);
        var echoed = world.Send(5, "role/info", """{"x":1}""");
        Assert.True(echoed.Success);
        // The flag on the newest request shows that it arrived through the review address, not
        // merely that the address setting changed.
        Assert.True(Server.Requests[^1].Review);
        AnalyticsTools.Instance.Track("after_review");
        Assert.DoesNotContain("after_review", world.AnalyticsEvents());
        // The plain check does record this event; here analytics is already off by the time it
        // would be tracked.
        Assert.DoesNotContain("init_success_checkversion", world.AnalyticsEvents());
    }

    /// <summary>
    /// Garbage runs twice because an unreadable body takes a different path when the client must
    /// decipher it first.
    /// </summary>
    public static TheoryData<DevServerFault, bool> Faults => new()
    {
        { DevServerFault.EmptyBody, false },
        { DevServerFault.ErrorStatus, false },
        { DevServerFault.Garbage, false },
        { DevServerFault.Garbage, true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_or_unreadable_answer_shows_the_no_network_dialog_and_does_not_continue_the_launch(DevServerFault fault, bool encrypted)
    {
        Server.Fault = fault;
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        // Set by hand, as no earlier answer in this world has turned encryption on.
        GameConst.IsNetEncrypt = encrypted;
        world.CheckVersionNow();

        Assert.Equal(1, world.NotNetShown);
        Assert.Equal(0, world.VersionEnded);
        Assert.False(world.Version.info.is_check_success);
        // The failure must also release the waiting indicator; a count left above zero would keep
        // it on the screen.
        Assert.Equal(0, world.Indicator.RefCount);
        Assert.False(world.Indicator.IsShown);

        // the dialog's retry sends the request again, and a good answer continues
        Server.Fault = DevServerFault.None;
        world.CheckVersionNow();
        // The count is a total for this world, so 1 means the failed check added nothing and the
        // retry added one.
        Assert.Equal(1, world.VersionEnded);
        Assert.True(world.Version.info.is_check_success);
    }

    [Fact]
    public void Without_network_the_version_check_touches_no_network_and_shows_the_dialog()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        world.Host.Loop.Device.Reachability = NetworkReachability.NotReachable;
        world.CheckVersionNow();

        // The constructor's reset leaves the request list to this test, so empty means the check
        // stopped before sending.
        Assert.Empty(Server.Requests);
        Assert.Equal(1, world.NotNetShown);
        Assert.Contains("init_notnet", world.AnalyticsEvents());
    }

    /// <summary>
    /// One well-formed entry shared by the rows, so that each row's file differs only in its
    /// version, its signature or a deliberate defect.
    /// </summary>
    const string Entry = "\"res/lua\":{\"bin\":false,\"md5\":\"0123456789abcdef0123456789abcdef\",\"size\":1}";

    /// <summary>
    /// The packaged version is 121. A signed 120 loses to it, while a signed 121 wins the tie: the
    /// version sent is the same, but the downloaded files are used. A signed 125 is sent as 125. An
    /// unsigned 125, a "bin" that is not a boolean, a repeated "version" and text that is not JSON
    /// all fall back to 121 and are logged.
    /// </summary>
    public static TheoryData<string?, bool, string, bool, bool, bool> DownloadedVersions => new()
    {
        // downloaded version file, signed for this build, "resversion" sent, IsUseIn(), the downloaded location flags in force, logged as refused or damaged
        { null, false, "121", true, false, false },
        { """{"version":{"bin":false,"md5":"120"},""" + Entry + "}", true, "121", true, false, false },
        { """{"version":{"bin":false,"md5":121},""" + Entry + "}", true, "121", false, true, false },
        { """{"version":{"bin":false,"md5":"125"},""" + Entry + "}", true, "125", false, true, false },
        { """{"version":{"bin":false,"md5":"125"},""" + Entry + "}", false, "121", true, false, true },
        { """{"version":{"md5":"125"},"res/lua":{"bin":"no"}}""", true, "121", true, false, true },
        { """{"version":{"md5":"125"},"version":{"md5":"126"},""" + Entry + "}", true, "121", true, false, true },
        { "{ not json", true, "121", true, false, true },
    };

    [Theory]
    [MemberData(nameof(DownloadedVersions))]
    public void The_resource_version_and_location_flags_come_from_the_newer_of_the_packaged_and_the_signed_downloaded_files(
        string? downloaded, bool isSigned, string resversion, bool useIn, bool flagsTaken, bool damaged)
    {
        using var world = new ClientWorld(Server.BaseUrl, resVersion: 121);
        world.Boot();
        Assert.Equal(121, world.Version.in_version_code);
        if (downloaded != null)
        {
            var list = Path.Combine(world.WritableDir, "res", "version.res");
            Directory.CreateDirectory(Path.GetDirectoryName(list)!);
            File.WriteAllText(list, downloaded);
            // Signed after writing, since the signature is made for the file as it stands on disk;
            // both steps must come before the check reads it.
            if (isSigned) LaunchDownloadedPackTests.SignWithTheBuilder(list, LaunchDownloadedPackTests.BuildSigningKey());
        }
        world.CheckVersionNow();

        Assert.Equal(resversion, JsonNode.Parse(Server.Requests[^1].Json)!["resversion"]!.GetValue<string>());
        Assert.Equal(useIn, world.Version.IsUseIn());
        // The downloaded entry has "bin" false, so a false answer here means its flags replaced
        // the packaged ones.
        Assert.Equal(!flagsTaken, Single<BundleMananger>.Instance.IsUseIn("res/lua"));
        Assert.Equal(damaged, world.Logged("downloaded version file"));
        // Even a refused or damaged file does not stop the launch: the check still ends once.
        Assert.Equal(1, world.VersionEnded);
    }
}

/// <summary>Wall-clock time set by the test, in whole Unix seconds.</summary>
sealed class SettableClock(long seconds) : TimeProvider
{
    /// <summary>
    /// Writable, so a test can step time between two requests without waiting.
    /// </summary>
    public long Seconds = seconds;
    /// <summary>
    /// Only the wall clock is replaced; timers and timestamps taken from this provider still follow
    /// the system.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(Seconds);
}
