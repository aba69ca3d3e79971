/*
 * Checks that the crash reporter turns logged errors and exceptions thrown in a frame into JSON
 * report files, and that it stays off in review mode. BuglyUtils has to be started before the
 * error occurs, and its state is static, so each test works inside its own BootFixture and reads
 * the files back through BuglyUtils.Reports.
 */
using System.Text.Json.Nodes;
using Client.Tests.boot;

namespace Client.Tests.sdk;

public class CrashReportTests
{
    /// <summary>
    /// Throws from inside a frame, so the exception reaches the reporter through the host's loop
    /// and not through a call in the test.
    /// </summary>
    sealed class Failing : Component
    {
        protected override void OnFirstFrame() => throw new InvalidOperationException("boom in a frame");
    }

    [Fact]
    public void An_error_and_an_exception_escaping_a_frame_each_become_one_report_file_with_the_device_facts_and_the_scripts_extras()
    {
        using var world = new BootFixture();
        GameConst.channel = "c3";
        BuglyUtils.initWithAppId();
        BuglyUtils.initWithAppId(); // a second start adds no second listener: one report per error
        // Keys come out with "user_" in front, and the quotes in the value check that it is
        // escaped properly in the JSON.
        BuglyUtils.SetCustomReportData(new() { ["role"] = "剑士 \"7\"", ["server"] = "s2" });

        Util.LogError("a script error");
        var obj = new SceneObject("failing");
        obj.AddComponent<Failing>();
        world.Host.Step();
        obj.Destroy();
        world.Host.Step();

        var reports = BuglyUtils.Reports().Select(f => (JsonObject)JsonNode.Parse(File.ReadAllText(f))!).ToList();
        // One file for the logged error and one for the exception; a doubled listener would give
        // four.
        Assert.Equal(2, reports.Count);
        Assert.Equal(("Error", "a script error"), (reports[0]["kind"]!.GetValue<string>(), reports[0]["message"]!.GetValue<string>()));
        var exception = Assert.Single(reports, r => r["kind"]!.GetValue<string>() == "Exception");
        Assert.Contains("boom in a frame", exception["message"]!.GetValue<string>());
        foreach (var report in reports)
        {
            var extras = report["extras"]!.AsObject();
            Assert.Equal("剑士 \"7\"", extras["user_role"]!.GetValue<string>());
            Assert.Equal("s2", extras["user_server"]!.GetValue<string>());
            Assert.Matches("^[0-9]+x[0-9]+$", extras["ScreenSolution"]!.GetValue<string>());
            Assert.Equal("c3", report["channel"]!.GetValue<string>());
        }
    }

    [Fact]
    public void In_review_mode_nothing_is_started_nor_reported()
    {
        using var world = new BootFixture();
        // Must be set before the start, which reads it and then leaves isInited false.
        GameConst.IsAudit = true;
        BuglyUtils.initWithAppId();
        Util.LogError("an error in review mode");
        Assert.False(BuglyUtils.isInited);
        Assert.Empty(BuglyUtils.Reports());
        Assert.Empty(BuglyUtils.MyLogCallbackExtrasHandler());
    }
}
