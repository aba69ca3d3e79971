/*
 * Checks how the client's short requests end: by callback, by broadcast to the scripts, or dropped
 * after a script restart. A test builds a ClientWorld on the shared server, calls Boot, and then
 * sends requests from C# or from Lua. StartScripts must run before Lua is used, since it creates
 * the environment that Lua reads. Pumping runs frames until a callback has arrived or requestList
 * is empty. Server faults and the device's reachability select the failure.
 */
using System.Text;
using System.Text.Json.Nodes;
using Client;
using ContentBuilder;
using DevServer;

namespace EndToEnd.Tests;

public sealed class GameNetTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    /// <summary>
    /// xUnit creates the class anew for each test, so the reset here clears faults, settings and
    /// recorded requests that an earlier test left on the shared server.
    /// </summary>
    public GameNetTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
    }

    DevServerHost Server => fixture.Server;

    /// <summary>
    /// AccptCSharp appends what it receives to main.events, so a test can read back the number of
    /// broadcasts and their contents.
    /// </summary>
    static readonly string MainModule = """
        main = { events = {} }
        function main.AccptCSharp(id, num, str, transform)
            main.events[#main.events + 1] = { id = id, num = num, str = str }
        end
        function main.Dispose() end
        """;

    /// <summary>
    /// The pack has to be loaded before Start runs it. Starting again after GameLua was disposed
    /// gives a new environment in which main.events is empty.
    /// </summary>
    static void StartScripts()
    {
        var modules = new[] { ("FixCSharp/FixCSharp", "fixed = true"), ("Main/main", MainModule) }
            .Select(m => new KeyValuePair<string, byte[]>(m.Item1, Encoding.UTF8.GetBytes(m.Item2)));
        GameLua.Instance.InputBytes(ScriptPackWriter.Write(modules, false), true);
        GameLua.Instance.Start();
    }

    /// <summary>
    /// Returns the chunk's results as an array in the order of its return statement. Lua integers
    /// arrive as long, hence the 1L and 12L in the assertions.
    /// </summary>
    static object[] Lua(string text) => GameLua.Instance.luaenv!.DoString(text);

    /// <summary>
    /// An empty body has its own code, -2, while an error status and a time-out share -3 and differ
    /// only in the message.
    /// </summary>
    public static TheoryData<DevServerFault, int, string> Failures => new()
    {
        { DevServerFault.EmptyBody, -2, "请求到空数据" },
        { DevServerFault.ErrorStatus, -3, "HTTP/1.1 500 Internal Server Error" },
        { DevServerFault.Delay, -3, "Request timeout" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_calls_back_with_the_failure_object_and_the_request(DevServerFault fault, int code, string message)
    {
        Server.Fault = fault;
        Server.FaultDelay = TimeSpan.FromSeconds(3);
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        // Must follow the world's constructor, which resets the client state. One second is
        // shorter than the server's delay of three, so the delayed row ends in a time-out.
        GameNet.timeout = 1; // the world's reset puts the built time-out back
        var answer = world.Send(42, "bag/use", """{"item":3}""", isSilent: false);

        Assert.False(answer.Success);
        Assert.Equal((code, message), answer.Failure());
        Assert.Equal((42, "bag/use", """{"item":3}"""), (answer.Id, answer.MessageName, answer.Json));
        // The request was not silent, so it raised the indicator; a failure has to lower it again
        // just as a success does.
        Assert.Equal(0, world.Indicator.RefCount);
        Assert.False(world.Indicator.IsShown);
        Assert.Empty(world.Net.requestList);
    }

    [Fact]
    public void Without_network_a_request_fails_with_code_minus_1_at_once_and_reports_it()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        world.Host.Loop.Device.Reachability = NetworkReachability.NotReachable;
        var answer = new Answer();
        // Calls SendShort directly because world.Send would pump frames and hide whether the
        // callback came within the call.
        world.Net.SendShort(3, "mail/list", "{}", false, answer.Take);

        Assert.True(answer.Done); // no transfer to wait for
        Assert.Equal((-1, "当前无网络"), answer.Failure());
        Assert.Empty(Server.Requests);
        Assert.Empty(world.Net.requestList);
        Assert.False(world.Indicator.IsShown);
        Assert.Equal("init_notnet", world.AnalyticsEvents()[^1]);
    }

    /// <summary>
    /// Request 11 succeeds before the fault is set and request 12 fails without a callback. One
    /// event in total therefore shows that only the failure was broadcast. Its num is the request's
    /// id, and its str is the request record, in which the sent JSON is an escaped string.
    /// </summary>
    [Fact]
    public void A_failed_request_without_callback_broadcasts_code_9_with_its_record()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        StartScripts();
        // a call with a callback first: the nil of the next call must still mean "no callback"
        Lua("""GameNet.Instance:SendShort(11, 'shop/list', '{}', true, function(ok) listed = ok end)""");
        world.Pump(() => world.Net.requestList.Count == 0);
        world.Host.Step();
        Assert.Equal(true, Lua("return listed")[0]);
        Server.Fault = DevServerFault.ErrorStatus;
        Lua("""GameNet.Instance:SendShort(12, 'shop/buy', '{"id":"剑"}', true, nil)""");
        world.Pump(() => world.Net.requestList.Count == 0);
        world.Host.Step();

        var events = Lua("return #main.events, main.events[1].id, main.events[1].num, main.events[1].str");
        Assert.Equal(1L, events[0]);
        Assert.Equal((long)BROCASTTOLUA.NotReachable, events[1]);
        Assert.Equal(12L, events[2]);
        Assert.Equal("""{"id":12,"messageName":"shop/buy","json":"{\"id\":\"剑\"}"}""", events[3]);
        Assert.True(world.Logged("broadcast 9 NotReachable num 12", LogLevel.Info));
    }

    /// <summary>
    /// The receiver is a Lua function assigned to a field of the C# object, so it has to be in
    /// place before the answer arrives. The server answers with the JSON it was sent, so got.json
    /// equals the request's.
    /// </summary>
    [Fact]
    public void Answers_to_requests_without_callback_go_to_the_scripts_receiver()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        StartScripts();
        Lua("""
            got = {}
            GameNet.Instance._AccptShortNet = function(id, name, json) got = { id = id, name = name, json = json } end
            GameNet.Instance:SendShort(5, 'chat/send', '{"text":"a b"}', true, nil)
            """);
        world.Pump(() => world.Net.requestList.Count == 0);
        world.Host.Step();
        Assert.Equal([5L, "chat/send", """{"text":"a b"}"""], Lua("return got.id, got.name, got.json"));
    }

    /// <summary>
    /// No frame is pumped between sending and teardown, so the requests are still open when the
    /// scripts go. Request 3 is stopped by Destroy; requests 1 and 2 finish later and log one line
    /// each, hence the count of 2. One loses its callback, the other its broadcast. In the new
    /// environment answered is nil and no event has arrived.
    /// </summary>
    [Fact]
    public void Requests_still_in_flight_when_the_scripts_restart_call_nothing_in_the_new_scripts()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        StartScripts();
        Server.Fault = DevServerFault.ErrorStatus; // the one without callback would broadcast 9
        Lua("""
            GameNet.Instance:SendShort(1, 'role/info', '{}', true, function(ok) answered = ok end)
            GameNet.Instance:SendShort(2, 'role/info', '{}', true, nil)
            """);
        world.Net.SendShort(3, "role/info", "{}", true, null); // the latest task, which the teardown stops
        world.Net.Destroy();
        GameLua.Instance.Dispose();
        StartScripts();
        world.Pump(() => world.Lines.Count(l => l.Message.Contains("outlived its Lua environment", StringComparison.Ordinal)) == 2);
        world.Host.Run(0.1f);

        Assert.Equal(new object?[] { null, 0L }, Lua("return answered, #main.events"));
        Assert.True(world.Logged("its callback is dropped", LogLevel.Warning));
        Assert.True(world.Logged("broadcast 9 dropped", LogLevel.Warning));
        Assert.False(world.Logged("dropped a script callback", LogLevel.Warning));
    }

    /// <summary>
    /// The indicator counts open requests that are not silent: 2 after both sends, 1 after the
    /// first is aborted, 0 after the second ends. The delay of 500 ms keeps the second request open
    /// while the count of 1 is checked.
    /// </summary>
    [Fact]
    public void Overlapping_requests_keep_the_indicator_up_until_the_last_ends_and_silent_ones_never_show_it()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        var silent = new Answer();
        world.Net.SendShort(1, "a/b", "{}", true, silent.Take);
        Assert.False(world.Indicator.IsShown);
        world.Pump(() => silent.Done);
        Assert.False(world.Indicator.IsShown);

        Server.Fault = DevServerFault.Delay;
        Server.FaultDelay = TimeSpan.FromMilliseconds(500);
        var first = new Answer();
        var second = new Answer();
        world.Net.SendShort(2, "a/b", "{}", false, first.Take);
        world.Net.SendShort(3, "a/b", "{}", false, second.Take);
        Assert.Equal((2, true), (world.Indicator.RefCount, world.Indicator.IsShown));
        // The silent request has already left the list, so index 0 is the first of the two
        // overlapping ones.
        world.Net.requestList[0].Abort();
        world.Pump(() => first.Done);
        Assert.False(second.Done);
        Assert.Equal((1, true), (world.Indicator.RefCount, world.Indicator.IsShown));
        world.Pump(() => second.Done);
        Assert.Equal((0, false), (world.Indicator.RefCount, world.Indicator.IsShown));
        Assert.Equal((-3, "Request aborted"), first.Failure());
        Assert.True(second.Success);
    }

    /// <summary>
    /// The first attempt fails for lack of network but still leaves its record in Net.info, which
    /// both forms of ReSend use. It never reaches the server, so two requests are recorded there,
    /// not three.
    /// </summary>
    [Fact]
    public void ReSend_repeats_the_last_request_and_a_record_in_its_json_form()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        world.Host.Loop.Device.Reachability = NetworkReachability.NotReachable;
        var failed = world.Send(9, "task/claim", """{"task":4}""");
        Assert.False(failed.Success);

        world.Host.Loop.Device.Reachability = NetworkReachability.ViaLocalArea;
        var again = new Answer();
        world.Net.ReSend(true, again.Take);
        world.Pump(() => again.Done);
        Assert.True(again.Success);
        Assert.Equal("""{"task":4}""", again.Text);

        var fromJson = new Answer();
        world.Net.ReSend(world.Net.info.ToJson(), true, fromJson.Take);
        world.Pump(() => fromJson.Done);
        Assert.Equal((true, 9, "task/claim"), (fromJson.Success, fromJson.Id, fromJson.MessageName));
        Assert.Equal(["task/claim", "task/claim"], Server.Requests.Select(r => r.Message));
    }

    /// <summary>
    /// Assigning ServerUrl looks up the entry with that address and takes channel and analytics
    /// from it; an address without an entry gives "NONE" and analytics off. The flag is a JSON
    /// boolean in one entry and a string in the other, so both forms must be read. No request is
    /// sent, so nothing needs to listen at these addresses.
    /// </summary>
    [Fact]
    public void The_server_address_comes_from_the_entry_and_sets_channel_and_analytics_by_address()
    {
        var other = new JsonObject
        {
            ["qa"] = new JsonObject { ["server_url"] = "http://127.0.0.1:9/qa/", ["channel"] = "c-qa", ["AnalyticsToolsCanUse"] = "false" },
        };
        using var world = new ClientWorld(Server.BaseUrl, extraEntries: other);
        world.Boot();
        Assert.Equal(("dev", Server.BaseUrl, "c1", true), (world.Net.server_key, GameNet.ServerUrl, GameConst.channel, AnalyticsTools.CanUse));
        Assert.Equal("bugly-dev", GameConst.GetBuglyId());

        GameNet.ServerUrl = "http://127.0.0.1:9/qa/";
        Assert.Equal(("c-qa", false), (GameConst.channel, AnalyticsTools.CanUse));
        GameNet.ServerUrl = "http://127.0.0.1:9/unknown/";
        Assert.Equal(("NONE", false), (GameConst.channel, AnalyticsTools.CanUse));
    }
}
