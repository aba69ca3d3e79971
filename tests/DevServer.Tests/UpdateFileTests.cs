/*
 * Tests how the server hands out the files of its update folder: contents, headers, HEAD answers,
 * refused paths and log lines. Ordinary requests go through Wire or HttpClient, while malformed
 * ones are written to a socket by Raw. The tests share one server and one folder from the fixture.
 * Reset clears faults and recorded requests before each test but leaves files in place, so each
 * test writes under names of its own.
 */
using System.Net.Sockets;
using System.Text;

namespace DevServer.Tests;

public sealed class UpdateFileTests : IClassFixture<ServerFixture>
{
    readonly ServerFixture fixture;

    public UpdateFileTests(ServerFixture fixture)
    {
        this.fixture = fixture;
        // The constructor runs before each test case, so a fault set by an earlier one does not
        // carry over.
        fixture.Reset();
    }

    [Fact]
    public void Files_under_the_update_folder_are_served_and_missing_ones_are_404()
    {
        using var host = new HeadlessHost();
        // The cast keeps the low eight bits, so the values run through a repeating pattern in
        // which lost or shifted bytes would show.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(fixture.UpdateDir, "res", "hero 1.res"), bytes);
        var found = Wire.Get(host, fixture.Server.UpdateUrl + "res/hero%201.res");
        Assert.Equal(WebRequestResult.Success, found.Result);
        Assert.Equal(bytes, found.Bytes);

        // "res" is an existing folder and the empty name is the update folder itself; both must be
        // 404, not a listing.
        foreach (var missing in new[] { "res/none.res", "res", "" })
        {
            var gone = Wire.Get(host, fixture.Server.UpdateUrl + missing);
            Assert.Equal(WebRequestResult.ProtocolError, gone.Result);
            Assert.Equal(404, gone.ResponseCode);
        }
    }

    public static TheoryData<string, string?, int> HeadCases => new()
    {
        { "res/head.res", null, 0 },            // the whole file
        { "res/head.res", "bytes=10-19", 0 },   // a range of it
        { "res/head.res", "bytes=5000-", 0 },   // a range past its end
        { "res/none.res", null, 0 },
        { "res/head.res", null, 500 },          // a status fault
    };

    [Theory]
    [MemberData(nameof(HeadCases))]
    public async Task A_HEAD_is_answered_as_the_GET_would_be_without_its_body(string name, string? range, int faultStatus)
    {
        File.WriteAllBytes(Path.Combine(fixture.UpdateDir, "res", "head.res"), Enumerable.Range(0, 3000).Select(i => (byte)(i * 11)).ToArray());
        using var http = new HttpClient();
        async Task<HttpResponseMessage> Send(HttpMethod method)
        {
            // The fault is set anew before each request, so the GET and the HEAD meet the server
            // in the same state.
            fixture.Server.UpdateFault = faultStatus > 0 ? new UpdateFault { Status = faultStatus } : null;
            using var message = new HttpRequestMessage(method, fixture.Server.UpdateUrl + name);
            // Adding the header without validation sends the range text as the test case wrote it.
            if (range != null) message.Headers.TryAddWithoutValidation("Range", range);
            return await http.SendAsync(message);
        }
        using var get = await Send(HttpMethod.Get);
        using var head = await Send(HttpMethod.Head);

        Assert.Equal(get.StatusCode, head.StatusCode);
        // This covers Content-Length too: the HEAD has to announce the length of the body it
        // leaves out. Date is skipped because the two answers may fall in different seconds.
        Assert.Equal(HeadersOf(get), HeadersOf(head));
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        Assert.Equal(get.Content.Headers.ContentLength, (await get.Content.ReadAsByteArrayAsync()).Length);
        // The recorded name is the path below the update address, without a leading slash.
        Assert.Contains(fixture.Server.UpdateRequests, r => r.Method == "HEAD" && r.Name == name && r.Status == (int)head.StatusCode);
    }

    /// <summary>Every header of an answer but its date, as "name: value" lines in order.</summary>
    static string[] HeadersOf(HttpResponseMessage answer) =>
        answer.Headers.Concat(answer.Content.Headers).Where(h => h.Key != "Date")
            .Select(h => h.Key + ": " + string.Join(", ", h.Value)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void An_update_file_comes_with_ranges_advertised_a_strong_tag_of_its_content_and_its_date()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(fixture.UpdateDir, "res", "tagged.res");
        var bytes = Enumerable.Range(0, 5000).Select(i => (byte)(i * 3)).ToArray();
        File.WriteAllBytes(file, bytes);
        // HTTP dates hold whole seconds, so the 250 milliseconds must be gone from the
        // Last-Modified value expected below.
        File.SetLastWriteTimeUtc(file, new DateTime(2024, 5, 1, 12, 0, 0, 250, DateTimeKind.Utc));
        var url = fixture.Server.UpdateUrl + "res/tagged.res";
        var first = Wire.Get(host, url);

        Assert.Equal("bytes", first.GetResponseHeader("Accept-Ranges"));
        Assert.Equal("Wed, 01 May 2024 12:00:00 GMT", first.GetResponseHeader("Last-Modified"));
        var tag = first.GetResponseHeader("ETag");
        Assert.Matches("^\"[!#-~]+\"$", tag); // strong: no W/ in front

        File.WriteAllBytes(file, bytes); // the same bytes again, at a later time
        // Rewriting the file moved its date, so an equal tag shows that the tag does not depend on
        // the time.
        Assert.Equal(tag, Wire.Get(host, url).GetResponseHeader("ETag"));
        // Flipping the lowest bit turns this byte from 76 into 77 and leaves the length at 5000,
        // so a tag made from the length alone would fail here.
        bytes[2500] ^= 1;
        File.WriteAllBytes(file, bytes); // other bytes of the same length
        Assert.NotEqual(tag, Wire.Get(host, url).GetResponseHeader("ETag"));
    }

