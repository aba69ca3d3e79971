/*
 * Checks the dev server's game API over real HTTP: the version check, the echo of other messages,
 * the time-keyed cipher, refusals, ports and the warm-up. Requests go through Wire or WebRequest,
 * moved along by a HeadlessHost, or through HttpClient, and the answers are compared with the
 * settings and with the server's own record in Requests. A request time sent as _t chooses the key
 * for the request and its answer, and without one both are plain. Tests use the fixture's shared
 * server, reset by the constructor, unless they need a port, log or fault of their own.
 */
using System.Text.Json;

namespace DevServer.Tests;

/// <summary>
/// xUnit gives the whole class one fixture and runs the tests of a class one after another, so no
/// two of them use the shared server at once.
/// </summary>
public sealed class ApiTests : IClassFixture<ServerFixture>
{
    /// <summary>
    /// A fixed request time keeps the cipher's key the same on every run; Time + 1 and Time + 7
    /// serve as times with other keys.
    /// </summary>
    const long Time = 1_766_448_000;
    readonly ServerFixture fixture;
    DevServerHost Server => fixture.Server;

    public ApiTests(ServerFixture fixture)
    {
        this.fixture = fixture;
        // Tests replace Settings and expect Requests to hold nothing but their own, so what an
        // earlier test left must go first.
        fixture.Reset();
    }

    /// <summary>
    /// Its resversion is the string "121", while the answer must hold the number 123, so a mere
    /// echo of the request would not pass.
    /// </summary>
    const string CheckRequest = "{\"language\":2,\"resversion\":\"121\",\"uuid\":\"u-1\",\"system\":false,\"package\":\"com.sample.idlerpg\",\"unity\":false,\"sdkType\":0,\"cVersion\":\"1.0.0\"}";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Version_check_answers_every_member_from_the_settings(bool enciphered)
    {
        using var host = new HeadlessHost();
        long? time = enciphered ? Time : null;
        var answer = Wire.Post(host, Server.BaseUrl, "version/check", CheckRequest, time);
        Assert.Equal(WebRequestResult.Success, answer.Result);
        // The raw answer must fail to parse, or the enciphered case would pass even if the server
        // had answered in plain text.
        if (enciphered) Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(UrlEscape.Unescape(answer.Text)));
        using var json = JsonDocument.Parse(Wire.Read(answer, time));
        var members = json.RootElement.EnumerateObject().Select(m => m.Name).ToArray();
        // Compares the order of the members as well as their names, so adding, dropping or moving
        // one fails here.
        Assert.Equal(["code", "audit", "auditApi", "testFlag", "resversion", "resPath", "chatAppId", "errMsg", "aes", "url"], members);
        var r = json.RootElement;
        Assert.Equal(0, r.GetProperty("code").GetInt32());
        Assert.Equal(0, r.GetProperty("audit").GetInt32());
        Assert.Equal(Server.ReviewUrl, r.GetProperty("auditApi").GetString());
        Assert.Equal(1, r.GetProperty("testFlag").GetInt32());
        Assert.Equal(123, r.GetProperty("resversion").GetInt32());
        Assert.Equal(Server.UpdateUrl, r.GetProperty("resPath").GetString());
        Assert.Equal("chat-7", r.GetProperty("chatAppId").GetString());
        // The text mixes Chinese, a space, "%" and "+", which come through only if escaping and
        // unescaping match.
        Assert.Equal("版本过旧 100%+", r.GetProperty("errMsg").GetString());
        Assert.Equal(1, r.GetProperty("aes").GetInt32());
        Assert.Equal("https://example.invalid/get", r.GetProperty("url").GetString());

