/*
 * Exercises downloads from the update folder, including paths that try to leave it, and requests
 * the server must reject. Ordinary downloads go through the client's WebRequest, while odd paths
 * and malformed posts are written straight to a socket by Raw. The fixture's server and folder are
 * shared by the tests here; the constructor resets settings and faults before each one, but files
 * already written stay.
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
        fixture.Reset();
    }

    [Fact]
    public void Files_under_the_update_folder_are_served_and_missing_ones_are_404()
    {
        using var host = new HeadlessHost();
        // The cast keeps the low 8 bits, giving a repeating pattern over 70,000 bytes, so lost or
        // reordered data is likely to show.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(fixture.UpdateDir, "res", "hero 1.res"), bytes);
        var found = Wire.Get(host, fixture.Server.UpdateUrl + "res/hero%201.res");
        Assert.Equal(WebRequestResult.Success, found.Result);
        Assert.Equal(bytes, found.Bytes);

        // A missing file, a folder and the bare root all count as not found; no listing is given.
        foreach (var missing in new[] { "res/none.res", "res", "" })
        {
            var gone = Wire.Get(host, fixture.Server.UpdateUrl + missing);
            Assert.Equal(WebRequestResult.ProtocolError, gone.Result);
            Assert.Equal(404, gone.ResponseCode);
        }
    }

    /// <summary>
    /// The target is secret.txt, which the fixture puts one level above the update folder. The rows
    /// vary how the separator and the dots are written: escaped slash, escaped backslash, an
    /// escaped leading slash, escaped dots and plain dots.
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
        // The status is the second word of the first line: "HTTP/1.1 404 Not Found" gives "404".
        var status = answer.Split(' ', 3)[1];
        Assert.True(status is "400" or "404", answer);
        Assert.DoesNotContain("not for download", answer);
    }

    [Fact]
    public async Task A_file_whose_name_holds_a_literal_escape_is_served_under_its_own_name()
    {
        // %2541 unescapes once to %41, which names the first file; a second pass would turn it
        // into A and serve the other file's text.
        File.WriteAllText(Path.Combine(fixture.UpdateDir, "a%41.txt"), "literal");
        File.WriteAllText(Path.Combine(fixture.UpdateDir, "aA.txt"), "unescaped twice");
        var answer = await Raw("GET /update/a%2541.txt HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");
        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.EndsWith("literal", answer);
    }

    /// <summary>
    /// The second row announces 2,000,000 bytes but sends only five, so the 413 has to come from
    /// the header, without waiting for the body.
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
        // Reading ends only when the server closes the connection, which is why the requests carry
        // "Connection: close".
        return await new StreamReader(stream, Encoding.ASCII).ReadToEndAsync();
    }

    [Fact]
    public void Faults_leave_the_update_files_alone()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(fixture.UpdateDir, "v.txt"), "ok");
        // Fault acts on the game messages; downloads have their own switch, UpdateFault.
        fixture.Server.Fault = DevServerFault.ErrorStatus;
        Assert.Equal("ok", Wire.Get(host, fixture.Server.UpdateUrl + "v.txt").Text);
    }
}
