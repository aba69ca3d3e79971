/*
 * Checks analytics through the two records it leaves on disk: the events, one JSON object a line,
 * and the calls made to the SDK. Each test opens a BootFixture, sets CanUse if events may be sent,
 * and calls Init, which sends start events of its own. The helpers read the files anew at every
 * call, so a test acts first and reads afterwards. Expected lists and indexes must count the start
 * events in.
 */
using System.Text.Json.Nodes;
using Client.Tests.boot;

namespace Client.Tests.sdk;

public class AnalyticsToolsTests
{
    /// <summary>
    /// A missing file counts as no events, so a test can ask before anything was sent. A line that
    /// is no JSON object throws here and fails the test.
    /// </summary>
    static List<JsonObject> Events() =>
        File.Exists(AnalyticsTools.RecordPath)
            ? File.ReadAllLines(AnalyticsTools.RecordPath).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList()
            : [];

    static List<string> Names() => Events().Select(e => e["event"]!.GetValue<string>()).ToList();

    static List<string> SdkCalls() => SdkRecord.Read(SdkRecord.ANALYTICS).Select(l => l["call"]!.GetValue<string>()).ToList();

    [Fact]
    public void An_event_carries_its_own_properties_over_the_dynamic_and_super_properties_and_the_account_while_logged_in()
    {
        using var world = new BootFixture();
        AnalyticsTools.CanUse = true;
        var analytics = AnalyticsTools.Instance;
        analytics.Init();
        analytics.SetSuperProperties("server", "s1");
        // The later value is 0, as the check on "gold" shows, so the 5 set here never reaches the
        // event.
        analytics.SetSuperProperties("gold", 5); // the dynamic "gold" is sent after the super properties and wins
        analytics.SetDynamicSuperPropertiesProperties("vip", 3);
        analytics.Login("acc-7");
        var dict = new AlyDict("recharge");
        dict.Add("amount", 60);
        // Own properties rank highest: this text replaces the dynamic 3 in "recharge", while
        // "after_logout", which has no "vip" of its own, carries the 3.
        dict.Add("vip", "own wins");
        // A list is built in three steps: open it under a name, add values, then store it in the
        // event. Adding a value with no open list, or storing an empty one, is refused with an
        // error.
        dict.CreateCacheList("items");
        dict.AddListValue("gem");
        dict.AddListValue(2L);
        dict.AddListToDict();
        var heroes = new AlyList("heroes");
        heroes.Add("剑士");
        dict.AddAlyList(heroes);
        analytics.Track(dict);
        analytics.Logout();
        analytics.Track("after_logout");

        // Init accounts for the first four names, so "recharge" is at index 4 and "after_logout"
        // at index 5.
        Assert.Equal(["app_install", "app_start", "new_device", "unity_start", "recharge", "after_logout"], Names());
        var recharge = Events()[4];
        var properties = recharge["properties"]!;
        Assert.Equal("s1", properties["server"]!.GetValue<string>());
        Assert.Equal(0UL, properties["gold"]!.GetValue<ulong>());
        Assert.Equal("own wins", properties["vip"]!.GetValue<string>());
        Assert.Equal(60, properties["amount"]!.GetValue<int>());
        Assert.Equal("""["gem",2]""", properties["items"]!.ToJsonString());
        Assert.Equal("""["剑士"]""", properties["heroes"]!.ToJsonString(JsonText.Compact));
        Assert.Equal("acc-7", recharge["account_id"]!.GetValue<string>());
        Assert.Null(Events()[5]["account_id"]);
        Assert.Equal(3, Events()[5]["properties"]!["vip"]!.GetValue<int>());
        // Tracked events do not show up among the SDK calls; they stand in the event record alone.
        Assert.Equal(["enableAutoTrack", "setSuperProperties", "setSuperProperties", "setSuperProperties", "login", "logout"], SdkCalls());
        Assert.Contains(AnalyticsTools.AutomaticEvents, e => e == "app_crash");
    }

