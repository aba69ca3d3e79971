/*
 * Checks the dev server's chat rooms and robot webhook over HTTP: what is sent comes back in order
 * from its own room, and what is refused is not kept. Requests go through the blocking helpers
 * Post and Get, which share one HttpClient per test. The server belongs to the fixture and is
 * reset before each test, and the refusal tests compare counts before and after instead of
 * assuming an empty start.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Client;

namespace DevServer.Tests;

public sealed class ChatRoomTests : IClassFixture<ServerFixture>, IDisposable
{
    readonly ServerFixture fixture;
    readonly HttpClient http = new();
    DevServerHost Server => fixture.Server;

    public ChatRoomTests(ServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
    }

    public void Dispose() => http.Dispose();

    (HttpStatusCode Status, string Text) Post(string path, string body, string contentType = "application/json")
    {
        // A refusal comes back as a status and does not throw, so tests can assert on it; Get
        // throws on a status that is not a success.
        using var answer = http.PostAsync(Server.BaseUrl + path, new StringContent(body, Encoding.UTF8, contentType)).GetAwaiter().GetResult();
        return (answer.StatusCode, answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    string Get(string path) => http.GetStringAsync(Server.BaseUrl + path).GetAwaiter().GetResult();

    [Fact]
    public void A_room_hands_out_its_lines_after_a_seq_in_order_and_only_its_own()
    {
        var joined = JsonNode.Parse(Post("chat/join", """{"room":"guild-1","name":"ann"}""").Text)!;
        long start = joined["seq"]!.GetValue<long>();
        Post("chat/send", """{"room":"guild-1","name":"ann","text":"第一 \"one\""}""");
        // Falls between the two guild-1 lines, so a poll that ignored the room would return it in
        // the middle.
        Post("chat/send", """{"room":"other","name":"bob","text":"elsewhere"}""");
        Post("chat/send", """{"room":"guild-1","name":"bob","text":"two\nlines"}""");

        var poll = JsonNode.Parse(Get($"chat/poll?room=guild-1&after={start}"))!;
        var (seq, messages) = ChatWire.ParsePoll(poll.ToJsonString());
        Assert.Equal([("ann", "第一 \"one\""), ("bob", "two\nlines")], messages.Select(m => (m.Name, m.Text)));
        // Not tested for equality: the poll's seq may lie beyond the last line it hands out.
        Assert.True(seq >= messages[^1].Seq);
        // "after" is exclusive: asking from the last line's own seq returns nothing.
        Assert.Empty(ChatWire.ParsePoll(Get($"chat/poll?room=guild-1&after={messages[^1].Seq}")).Messages);
    }

    [Theory]
    [InlineData("chat/send", """{"room":"r","name":"ann"}""")]                          // no text
    [InlineData("chat/send", """{"room":"r","name":"","text":"hi"}""")]                 // no name
    [InlineData("chat/send", """{"room":"no spaces","name":"ann","text":"hi"}""")]      // a room name outside letters, digits, - and _
    [InlineData("chat/join", """["room","r"]""")]                                       // not an object
    [InlineData("chat/join", "{not json")]
    [InlineData("chat/send", """{"room":"r","name":"ann","text":"hi","room":"s"}""")]    // a member given twice
    public void A_malformed_post_is_refused_and_says_nothing_in_any_room(string path, string body)
    {
        // Counts the lines of the whole server, so one stored under another room would show too.
        int before = Server.ChatLines.Count;
        Assert.Equal(HttpStatusCode.BadRequest, Post(path, body).Status);
        Assert.Equal(before, Server.ChatLines.Count);
    }

    [Fact]
    public void The_robot_webhook_keeps_a_post_with_its_token_and_refuses_another_token_in_its_answer_keeping_nothing()
    {
        var body = """{"msgtype":"text","text":{"content":"告警"}}""";
        int before = Server.RobotPosts.Count;
        var ok = Post(DevServerHost.RobotPath + "?access_token=" + BuildSettings.RobotToken, body, "application/json");
        var refused = Post(DevServerHost.RobotPath + "?access_token=guess", """{"msgtype":"text","text":{"content":"kept?"}}""", "application/json");
        Assert.Equal("""{"errcode":0,"errmsg":"ok"}""", ok.Text);
        // The refusal is read from errcode in the answer's body, not from the HTTP status.
        Assert.Equal(300001, JsonNode.Parse(refused.Text)!["errcode"]!.GetValue<int>());
        Assert.Equal(before + 1, Server.RobotPosts.Count);
        Assert.Equal(body, Server.RobotPosts[^1].Body);
        // The token is the accepted one, so it is the 30,000 characters that are refused.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, Post(DevServerHost.RobotPath + "?access_token=" + BuildSettings.RobotToken, new string('x', 30_000)).Status);
    }
}
