/*
 * Checks how GameNet.Init picks the server address and what a send does without a usable one, and
 * separately how the waiting indicator counts its users. The network tests write a server list,
 * choose its entry through CheckVersion.Init and set any override before they call GameNet.Init,
 * which works from all of these. The indicator test needs only a HeadlessHost.
 */
using Client.Tests.boot;

namespace Client.Tests.net;

public class GameNetInitTests
{
    const string List = """{ "dev": { "server_url": "http://dev/", "channel": "c1" }, "gm": { "server_url": "http://gm/", "channel": "c2" } }""";

    [Theory]
    [InlineData(true, "http://gm/", "GM")]
    [InlineData(false, "http://dev/", "c1")]
    public void The_saved_address_of_the_developer_tools_is_used_only_in_development_builds(bool development, string url, string channel)
    {
        using var f = new BootFixture();
        f.WriteServerList(f.PackagedDir, List);
        GameNet.SaveUrlAllowed = development;
        // The entry is chosen by key2 here and by KEY2 in the tests below; either spelling selects
        // dev.
        Single<CheckVersion>.Instance.Init("""{"key2":"dev"}""");
        // The saved address equals that of the gm entry, yet the expected channel is "GM" and not
        // that entry's "c2": a saved address brings its own channel. When it is not allowed, both
        // values come from dev.
        f.Host.Loop.Preferences.SetString(GameNet.SAVE_URL_KEY, "http://gm/");
        GameNet.Instance.Init();
        Assert.Equal("dev", GameNet.Instance.server_key);
        Assert.Equal((url, channel), (GameNet.ServerUrl, GameConst.channel));
    }

    [Fact]
    public void The_review_address_replaces_the_entry_address()
    {
        using var f = new BootFixture();
        f.WriteServerList(f.PackagedDir, List);
        Single<CheckVersion>.Instance.Init("""{"KEY2":"dev"}""");
        GameNet.RemoteAuditServerUrl = "http://review/";
        GameNet.Instance.Init();
        Assert.Equal("http://review/", GameNet.ServerUrl);
        // Init also writes the replacement into the loaded server list, so later readers of the
        // entry see the same address.
        Assert.Equal("http://review/", GameConfigLoader.Instance.GetValue("dev", "server_url"));
        // The override is static and would outlive this test; Destroy sets it back to empty.
        GameNet.Instance.Destroy();
        Assert.Equal("", GameNet.RemoteAuditServerUrl);
    }

    [Theory]
    [InlineData("")]
    [InlineData("answers/")]
    [InlineData("file:///tmp/answers/")]
    public void A_server_address_that_is_not_http_fails_without_reading_any_file(string address)
    {
        using var f = new BootFixture();
        f.WriteServerList(f.PackagedDir, $$"""{ "dev": { "server_url": "{{address}}" } }""");
        Single<CheckVersion>.Instance.Init("""{"KEY2":"dev"}""");
        GameNet.Instance.Init();
        // Puts a readable file where the relative address "answers/" joined with "role/info" would
        // lead, so a send that fell back to the file system would find an answer and not fail.
        Directory.CreateDirectory(Path.Combine(Environment.CurrentDirectory, "answers", "role"));
        File.WriteAllText(Path.Combine(Environment.CurrentDirectory, "answers", "role", "info.api"), "{}");
        // The folder lies in the process's working directory, so it is removed even when an
        // assertion fails.
        try
        {
            string? answer = null;
            GameNet.Instance.SendShort(4, "role/info", "{}", true, (ok, text, id, name, json) => answer = ok + " " + text);
            f.Host.Run(0.1f);
            // The callback must have run by now, with ok false and the error as JSON; a null
            // answer would mean that the request was dropped silently.
            Assert.Equal("""False {"code":-3,"netErrMsg":"no server address"}""", answer);
            Assert.Empty(GameNet.Instance.requestList);
        }
        finally { Directory.Delete(Path.Combine(Environment.CurrentDirectory, "answers"), true); }
    }

    [Fact]
    public void The_indicator_counts_overlapping_waits_and_surplus_offs_are_harmless()
    {
        using var host = new HeadlessHost();
        var shown = new SceneObject("indicator");
        var indicator = new SceneObject("holder").AddComponent<UIComUtilNetIndicator>();
        indicator.wait_go = shown;
        Assert.Same(indicator, UIComUtilNetIndicator.GetInstance());

        // Each step gives the call, then the count and visibility expected after it. The fifth is
        // a surplus off at zero: the count stays 0 and does not become -1, so the next on reaches
        // 1 and shows the indicator.
        var steps = new (bool on, int count, bool visible)[] { (true, 1, true), (true, 2, true), (false, 1, true), (false, 0, false), (false, 0, false), (true, 1, true) };
        foreach (var (on, count, visible) in steps)
        {
            indicator.Wait(on);
            Assert.Equal((count, visible, visible), (indicator.RefCount, indicator.IsShown, shown.ActiveSelf));
        }
        // The steps end with a count of 1 and this makes it 2, so Clear has to drop several waits
        // at once.
        indicator.Wait(true);
        indicator.Clear();
        Assert.Equal((0, false, false), (indicator.RefCount, indicator.IsShown, shown.ActiveSelf));
    }
}