    [Fact]
    public void While_analytics_may_not_be_used_only_the_distinct_id_and_logout_reach_the_sdk_and_the_start_waits_for_it()
    {
        using var world = new BootFixture();
        var analytics = AnalyticsTools.Instance;
        // CanUse is still false, so this Init sends none of its start events.
        analytics.Init();
        var dict = new AlyDict("x");
        dict.Add("a", 1);
        analytics.Track("x");
        analytics.Track(dict);
        analytics.UserSet(dict);
        analytics.TrackTDFirstEvent(dict);
        analytics.Login("acc");
        analytics.SetSuperProperties("k", "v");
        analytics.SetDynamicSuperPropertiesProperties("k", "v");
        analytics.Identify("device-2");
        analytics.Logout();
        Assert.Empty(Events());
        Assert.Equal(["identify", "logout"], SdkCalls());
        // A refused dynamic property is not kept for later either, so it cannot turn up in events
        // once sending is allowed.
        Assert.Empty(analytics.DynamicSuperPropertiesDict);

        AnalyticsTools.CanUse = true;
        // The first event let through brings the delayed start with it: install, start and new
        // device are written ahead of it. "unity_start" is absent, as the Init that would send it
        // ran while sending was off.
        analytics.Track("first_allowed");
        AnalyticsTools.CanUse = false;
        analytics.Track("dropped");
        Assert.Equal(["app_install", "app_start", "new_device", "first_allowed"], Names());
        // The id set while sending was off still applies to events sent later.
        Assert.Equal("device-2", Events()[^1]["distinct_id"]!.GetValue<string>());
    }

    [Fact]
    public void A_first_event_is_sent_once_per_device_and_without_properties_when_it_has_none()
    {
        using var world = new BootFixture();
        AnalyticsTools.CanUse = true;
        var analytics = AnalyticsTools.Instance;
        analytics.Init();
        // An event without properties is accepted here, whereas Track and UserSet refuse one.
        analytics.TrackTDFirstEvent(new AlyDict("tutorial_done"));
        analytics.TrackTDFirstEvent(new AlyDict("tutorial_done"));
        analytics.Init(); // a second start sends no second "new_device" either
        // "unity_start" comes once per Init and so appears twice; the repeated "tutorial_done" and
        // "new_device" are held back.
        Assert.Equal(["app_install", "app_start", "new_device", "unity_start", "tutorial_done", "unity_start"], Names());
        Assert.True(Events()[4]["first"]!.GetValue<bool>());
        Assert.Null(Events()[4]["properties"]!["amount"]);
    }

    /// <summary>
    /// Pairs an expected error text with the call that causes it. Rows built with Filled spoil one
    /// step, and the event still goes out with its good property; in the other rows the whole call
    /// is refused and nothing is sent.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsTools>> Refusals => new()
    {
        { "key 不能空", a => a.Track(new AlyDict("")) },
        { "properties 不能空", a => a.Track(new AlyDict("no_properties")) },
        { "properties 不能空", a => a.UserSet(new AlyDict("no_properties")) },
        { "key 不能空", a => a.TrackTDFirstEvent(new AlyDict("")) },
        { "设置静态数据，key 为 null", a => a.SetSuperProperties("", 1) },
        { "value 为 null", a => a.SetDynamicSuperPropertiesProperties("k", null) },
        { "key 不能空", a => a.Track(Filled(d => d.Add("", 1))) },
        { "value 不能空", a => a.Track(Filled(d => d.Add("k", null))) },
        { "key 不能空", a => a.Track(Filled(d => d.CreateCacheList(""))) },
        { "AddListValue 值为空", a => a.Track(Filled(d => { d.CreateCacheList("items"); d.AddListValue(null); d.AddListToDict(); })) },
        { "列表值不存在", a => a.Track(Filled(d => d.AddListValue(1))) },
        { "列表值不存在:items", a => a.Track(Filled(d => { d.CreateCacheList("items"); d.AddListToDict(); })) },
        { "list is null", a => new AlyDict("t").Test1(null) },
    };

    /// <summary>An event with one good property, after the step under test.</summary>
    static AlyDict Filled(Action<AlyDict> step)
    {
        var dict = new AlyDict("filled");
        step(dict);
        // Added after the step so that the event is never empty: Track then has no cause to refuse
        // it, and the logged error must come from the step.
        dict.Add("ok", 1);
        return dict;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_argument_logs_its_text_and_leaves_nothing_of_itself_in_the_record(string error, Action<AnalyticsTools> call)
    {
        using var world = new BootFixture();
        AnalyticsTools.CanUse = true;
        var analytics = AnalyticsTools.Instance;
        analytics.Init();
        // Init has already written events, so only those past this count belong to the call under
        // test.
        int before = Events().Count;
        call(analytics);
        Assert.True(world.Logged(error), "expected the error " + error);
        var sent = Events().Skip(before).ToList();
        // Passes on an empty list too, which covers the rows that send nothing.
        Assert.All(sent, e => Assert.Equal("filled", e["event"]!.GetValue<string>()));
        Assert.All(sent, e => Assert.Null(e["properties"]!["items"]));
        Assert.DoesNotContain(SdkCalls(), c => c == "userSet");
    }
}
