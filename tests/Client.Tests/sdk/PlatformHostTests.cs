/*
 * Checks that script calls to the SDK bridges reach the IPlatformHost passed to
 * ClientSetup.Install, with their arguments in order. The same calls are then made with no host,
 * where they must end in a warning and not in an exception.
 */
using Client.Tests.lua;

namespace Client.Tests.sdk;

public class PlatformHostTests
{
    sealed class RecordingHost : IPlatformHost
    {
        public List<string> Calls { get; } = new();

        public void Call(string method, params string[] args) => Calls.Add(method + "(" + string.Join(",", args) + ")");

        /// <summary>
        /// Returns a fixed answer, so the test can see the host's own text arrive in the script
        /// unchanged.
        /// </summary>
        public string ChatCall(string json)
        {
            Calls.Add("chat " + json);
            return """{"OP":"init","accepted":true}""";
        }
    }

    [Fact]
    public void The_sdk_bridges_talk_to_the_host_the_setup_gave_and_without_one_send_nothing_and_say_so()
    {
        using var f = new LuaFixture();
        f.StartWith();
        var host = new RecordingHost();
        ClientSetup.Install(f.Host.Loop, platform: host);
        var answer = f.Eval("""
            QorinSDK.Instance:login()
            QorinSDK.Instance:buy('gem_60', '1700000000', 'order-7')
            QorinSDK.Instance:SDKCallJson('{"OP":"CallGameExitEven"}')
            return ChatSDK.Instance:Send('{"OP":"init","room":"world","name":"ann"}')
            """);
        Assert.Equal(["""{"OP":"init","accepted":true}"""], answer);
        Assert.Equal(["login()", "buy(gem_60,1700000000,order-7)", """SDKCallJson({"OP":"CallGameExitEven"})""",
            """chat {"OP":"init","room":"world","name":"ann"}"""], host.Calls);

        // Installing again without a platform drops the recording host, so the next calls find
        // none.
        ClientSetup.Install(f.Host.Loop);
        QorinSDK.Instance.logout();
        Assert.Equal("", ChatSDK.Instance.Send("""{"OP":"leave"}"""));
        // Still the three SDK calls and one chat call from before: nothing reached the old host
        // after it was replaced.
        Assert.Equal(4, host.Calls.Count);
        Assert.Contains(f.Lines, l => l.level == LogLevel.Warning && l.message == "platform SDK: no platform host is set: 'logout' is not sent");
        Assert.Contains(f.Lines, l => l.message == "platform SDK: no platform host is set: 'chat' is not sent");
    }
}
