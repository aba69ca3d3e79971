/*
 * Checks two ways text leaves the client: chat lines passing through the server's room to other
 * clients, and alerts posted to a webhook. Each test boots a client world against the shared
 * server, which the constructor resets first. Chat answers arrive through callbacks while the
 * world is pumped, so those tests wait on conditions; an alert call returns its result directly,
 * and the reason for a failure is read from the log. Both paths are also checked for text that
 * must stay out of that log.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Client;
using Client.Desktop;
using DevServer;

namespace EndToEnd.Tests;

public sealed class TelemetryTests : IClassFixture<DevServerFixture>
{
    readonly DevServerFixture fixture;

    public TelemetryTests(DevServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
    }

    DevServerHost Server => fixture.Server;

    /// <summary>
    /// Keeps only chat lines, in the order received, so that answers to init and other operations
    /// do not disturb the counts the test waits for.
    /// </summary>
    static List<JsonObject> Messages(List<string> answers) =>
        answers.Select(a => (JsonObject)JsonNode.Parse(a)!).Where(a => a["OP"]!.GetValue<string>() == "message").ToList();

    [Fact]
    public void Two_clients_in_one_room_of_the_server_each_receive_every_line_in_order_through_the_chat_callback()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        var alice = new List<string>();
        var bob = new List<string>();
        var chat = ChatSDK.Instance;
        chat.lua_function = json => alice.Add(json!);
        // The second client has no world of its own: its answers go straight into bob's list.
        var other = new ChatRoomHost(bob.Add);
        // Quotes, a line break and non-ASCII characters each break if the text is put into JSON
        // without escaping.
        string line = "\"quoted\"\nline two 你好";

        Assert.Equal("""{"OP":"send","accepted":false,"error":"not in a room"}""", chat.Send("""{"OP":"send","text":"too early"}"""));
        Assert.Equal("""{"OP":"init","accepted":true}""", chat.Send("""{"OP":"init","room":"world","name":"alice"}"""));
        other.UnityCallRString("""{"OP":"init","room":"world","name":"bob"}""");
        // An accepted init means only that the request was taken; the room is joined later, while
        // the world is pumped.
        Assert.False(chat.IsInit);
        world.Pump(() => chat.IsInit && other.Joined);
        chat.Send(new JsonObject { ["OP"] = "send", ["text"] = line }.ToJsonString());
        // Bob speaks only after alice's line has reached him, which fixes the order that both
        // lists are compared with.
        world.Pump(() => Messages(bob).Count == 1);
        other.UnityCallRString("""{"OP":"send","text":"hello alice"}""");
        world.Pump(() => Messages(alice).Count == 2 && Messages(bob).Count == 2);

        foreach (var seen in new[] { alice, bob })
        {
            var messages = Messages(seen);
            Assert.Equal([("alice", line), ("bob", "hello alice")], messages.Select(m => (m["name"]!.GetValue<string>(), m["text"]!.GetValue<string>())));
            Assert.True(messages[0]["seq"]!.GetValue<long>() < messages[1]["seq"]!.GetValue<long>());
        }
        Assert.Contains("""{"OP":"init","isSuccess":true,"room":"world"}""", alice);
        Assert.Equal(2, Server.ChatLines.Count(l => l.Room == "world"));
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains("hello alice", StringComparison.Ordinal));

        other.UnityCallRString("""{"OP":"leave"}""");
        GameConst.IsAudit = true;
        // With the audit flag set, Send returns an empty string instead of a JSON answer with
        // accepted false.
        Assert.Equal("", chat.Send("""{"OP":"send","text":"in review"}"""));
    }

    static string Content => "服务器告警: \"quotes\", a \\ backslash,\r\nand a second line";

    [Fact]
    public void The_alert_reaches_the_webhook_as_valid_json_with_its_content_as_written_and_the_token_stays_out_of_the_log()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();

        Assert.True(DingDingHelper.SendContent(Content));
        Assert.True(DingDingHelper.SendWithPhone(BuildSettings.RobotToken, "call me", "13800000000"));

        var posts = Server.RobotPosts;
        Assert.Equal(2, posts.Count); // the webhook keeps only posts with the robot's token
        Assert.All(posts, p => Assert.StartsWith("application/json", p.ContentType, StringComparison.OrdinalIgnoreCase));
        var first = JsonNode.Parse(posts[0].Body)!;
        Assert.Equal("text", first["msgtype"]!.GetValue<string>());
        // A time of day such as "[09:05:07]->" precedes the content, so the next check compares
        // only the end of the text.
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\]->", first["text"]!["content"]!.GetValue<string>());
        Assert.EndsWith("]->" + Content, first["text"]!["content"]!.GetValue<string>(), StringComparison.Ordinal);
        // With no phone number given, atMobiles still holds one entry, an empty string.
        Assert.Equal("""{"atMobiles":[""],"isAtAll":false}""", first["at"]!.ToJsonString());
        Assert.Equal("13800000000", JsonNode.Parse(posts[1].Body)!["at"]!["atMobiles"]![0]!.GetValue<string>());
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains(BuildSettings.RobotToken, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_token_an_unreachable_webhook_and_one_that_never_answers_each_return_failure_and_log_why()
    {
        using var world = new ClientWorld(Server.BaseUrl);
        world.Boot();
        Assert.False(DingDingHelper.SendWithPhone("0000", "wrong token", ""));
        Assert.True(world.Logged("DingDingHelper: the robot refused the alert"));

        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // The system completes connections to a listening socket even though the test never
        // accepts one, so the client connects and then waits out its timeout.
        silent.Start(); // takes the connection and never answers
        GameNet.ServerUrl = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/";
        // One second keeps the wait short, and the value still applies to the call after the
        // listener stops.
        DingDingHelper.timeout = 1;
        Assert.False(DingDingHelper.SendContent("no answer"));
        Assert.True(world.Logged("DingDingHelper: the alert was not delivered: Request timeout"));

        // The address stays the same but its port is closed, so the failure moves from the request
        // timeout to the connection itself.
        silent.Stop(); // nothing listens there now
        Assert.False(DingDingHelper.SendContent("nobody there"));
        Assert.True(world.Logged("DingDingHelper: the alert was not delivered: Cannot connect"));
        Assert.DoesNotContain(world.Lines, l => l.Message.Contains("access_token", StringComparison.Ordinal));
    }
}