    /// <summary>
    /// The fixture puts secret.txt directly above the update folder, one step up from it and two
    /// from res. The cases write those steps with escaped slashes, an escaped backslash, a leading
    /// escaped slash, escaped dots and plain dots.
    /// </summary>
    [Theory]
    [InlineData("/update/..%2Fsecret.txt")]
    [InlineData("/update/res%2F..%2F..%2Fsecret.txt")]
    [InlineData("/update/..%5Csecret.txt")]
    [InlineData("/update/%2F..%2Fsecret.txt")]
    [InlineData("/update/%2e%2e/secret.txt")]
    [InlineData("/update/../secret.txt")]
    public async Task Paths_leaving_the_update_folder_are_refused(string target)
    {
        var answer = await Raw($"GET {target} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");
        // The status is the second word of the first line: "HTTP/1.1 404 Not Found" gives 404.
        var status = answer.Split(' ', 3)[1];
        Assert.True(status is "400" or "404", answer);
        // The status alone would not show a leak in the body, so the secret file's text is looked
        // for as well.
        Assert.DoesNotContain("not for download", answer);
    }

    [Fact]
    public async Task A_file_whose_name_holds_a_literal_escape_is_served_under_its_own_name()
    {
        // %25 is an escaped percent sign, so a%2541.txt unescapes once to a%41.txt and a second
        // time to aA.txt. Both files exist, so unescaping twice would answer with the wrong text
        // instead of a 404.
        File.WriteAllText(Path.Combine(fixture.UpdateDir, "a%41.txt"), "literal");
        File.WriteAllText(Path.Combine(fixture.UpdateDir, "aA.txt"), "unescaped twice");
        var answer = await Raw("GET /update/a%2541.txt HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.EndsWith("literal", answer);
    }

    /// <summary>
    /// Sixteen Fs are 2^64 - 1, more than a signed 64-bit number holds. The second case announces
    /// 2,000,000 bytes but sends only five, so the 413 has to come from the announced length
    /// without waiting for the body.
    /// </summary>
    [Theory]
    [InlineData("chunk size past 64 bits", "Transfer-Encoding: chunked\r\n\r\nFFFFFFFFFFFFFFFF\r\n", "400")]
    [InlineData("body over the cap", "Content-Length: 2000000\r\n\r\ndata=", "413")]
    public async Task A_post_the_server_will_not_read_is_answered_with_a_client_error(string why, string rest, string status)
    {
        var answer = await Raw("POST /login.api HTTP/1.1\r\nHost: x\r\nConnection: close\r\n" + rest);
        Assert.True(answer.Split(' ', 3)[1] == status, why + ": " + answer);
    }

    /// <summary>Sends a request as raw bytes (an HTTP client would tidy it before it leaves) and reads the whole answer.</summary>
    async Task<string> Raw(string request)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(new Uri(fixture.Server.BaseUrl).Host, new Uri(fixture.Server.BaseUrl).Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        // Reading ends only when the server closes the connection, so each request passed in must
        // carry "Connection: close".
        return await new StreamReader(stream, Encoding.ASCII).ReadToEndAsync();
    }

    [Fact]
    public void Faults_leave_the_update_files_alone()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(fixture.UpdateDir, "v.txt"), "ok");
        // Fault and UpdateFault are separate switches; setting the first must not change how files
        // are served.
        fixture.Server.Fault = DevServerFault.ErrorStatus;
        Assert.Equal("ok", Wire.Get(host, fixture.Server.UpdateUrl + "v.txt").Text);
    }

    /// <summary>
    /// Each text is the end of the log line. A throttle alone is noted without the word fault;
    /// together with a drop it is listed after it.
    /// </summary>
    public static TheoryData<UpdateFault, string> LoggedFaults => new()
    {
        { new UpdateFault { BytesPerSecond = 100_000 }, " -> 200 (throttled to 100000 B/s)" },
        { new UpdateFault { DropAfter = 10, BytesPerSecond = 100_000 }, " -> 200 (fault: drops after 10 bytes; throttled to 100000 B/s)" },
        { new UpdateFault { Status = 500 }, " -> 500 (fault: status 500)" },
    };

    [Theory]
    [MemberData(nameof(LoggedFaults))]
    public async Task The_log_says_what_a_switch_did_to_an_answer_and_a_throttle_alone_is_no_fault(UpdateFault fault, string logged)
    {
        // The server may log from other threads while the test runs, hence a concurrent queue.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The fixture's server was started without a log callback, so this test starts its own
        // over the same update folder.
        await using var server = await DevServerHost.StartAsync(ServerFixture.Answers with { UpdateDir = fixture.UpdateDir }, 0, lines.Enqueue);
        File.WriteAllText(Path.Combine(fixture.UpdateDir, "logged.txt"), "a short file");
        server.UpdateFault = fault;
        using var host = new HeadlessHost();
        // The cases end differently (a whole file, a cut transfer, a status 500), so the test asks
        // only that the request has finished.
        Assert.NotEqual(WebRequestResult.InProgress, Wire.Get(host, server.UpdateUrl + "logged.txt").Result);
        Assert.Contains(lines, l => l.EndsWith("/update/logged.txt" + logged, StringComparison.Ordinal));
    }
}
