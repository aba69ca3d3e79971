/*
 * Sends broken, repeated and oversized requests to a shared server, then checks the answers and
 * what the server still holds in Requests, RobotPosts and ChatLines. Player messages and echoes go
 * through Wire.Post, robot and chat posts through HttpClient, and the body-cap test through bare
 * sockets, where it controls the headers and chunks itself. The server outlives a test, so the
 * constructor resets it, while Dispose releases only this test's two clients. Loop counts and body
 * sizes derive from the server's own limits, so they follow when a limit changes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using DevServer.Player;

namespace DevServer.Tests;

/// <summary>
/// Requests made to hurt the server: each gets the server's documented refusal (code 1 in a player
/// message's answer, 400 or 413 on the wire), and what the server keeps in memory stays bounded.
/// </summary>
public sealed class HostileRequestTests : IClassFixture<ServerFixture>, IDisposable
{
    const long Time = 1_766_448_000;
    readonly ServerFixture fixture;
    readonly HeadlessHost host = new();
    readonly HttpClient http = new();
    DevServerHost Server => fixture.Server;

    public HostileRequestTests(ServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
    }

    public void Dispose()
    {
        http.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Covers repeated names, JSON that is no object, a cut-off string and arrays nested 500 deep.
    /// The tokens are made up, yet the expected answer is BadRequest and not NotLoggedIn, so the
    /// form of a message has to be judged before its session.
    /// </summary>
    public static TheoryData<string, string> MalformedMessages => new()
    {
        { PlayerApi.Login, """{"account":"a","account":"b"}""" },
        { PlayerApi.Login, """{"account":"twice","credential":"first secret","credential":"second secret"}""" },
        { PlayerApi.Info, """{"token":"a","token":"b"}""" },
        { PlayerApi.BattleResult, """{"token":"a","stage":1,"win":true,"stage":2}""" },
        { PlayerApi.Login, "5" },
        { PlayerApi.Login, "null" },
        { PlayerApi.Login, "[]" },
        { PlayerApi.Login, "\"account\"" },
        { PlayerApi.Login, """{"account":"cut""" },
        { PlayerApi.Login, new string('[', 500) + new string(']', 500) },
    };

    [Theory]
    [MemberData(nameof(MalformedMessages))]
    public void A_malformed_player_message_is_answered_bad_request_and_keeps_no_credential(string message, string json)
    {
        // Runs once without a time and once with one, since the body takes a different form on the
        // wire; the answer must be read with the same value.
        foreach (var time in new long?[] { null, Time })
        {
            var answer = Wire.Post(host, Server.BaseUrl, message, json, time);
            Assert.True(answer.Result == WebRequestResult.Success, answer.Error);
            var parsed = (JsonObject)JsonNode.Parse(Wire.Read(answer, time))!;
            Assert.Equal((int)PlayerCode.BadRequest, PlayerWire.Code(parsed));
            Assert.Null(parsed["token"]);
        }
        // Matters for the row with two credentials, whose values both contain this word: a refused
        // message must not leave them in the request record.
        Assert.DoesNotContain(Server.Requests, r => r.Json.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void The_robot_webhook_keeps_only_the_newest_posts_within_its_count_and_byte_budget()
    {
        var robot = DevServerHost.RobotPath + "?access_token=" + BuildSettings.RobotToken;
        // n runs from 0 to KeptPosts + 9, so the ten oldest posts have to go and the last one kept
        // carries KeptPosts + 9.
        for (int i = 0; i < AlertRobot.KeptPosts + 10; i++) Post(robot, $"{{\"n\":{i}}}");
        Assert.Equal(AlertRobot.KeptPosts, Server.RobotPosts.Count);
        Assert.Equal($"{{\"n\":{AlertRobot.KeptPosts + 9}}}", Server.RobotPosts[^1].Body);

        var large = AlertRobot.MaxBody - 100;
        // Enough bodies of nearly the largest size to pass the byte budget by several, so that
        // bytes and not the count decide what is dropped.
        int posts = (int)(AlertRobot.KeptBytes / large) + 5;
        for (int i = 0; i < posts; i++) Post(robot, $"{{\"n\":{i},\"pad\":\"{new string('x', large - 20)}\"}}");
        var kept = Server.RobotPosts;
        // The bodies are ASCII, so characters equal bytes. The lower bound catches a server that
        // drops too much: less than one full body of the budget may stay unused.
        Assert.InRange(kept.Sum(p => (long)p.Body.Length), AlertRobot.KeptBytes - AlertRobot.MaxBody, AlertRobot.KeptBytes);
        Assert.StartsWith($"{{\"n\":{posts - 1},", kept[^1].Body);
    }

    [Fact]
    public void The_request_record_keeps_only_the_newest_requests_within_its_character_budget()
    {
        // each just under a quarter of the budget (and under the body cap): the newest four fit
        int length = (int)(DevServerHost.KeptRequestChars / 4) - 100;
        // One record costs 4 characters for the message name and length + 3 for the JSON, about 93
        // under a quarter of the budget. Four leave some 370 characters spare, a fifth does not
        // fit, and so posts 2 to 5 remain.
        for (int i = 0; i < 6; i++) Wire.Post(host, Server.BaseUrl, "echo", $"\"{i}{new string('x', length)}\"");
        var kept = Server.Requests;
        Assert.True(kept.Sum(r => (long)r.Message.Length + r.Json.Length) <= DevServerHost.KeptRequestChars);
        Assert.Equal(4, kept.Count);
        Assert.StartsWith("\"5", kept[^1].Json);
    }

    [Fact]
    public void Chat_rooms_are_capped_in_number_the_least_recently_spoken_in_forgotten_first()
    {
        Post("chat/send", """{"room":"oldest","name":"ann","text":"first"}""");
        // With "oldest" this makes MaxRooms + 1 rooms, so exactly one has to be forgotten.
        for (int i = 0; i < ChatRoom.MaxRooms; i++) Post("chat/send", $$"""{"room":"room-{{i}}","name":"ann","text":"hi"}""");
        var rooms = Server.ChatLines.Select(l => l.Room).Distinct().ToList();
        Assert.Equal(ChatRoom.MaxRooms, rooms.Count);
        Assert.DoesNotContain("oldest", rooms);
        Assert.Contains($"room-{ChatRoom.MaxRooms - 1}", rooms);

        // Together with its earlier "hi" the room gets Kept + 6 lines; the first six fall out and
        // the last is number Kept + 4.
        for (int i = 0; i < ChatRoom.Kept + 5; i++) Post("chat/send", $$"""{"room":"room-0","name":"ann","text":"line {{i}}"}""");
        var lines = Server.ChatLines.Where(l => l.Room == "room-0").ToList();
        Assert.Equal(ChatRoom.Kept, lines.Count);
        Assert.Equal($"line {ChatRoom.Kept + 4}", lines[^1].Text);
    }

    public static TheoryData<string> CappedRoutes => new() { "chat/send", DevServerHost.RobotPath + "?access_token=" + BuildSettings.RobotToken, "player/login.api" };

    [Theory]
    [MemberData(nameof(CappedRoutes))]
    public async Task A_body_over_its_cap_is_refused_413_and_not_read_on_declared_or_chunked(string route)
    {
        // The length is declared but no body follows, so the refusal has to come from the header
        // alone; a server waiting for the body would leave this read hanging.
        Assert.StartsWith("HTTP/1.1 413", await Raw($"POST /{route} HTTP/1.1\r\nHost: x\r\nContent-Length: 40000000\r\nConnection: close\r\n\r\n"));

        // a chunked body never ends: the server must stop reading it soon after the cap, not drain it
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, new Uri(Server.BaseUrl).Port);
        tcp.Client.SendTimeout = 10_000; // a server that stops reading without closing fails the test, it does not hang it
        tcp.Client.SendBufferSize = 64 * 1024;
        var stream = tcp.GetStream();
        // Reading starts before the body is written, because a status line not yet read can be
        // lost when the server resets the connection.
        var reading = new StreamReader(stream, Encoding.ASCII).ReadLineAsync();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"POST /{route} HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"));
        // The size line is hexadecimal: 4000 is 16384 bytes of data, 16392 with the framing. No
        // zero-length chunk is ever sent, so the body has no end.
        var chunk = Encoding.ASCII.GetBytes("4000\r\n" + new string('x', 0x4000) + "\r\n");
        long sent = 0;
        try
        {
            while (sent < Ceiling)
            {
                await stream.WriteAsync(chunk);
                sent += chunk.Length;
            }
        }
        catch (IOException) { } // the server closed the connection
        Assert.StartsWith("HTTP/1.1 413", await reading);
        // sent counts what the local socket accepted, not what the server read, which is why the
        // limit allows for buffers.
        Assert.True(sent < Buffered, $"{sent} bytes of the chunked body went in before the server closed");
    }

    /// <summary>Far beyond every cap and what the sockets buffer: a server that has taken this much reads bodies whole.</summary>
    const long Ceiling = 40L * 1024 * 1024;

    /// <summary>More than a cap and what the sockets hold once the server stops reading (about 4 MB here).</summary>
    const long Buffered = 16L * 1024 * 1024;

    (HttpStatusCode Status, string Text) Post(string path, string body)
    {
        // An error status is returned rather than thrown. The path is joined directly to BaseUrl,
        // so it must not start with a slash.
        using var answer = http.PostAsync(Server.BaseUrl + path, new StringContent(body, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        return (answer.StatusCode, answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// Returns only when the server closes the connection, so the request has to ask for that with
    /// Connection: close.
    /// </summary>
    async Task<string> Raw(string request)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, new Uri(Server.BaseUrl).Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        return await new StreamReader(stream, Encoding.ASCII).ReadToEndAsync();
    }
}
