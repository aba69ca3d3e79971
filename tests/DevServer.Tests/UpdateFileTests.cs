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
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(fixture.UpdateDir, "res", "hero 1.res"), bytes);
        var found = Wire.Get(host, fixture.Server.UpdateUrl + "res/hero%201.res");
        Assert.Equal(WebRequestResult.Success, found.Result);
        Assert.Equal(bytes, found.Bytes);

        foreach (var missing in new[] { "res/none.res", "res", "" })
        {
            var gone = Wire.Get(host, fixture.Server.UpdateUrl + missing);
            Assert.Equal(WebRequestResult.ProtocolError, gone.Result);
            Assert.Equal(404, gone.ResponseCode);
        }
    }

    [Theory]
    [InlineData("/update/..%2Fsecret.txt")]
    [InlineData("/update/res%2F..%2F..%2Fsecret.txt")]
    [InlineData("/update/..%5Csecret.txt")]
    [InlineData("/update/%2F..%2Fsecret.txt")]
    [InlineData("/update/%2e%2e/secret.txt")]
    [InlineData("/update/../secret.txt")]
    public async Task Paths_leaving_the_update_folder_are_refused(string target)
    {
        // sent as raw bytes: an HTTP client would tidy the path before it leaves
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(new Uri(fixture.Server.BaseUrl).Host, new Uri(fixture.Server.BaseUrl).Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream, Encoding.ASCII).ReadToEndAsync();
        var status = answer.Split(' ', 3)[1];
        Assert.True(status is "400" or "404", answer);
        Assert.DoesNotContain("not for download", answer);
    }

    [Fact]
    public void Faults_leave_the_update_files_alone()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(fixture.UpdateDir, "v.txt"), "ok");
        fixture.Server.Fault = DevServerFault.ErrorStatus;
        Assert.Equal("ok", Wire.Get(host, fixture.Server.UpdateUrl + "v.txt").Text);
    }
}