        var seen = Assert.Single(Server.Requests);
        // The record holds the deciphered text: the same CheckRequest is expected with and without
        // a time, and only the time member differs.
        Assert.Equal(new DevServerRequest(false, "version/check", time, CheckRequest), seen);
    }

    [Fact]
    public void Changed_settings_are_answered_at_once_and_the_review_api_answers_in_review()
    {
        using var host = new HeadlessHost();
        // "with" copies the settings and changes three of them; the running server must use the
        // new object from the next request on.
        Server.Settings = Server.Settings with { Aes = 0, ResPath = "", AuditApi = "http://review.example.invalid/" };
        using (var plain = JsonDocument.Parse(Wire.Read(Wire.Post(host, Server.BaseUrl, "version/check", CheckRequest), null)))
        {
            Assert.Equal(0, plain.RootElement.GetProperty("aes").GetInt32());
            Assert.Equal("", plain.RootElement.GetProperty("resPath").GetString());
            Assert.Equal("http://review.example.invalid/", plain.RootElement.GetProperty("auditApi").GetString());
            Assert.Equal(0, plain.RootElement.GetProperty("audit").GetInt32());
        }
        // The settings are the same as for the request above; only the address differs, and that
        // alone turns audit from 0 to 1.
        using (var review = JsonDocument.Parse(Wire.Read(Wire.Post(host, Server.ReviewUrl, "version/check", CheckRequest, Time), Time)))
            Assert.Equal(1, review.RootElement.GetProperty("audit").GetInt32());
        Assert.Equal("{\"x\":1}", Wire.Read(Wire.Post(host, Server.ReviewUrl, "hero/list", "{\"x\":1}"), null));
        Assert.Equal([false, true, true], Server.Requests.Select(r => r.Review));
        Assert.Equal("hero/list", Server.Requests[^1].Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Other_messages_are_echoed_with_every_character_intact(bool enciphered)
    {
        using var host = new HeadlessHost();
        // Each part breaks under a different slip: "+" read as a space, "%20" decoded once too
        // often, "&" and "=" taken for form syntax, the emoji split into its two UTF-16 halves.
        const string json = "{\"name\":\"a+b c%20d&e=f\",\"text\":\"中文 😀\",\"n\":1}";
        long? time = enciphered ? Time : null;
        var answer = Wire.Post(host, Server.BaseUrl, "hero/rename", json, time);
        Assert.Equal(json, Wire.Read(answer, time));
    }

    [Fact]
    public void Each_enciphered_answer_uses_the_key_of_its_own_request_time()
    {
        using var host = new HeadlessHost();
        const string json = "{\"id\":5}";
        // Checks the ground first: if both times gave the same text, the assertions below could
        // not tell which key was used.
        Assert.NotEqual(TimeKeyCipher.EncryptByTime(json, Time), TimeKeyCipher.EncryptByTime(json, Time + 1));
        var later = Wire.Post(host, Server.BaseUrl, "bag/open", json, Time + 1);
        Assert.Equal(json, TimeKeyCipher.DecryptByTime(later.Text, Time + 1));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => TimeKeyCipher.DecryptByTime(later.Text, Time));
    }

    [Fact]
    public void Requests_the_server_cannot_read_are_refused()
    {
        using var host = new HeadlessHost();
        // Four ways to be unreadable: no "data" field, a time that is not a number, a text
        // enciphered for a time 7 later than the one stated, and plain JSON where the time
        // promises cipher text.
        var noField = WebRequest.PostForm(Server.BaseUrl + "a.api", [new("other", "1")]);
        var badTime = WebRequest.PostForm(Server.BaseUrl + "a.api?_t=soon", [new("data", "{}")]);
        var wrongKey = WebRequest.PostForm($"{Server.BaseUrl}a.api?_t={Time}", [new("data", TimeKeyCipher.EncryptByTime("{}", Time + 7))]);
        var notCipher = WebRequest.PostForm($"{Server.BaseUrl}a.api?_t={Time}", [new("data", "{}")]);
        foreach (var request in new[] { noField, badTime, wrongKey, notCipher })
        {
            request.Send();
            while (!request.IsDone) host.Step();
            Assert.Equal(400, request.ResponseCode);
        }
        Assert.Contains("\"data\"", noField.Text);
        // A refused request is not recorded, so Requests lists only what the server could read.
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public async Task It_listens_on_loopback_at_the_port_asked_for()
    {
        Assert.StartsWith("http://127.0.0.1:", Server.BaseUrl);
        // Port 0 makes the system pick a free port. It is read while the probe listens, and the
        // probe is stopped before the server starts, since both cannot hold it.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        await using var server = await DevServerHost.StartAsync(new DevServerSettings(), port);
        Assert.Equal($"http://127.0.0.1:{port}/", server.BaseUrl);
    }

    [Fact]
    public async Task A_request_sent_to_a_taken_port_before_the_server_starts_is_answered_once_it_is_up()
    {
        // The socket listens before any server exists, so the system accepts the connection and
        // keeps the request waiting instead of refusing it.
        var listening = DevServerHost.ListenOnLoopback();
        int port = ((System.Net.IPEndPoint)listening.LocalEndPoint!).Port;
        using var client = new HttpClient();
        var early = client.PostAsync($"http://127.0.0.1:{port}/version/check.api", new FormUrlEncodedContent([new("data", "{}")]));
        Assert.False(early.IsCompleted);

        // Takes over the socket that is already listening; binding the port afresh would lose the
        // request waiting on it.
        await using var server = await DevServerHost.StartAsync(new DevServerSettings(), listening);
        Assert.Equal($"http://127.0.0.1:{port}/", server.BaseUrl);
        using var answer = await early;
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains(server.Requests, r => r.Message == "version/check");
    }

    [Fact]
    public async Task The_servers_own_warm_up_is_answered_unrecorded_unlogged_and_unfaulted_and_the_next_request_is_served_as_usual()
    {
        // The server logs from its own threads while the test reads, hence a concurrent queue.
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var server = await DevServerHost.StartAsync(new DevServerSettings(), 0, log.Enqueue);
        server.Fault = DevServerFault.Delay;
        // Far longer than the 10 seconds allowed below, so a warm-up held by the fault would lose
        // the race to Task.Delay.
        server.FaultDelay = TimeSpan.FromMinutes(10);
        var warmUp = server.WarmUpAsync();
        Assert.Same(warmUp, await Task.WhenAny(warmUp, Task.Delay(TimeSpan.FromSeconds(10)))); // not held by the delay fault
        Assert.Empty(server.Requests);
        Assert.Empty(log);

        // Replaces the delay, so that the next request fails at once instead of waiting ten
        // minutes.
        server.Fault = DevServerFault.ErrorStatus;
        using var client = new HttpClient();
        using var answer = await client.PostAsync(server.BaseUrl + "version/check.api", new FormUrlEncodedContent([new("data", "{}")]));
        Assert.Equal(System.Net.HttpStatusCode.InternalServerError, answer.StatusCode);
        Assert.Equal("version/check", Assert.Single(server.Requests).Message);
        // Exactly one line, for the post; a late line from the warm-up would make it two.
        Assert.Equal("game version/check fault ErrorStatus", Assert.Single(log));
    }
}
