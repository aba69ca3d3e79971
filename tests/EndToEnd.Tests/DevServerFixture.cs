using DevServer;

namespace EndToEnd.Tests;

/// <summary>The local game server on a free loopback port, shared by the tests of a class.</summary>
public sealed class DevServerFixture : IAsyncLifetime
{
    public static readonly DevServerSettings Answers = new()
    {
        Code = 0, Audit = 0, AuditApi = DevServerHost.ReviewPath, TestFlag = 1, ResVersion = 130, ResPath = "update/",
        ChatAppId = "chat-7", ErrMsg = "", Aes = 0, Url = "",
    };

    public DevServerHost Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await DevServerHost.StartAsync(Answers);

    public async Task DisposeAsync() => await Server.DisposeAsync();

    /// <summary>Back to the fixture's answers, no fault, no recorded requests.</summary>
    public void Reset()
    {
        Server.Settings = Answers;
        Server.Fault = DevServerFault.None;
        Server.ClearRequests();
    }
}
