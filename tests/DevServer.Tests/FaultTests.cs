/*
 * Switches faults on a running server and checks what a headless client sees of each. The class
 * fixture shares one server between the tests, so the constructor resets it first and a test sets
 * its own fault before posting. Where a post is sent with Time, its answer has to be read with the
 * same Time.
 */
using System.Text.Json;

namespace DevServer.Tests;

public sealed class FaultTests : IClassFixture<ServerFixture>
{
    const long Time = 1_766_448_000;
    readonly ServerFixture fixture;
    DevServerHost Server => fixture.Server;

    public FaultTests(ServerFixture fixture)
    {
        this.fixture = fixture;
        fixture.Reset();
    }

    [Theory]
    [InlineData(DevServerFault.EmptyBody)]
    [InlineData(DevServerFault.ErrorStatus)]
    [InlineData(DevServerFault.Garbage)]
    [InlineData(DevServerFault.Delay)]
    public void Each_fault_is_switched_on_and_off_while_the_server_runs(DevServerFault fault)
    {
        using var host = new HeadlessHost();
        Server.Fault = fault;
        // Far longer than the 1-second time-out of the posts below, so in the Delay case the
        // client gives up before the answer comes.
        Server.FaultDelay = TimeSpan.FromSeconds(30);
        foreach (var review in new[] { false, true })
        {
            var answer = Wire.Post(host, review ? Server.ReviewUrl : Server.BaseUrl, "hero/list", "{\"a\":1}", Time, timeout: 1);
            switch (fault)
            {
                case DevServerFault.EmptyBody:
                    Assert.Equal(WebRequestResult.Success, answer.Result);
                    Assert.Empty(answer.Bytes);
                    break;
                case DevServerFault.ErrorStatus:
                    Assert.Equal(WebRequestResult.ProtocolError, answer.Result);
                    Assert.Equal("HTTP/1.1 500 Internal Server Error", answer.Error);
                    break;
                case DevServerFault.Garbage:
                    Assert.Equal(WebRequestResult.Success, answer.Result);
                    // Garbage arrives as a success, so it has to fail both as time-keyed cipher
                    // text and as escaped plain JSON. JsonDocument.Parse throws a type derived
                    // from JsonException, which plain Throws would not accept.
                    Assert.Throws<FormatException>(() => TimeKeyCipher.DecryptByTime(answer.Text, Time));
                    Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(UrlEscape.Unescape(answer.Text)));
                    break;
                case DevServerFault.Delay:
                    Assert.Equal(WebRequestResult.ConnectionError, answer.Result);
                    Assert.Equal("Request timeout", answer.Error);
                    break;
            }
        }

        // The same server and host go on without a restart, so a fault that lingered would show
        // here.
        Server.Fault = DevServerFault.None;
        var normal = Wire.Post(host, Server.BaseUrl, "hero/list", "{\"a\":1}", Time, timeout: 1);
        Assert.Equal("{\"a\":1}", Wire.Read(normal, Time));
    }

    [Fact]
    public void A_delay_shorter_than_the_time_out_still_answers()
    {
        using var host = new HeadlessHost();
        Server.Fault = DevServerFault.Delay;
        Server.FaultDelay = TimeSpan.FromMilliseconds(200);
        var answer = Wire.Post(host, Server.BaseUrl, "hero/list", "{}", timeout: 5);
        Assert.Equal("{}", Wire.Read(answer, null));
    }
}
