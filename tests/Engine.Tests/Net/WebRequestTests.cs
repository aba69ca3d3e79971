/*
 * Sends real requests through WebRequest to a LoopbackServer shared by the tests of the class, and
 * to local files, and checks result, status code, error text, body and saved files. The transfer
 * runs in the background while its end is published by a frame of the loop, so a test has to step
 * its HeadlessHost; Run sends a request and does so until IsDone. Saved gives the save and resume
 * tests a folder of their own. The server's counters carry over from test to test, so they are
 * compared with a value read beforehand.
 */
using System.Collections;
using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;

namespace Engine.Tests.Net;

public sealed class WebRequestTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Send is not given the host, so the one stepped here has to be the loop the request runs in.
    /// StepUntil throws after ten seconds if the request never ends.
    /// </summary>
    static WebRequest Run(HeadlessHost host, WebRequest request)
    {
        request.Send();
        Frames.StepUntil(host, () => request.IsDone);
        return request;
    }

    [Fact]
    public void Get_gives_the_body_as_bytes_and_as_text_without_the_byte_order_mark()
    {
        using var host = new HeadlessHost();
        var bytes = Run(host, WebRequest.Get(server.BaseUrl + "bytes?n=300000"));
        Assert.Equal(WebRequestResult.Success, bytes.Result);
        Assert.Equal(200, bytes.ResponseCode);
        Assert.Equal("", bytes.Error);
        Assert.Equal(LoopbackServer.Pattern(300000), bytes.Bytes);
        Assert.Equal(300000UL, bytes.DownloadedBytes);
        Assert.Equal(1f, bytes.DownloadProgress);
        Assert.Equal("300000", bytes.GetResponseHeader("Content-Length"));

        var text = Run(host, WebRequest.Get(server.BaseUrl + "text"));
        // The server sends the three bytes of the UTF-8 mark first; left in, they would make the
        // text start with an extra character.
        Assert.Equal("héllo wörld", text.Text);
    }

    [Fact]
    public void Form_post_sends_escaped_fields_without_a_continue_handshake()
    {
        using var host = new HeadlessHost();
        var fields = new Dictionary<string, string> { ["data"] = "{\"a\": \"b+c&d=é 100%\"}", ["n"] = "1" };
        var form = Run(host, WebRequest.PostForm(server.BaseUrl + "echo", fields));
        // The echo answers method|content type|Expect header|body; the limit of 4 keeps a body
        // with a bar in one piece. "none" stands for a request without an Expect header.
        var parts = form.Text.Split('|', 4);
        Assert.Equal(["POST", "application/x-www-form-urlencoded", "none"], parts[..3]);
        // A space becomes +, so a real + has to go as %2B; é goes as its two UTF-8 bytes, %C3%A9.
        Assert.Equal("data=%7B%22a%22%3A+%22b%2Bc%26d%3D%C3%A9+100%25%22%7D&n=1", parts[3]);
        // a standard form parser reads the fields back unchanged
        var parsed = QueryHelpers.ParseQuery(parts[3]);
        Assert.Equal(fields["data"], parsed["data"].ToString());

        var json = WebRequest.PostForm(server.BaseUrl + "echo", fields);
        json.ContentType = "application/json;charset=utf-8";
        Assert.Equal("application/json;charset=utf-8", Run(host, json).Text.Split('|')[1]);
    }

    /// <summary>
    /// The first body holds bytes that a detour through text or form escaping would change: 0 and
    /// 255, a line break, the UTF-8 mark and the codes of %, &amp; and =. The last body is empty.
    /// </summary>
    public static TheoryData<byte[], string> RawBodies() => new()
    {
        { [0, 255, 13, 10, 0xEF, 0xBB, 0xBF, 37, 38, 61], "application/octet-stream" },
        { System.Text.Encoding.UTF8.GetBytes("""{"hero":"剑士","lv":3}"""), "application/json;charset=UTF-8" },
        { [], "text/plain" },
    };

    [Theory]
    [MemberData(nameof(RawBodies))]
    public void A_raw_post_sends_its_bytes_unchanged_with_its_content_type(byte[] body, string type)
    {
        using var host = new HeadlessHost();
        var sent = body.ToArray();
        var request = WebRequest.Post(server.BaseUrl + "raw", sent, type);
        Array.Fill(sent, (byte)'x'); // the request keeps the body as it was given
        Run(host, request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("POST", request.Method);
        Assert.Equal(body, request.Bytes);
        Assert.Equal(type, request.GetResponseHeader("X-Sent-Type"));
        // For the empty body this expects "0" and not "none": the length is sent even when there
        // are no bytes to send.
        Assert.Equal(body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), request.GetResponseHeader("X-Sent-Length"));
    }

    [Fact]
    public void A_raw_post_needs_a_body_and_a_content_type()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentNullException>(() => WebRequest.Post(server.BaseUrl + "raw", (byte[])null!, "text/plain"));
        Assert.Throws<ArgumentException>(() => WebRequest.Post(server.BaseUrl + "raw", [1], ""));
    }

    /// <summary>
    /// The rows give the redirects sent, the limit, and whether the final answer is reached. A
    /// limit of 2 allows 2 hops and refuses the third; a limit of 0 refuses the first.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    [InlineData(1, 0, false)]
    public void Redirects_are_followed_up_to_the_limit(int hops, int limit, bool arrives)
    {
        using var host = new HeadlessHost();
        var request = WebRequest.Get(server.BaseUrl + "redirect/" + hops);
        request.RedirectLimit = limit;
        Run(host, request);
        if (arrives)
        {
            Assert.Equal(WebRequestResult.Success, request.Result);
            Assert.Equal("GET||none|", request.Text);
        }
        else
        {
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            Assert.Equal("Redirect limit exceeded", request.Error);
            // The code is that of the redirect that was not followed.
            Assert.Equal(302, request.ResponseCode);
        }
    }

    [Fact]
    public void A_redirected_form_post_continues_as_a_get()
    {
        using var host = new HeadlessHost();
        var request = Run(host, WebRequest.PostForm(server.BaseUrl + "redirect/1", [new("data", "x")]));
        // Method, content type and body of the post are gone after the 302: the echo shows GET, an
        // empty type and an empty body.
        Assert.Equal("GET||none|", request.Text);
    }

    [Fact]
    public void A_redirect_to_a_local_file_is_not_followed()
    {
        using var host = new HeadlessHost();
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "local secret");
            var request = Run(host, WebRequest.Get(server.BaseUrl + "to-file?path=" + Uri.EscapeDataString(file)));
            Assert.Equal(WebRequestResult.ConnectionError, request.Result);
            // The wording is left open; what counts is that there is an error and that the file's
            // text is not in the body.
            Assert.NotEqual("", request.Error);
            Assert.Empty(request.Bytes);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void An_error_status_gives_the_status_line_and_keeps_the_body()
    {
        using var host = new HeadlessHost();
        var request = Run(host, WebRequest.Get(server.BaseUrl + "missing"));
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal("no such thing", request.Text);
    }

    [Fact]
    public void A_closed_port_is_a_connection_error()
    {
        using var host = new HeadlessHost();
        // Port 0 lets the system pick a free port; after Stop this listener no longer answers
        // there, so the connection fails.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var request = Run(host, WebRequest.Get($"http://127.0.0.1:{port}/"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.StartsWith("Cannot connect to destination host", request.Error);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_request_past_its_time_out_fails_and_the_server_sees_it_go()
    {
        using var host = new HeadlessHost();
        int before = server.AbortedRequests;
        var request = WebRequest.Get(server.BaseUrl + "hang");
        request.Timeout = 1;
        Run(host, request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        // The server notices the dropped connection on its own threads, possibly after the request
        // is done here, hence a second wait.
        Frames.StepUntil(host, () => server.AbortedRequests > before);
    }

    [Fact]
    public void Abort_ends_a_running_request_and_one_not_yet_sent()
    {
        using var host = new HeadlessHost();
        int before = server.AbortedRequests, hanging = server.HangingRequests;
        var running = WebRequest.Get(server.BaseUrl + "hang").Send();
        // Without this wait the abort could come before the request has reached the server, and
        // AbortedRequests would not move.
        Frames.StepUntil(host, () => server.HangingRequests > hanging);
        Assert.False(running.IsDone);
        running.Abort();
        Frames.StepUntil(host, () => running.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, running.Result);
        Assert.Equal("Request aborted", running.Error);
        Frames.StepUntil(host, () => server.AbortedRequests > before);

        // the body is in, but the end is not published until a frame runs: the abort still wins
        var arrived = WebRequest.Get(server.BaseUrl + "bytes?n=10").Send();
        // DownloadedBytes moves without a frame, so this spins instead of stepping: a step could
        // publish the success that the abort is meant to beat.
        Assert.True(SpinWait.SpinUntil(() => arrived.DownloadedBytes == 10, TimeSpan.FromSeconds(10)));
        arrived.Abort();
        Frames.StepUntil(host, () => arrived.IsDone);
        Assert.Equal("Request aborted", arrived.Error);
        Assert.Empty(arrived.Bytes);

        var unsent = WebRequest.Get(server.BaseUrl + "bytes?n=10");
        unsent.Abort();
        Assert.True(unsent.IsDone);
        Assert.Equal("Request aborted", unsent.Error);
        // A send after the abort leaves the request as it ended: there is still no body after a
        // frame.
        unsent.Send();
        host.Step();
        Assert.Empty(unsent.Bytes);
    }

    [Fact]
    public void Progress_follows_the_bytes_received()
    {
        using var host = new HeadlessHost();
        var request = WebRequest.Get(server.BaseUrl + "gate?n=100000").Send();
        // The server flushes 100000 / 2 = 50000 bytes and holds the rest until OpenGate, so
        // progress stands still at 50000 / 100000 = 0.5 while it is checked.
        Frames.StepUntil(host, () => request.DownloadedBytes == 50000);
        host.Step();
        Assert.False(request.IsDone);
        Assert.Equal(0.5f, request.DownloadProgress, 3);
        server.OpenGate();
        Frames.StepUntil(host, () => request.IsDone);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(LoopbackServer.Pattern(100000), request.Bytes);
    }

    [Fact]
    public void Files_are_read_from_paths_and_file_uris_and_missing_ones_fail()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("webfile");
        try
        {
            // The space and the # need escaping in a URI (%20 and %23), where a bare # would start
            // a fragment; LocalPath has to give the plain path back for both forms.
            var path = Path.Combine(dir.FullName, "a b#1.res");
            var content = LoopbackServer.Pattern(200_000);
            File.WriteAllBytes(path, content);
            foreach (var url in new[] { path, new Uri(path).AbsoluteUri })
            {
                var request = Run(host, WebRequest.Get(url));
                Assert.Equal(WebRequestResult.Success, request.Result);
                Assert.Equal(path, request.LocalPath);
                Assert.Equal(content, request.Bytes);
                Assert.Equal(1f, request.DownloadProgress);
            }

            // No frame is stepped here or for the missing file below: SendBlocking returns with
            // the request done.
            var blocking = WebRequest.Get(new Uri(path).AbsoluteUri).SendBlocking();
            Assert.True(blocking.IsDone);
            Assert.Equal(content, blocking.Bytes);

            var missing = Path.Combine(dir.FullName, "none.res");
            var gone = WebRequest.Get(missing).SendBlocking();
            Assert.Equal(WebRequestResult.ConnectionError, gone.Result);
            Assert.Equal("File not found: " + missing, gone.Error);
            Assert.Empty(gone.Bytes);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>A save of the loopback server's "file" answer into a fresh folder, with its validator kept beside it.</summary>
    sealed class Saved : IDisposable
    {
        readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("resume");
        public string File => Path.Combine(dir.FullName, "a.part");
        public string Validator => Path.Combine(dir.FullName, "a.part.validator");

        /// <summary>
        /// Neither file is created here, so a test can first write what an earlier, broken-off
        /// download would have left.
        /// </summary>
        public WebRequest Request(string url)
        {
            var request = WebRequest.Get(url);
            request.SaveFile = File;
            request.ValidatorFile = Validator;
            return request;
        }

        public void Dispose() => dir.Delete(true);
    }

    /// <summary>
    /// A strong tag wins; a weak one does not promise equal bytes, so the date is taken instead if
    /// it is old enough. A null means that no validator may be kept.
    /// </summary>
    [Theory]
    [InlineData("etag=strong", "\"v1\"")]
    [InlineData("etag=weak&date=old", "Wed, 01 May 2024 12:00:00 GMT")]
    [InlineData("etag=none&date=old", "Wed, 01 May 2024 12:00:00 GMT")]
    [InlineData("etag=weak&date=future", null)] // a date not a second before the answer may name two versions
    [InlineData("etag=none", null)]
    public void A_saved_body_keeps_its_strong_tag_else_a_date_a_second_older_than_the_answer(string validators, string? kept)
    {
        using var host = new HeadlessHost();
        using var saved = new Saved();
        // A validator from an earlier save must be replaced or deleted, or a later resume would
        // pair the new body with the wrong version.
        File.WriteAllText(saved.Validator, "\"stale\"\n");
        var request = Run(host, saved.Request(server.BaseUrl + "file?n=3000&v=1&" + validators));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(LoopbackServer.Version(3000, 1), File.ReadAllBytes(saved.File));
        Assert.Equal(kept, RangeValidator.Read(saved.Validator));
        Assert.Equal(kept != null, File.Exists(saved.Validator));
    }

    /// <summary>
    /// The file starts with 1000 bytes of version 1, and the validator names that version. While
    /// the server has v=1 it sends bytes 1000 to 2999 with 206 and they are appended; with v=2 it
    /// sends all 3000 with 200 and they replace the old start.
    /// </summary>
    [Theory]
    [InlineData("v=1", "\"v1\"", 206)]
    [InlineData("v=2", "\"v1\"", 200)]
    [InlineData("v=1&etag=none&date=old", "Wed, 01 May 2024 12:00:00 GMT", 206)]
    [InlineData("v=2&etag=none&date=old", "Wed, 01 May 2024 12:00:00 GMT", 200)]
    public void A_resume_goes_on_while_its_validator_names_the_file_and_takes_it_whole_once_it_changed(string version, string validator, int status)
    {
        using var host = new HeadlessHost();
        using var saved = new Saved();
        File.WriteAllBytes(saved.File, LoopbackServer.Version(3000, 1)[..1000]);
        var request = saved.Request(server.BaseUrl + "file?n=3000&" + version);
        request.ResumeFrom = 1000;
        request.ResumeValidator = validator;
        Run(host, request);

        Assert.Equal(status, request.ResponseCode);
        int v = version[2] - '0';
        Assert.Equal(LoopbackServer.Version(3000, v), File.ReadAllBytes(saved.File));
        // The kept validator is of the same kind as the one sent, tag or date, but names the
        // version now in the file.
        Assert.Equal(validator.StartsWith('"') ? $"\"v{v}\"" : LoopbackServer.Modified(v).ToString("R", CultureInfo.InvariantCulture), RangeValidator.Read(saved.Validator));
    }

    /// <summary>
    /// The "text" answer is 3 bytes of mark and 13 of text, 16 in all, and so passes its cap of 5.
    /// </summary>
    [Theory]
    [InlineData("bytes?n=3000", 1000)] // a declared length past the cap: nothing is written
    [InlineData("text", 5)]            // no declared length: stopped as it streams
    public void A_saved_body_past_its_cap_fails_as_refused_and_the_file_never_holds_more(string path, long cap)
    {
        using var host = new HeadlessHost();
        using var saved = new Saved();
        var request = saved.Request(server.BaseUrl + path);
        request.MaxFileBytes = cap;
        Run(host, request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal($"File over the limit of {cap} bytes", request.Error);
        Assert.InRange(File.Exists(saved.File) ? new FileInfo(saved.File).Length : 0, 0, cap);
    }

    [Fact]
    public void A_partial_answer_of_another_version_empties_the_saved_file_and_fails()
    {
        using var host = new HeadlessHost();
        using var saved = new Saved();
        File.WriteAllBytes(saved.File, LoopbackServer.Version(3000, 1)[..1000]);
        File.WriteAllText(saved.Validator, "\"v1\"\n");
        // With ifrange=ignore the server sends a 206 of version 2 although the request names
        // version 1; appended, it would join two versions in one file.
        var request = saved.Request(server.BaseUrl + "file?n=3000&v=2&ifrange=ignore");
        request.ResumeFrom = 1000;
        request.ResumeValidator = "\"v1\"";
        Assert.Throws<ArgumentException>(() => request.ResumeValidator = "W/\"v1\"");
        Run(host, request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal("Partial answer is of another version of the file than the 1000 bytes saved; they are dropped", request.Error);
        Assert.Empty(File.ReadAllBytes(saved.File));
        // The saved file stays but is empty, and the validator is gone, so nothing is left to
        // resume from.
        Assert.False(File.Exists(saved.Validator));
    }

    /// <summary>
    /// InStep is static and set by the test around host.Step, so the routine can record whether it
    /// was resumed within a frame. A ResumedOnThread of 0 means not resumed yet.
    /// </summary>
    sealed class Fetcher : Component
    {
        public WebRequest? Request;
        public int ResumedOnThread;
        public bool ResumedInsideStep;
        public static bool InStep;

        public IEnumerator Fetch(string url)
        {
            Request = WebRequest.Get(url);
            yield return Request.Send();
            ResumedOnThread = Environment.CurrentManagedThreadId;
            ResumedInsideStep = InStep;
        }
    }

    [Fact]
    public void Completion_reaches_tasks_and_awaits_on_the_main_thread_during_a_frame()
    {
        using var host = new HeadlessHost();
        int main = Environment.CurrentManagedThreadId;
        var fetcher = new SceneObject("fetch").AddComponent<Fetcher>();
        fetcher.StartRoutine(fetcher.Fetch(server.BaseUrl + "text"));

        int awaitedOn = 0;
        bool awaitedInsideStep = false;
        string awaitedText = "";
        async Task AwaitIt()
        {
            var r = await WebRequest.Get(server.BaseUrl + "bytes?n=5").Send();
            awaitedOn = Environment.CurrentManagedThreadId;
            awaitedInsideStep = Fetcher.InStep;
            awaitedText = string.Join(",", r.Bytes);
        }
        // Posted, so that the await starts on the loop's main thread. The task is dropped; if it
        // fails before resuming, awaitedOn stays 0 and the loop below runs to its time limit.
        host.Loop.MainThread.Post(() => _ = AwaitIt());

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while ((fetcher.ResumedOnThread == 0 || awaitedOn == 0) && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Fetcher.InStep = true;
            host.Step();
            Fetcher.InStep = false;
            Thread.Yield();
        }
        Assert.Equal("héllo wörld", fetcher.Request!.Text);
        Assert.Equal(main, fetcher.ResumedOnThread);
        Assert.True(fetcher.ResumedInsideStep);
        Assert.Equal("0,1,2,3,4", awaitedText);
        Assert.Equal(main, awaitedOn);
        Assert.True(awaitedInsideStep);
    }

    /// <summary>
    /// The "port" answer is the client's port number, so equal answers mean one connection used
    /// twice. The second host has a client of its own and so comes from another port.
    /// </summary>
    [Fact]
    public void Requests_of_one_loop_share_its_client_and_its_connections()
    {
        string first, second, other;
        using (var host = new HeadlessHost())
        {
            first = Run(host, WebRequest.Get(server.BaseUrl + "port")).Text;
            second = Run(host, WebRequest.Get(server.BaseUrl + "port")).Text;
        }
        using (var host = new HeadlessHost()) other = Run(host, WebRequest.Get(server.BaseUrl + "port")).Text;
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }
}
