using System.Diagnostics;

namespace DevServer.Tests;

/// <summary>A running server over a temporary update folder, with the parent folder holding a file it must never serve.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public static readonly DevServerSettings Answers = new()
    {
        Code = 0, Audit = 0, TestFlag = 1, ResVersion = 123, ResPath = "update/", ChatAppId = "chat-7",
        ErrMsg = "版本过旧 100%+", Aes = 1, Url = "https://example.invalid/get",
    };

    public DirectoryInfo Root { get; } = Directory.CreateTempSubdirectory("devserver");
    public string UpdateDir => Path.Combine(Root.FullName, "update");
    public DevServerHost Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(UpdateDir, "res"));
        File.WriteAllText(Path.Combine(Root.FullName, "secret.txt"), "not for download");
        Server = await DevServerHost.StartAsync(Answers with { UpdateDir = UpdateDir });
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Root.Delete(true);
    }

    /// <summary>Back to the fixture's answers, no fault, no recorded requests.</summary>
    public void Reset()
    {
        Server.Settings = Answers with { UpdateDir = UpdateDir };
        Server.Fault = DevServerFault.None;
        Server.UpdateFault = null;
        Server.ClearRequests();
    }
}

/// <summary>Requests on the client's wire: a form post under a JSON content type, enciphered with the time key when a time is given.</summary>
public static class Wire
{
    public static WebRequest Post(HeadlessHost host, string baseUrl, string message, string json, long? time = null, int timeout = 5)
    {
        var url = time is long t ? $"{baseUrl}{message}.api?_t={t}" : $"{baseUrl}{message}.api";
        var request = WebRequest.PostForm(url, [new("data", time is long k ? TimeKeyCipher.EncryptByTime(json, k) : json)]);
        request.ContentType = "application/json;charset=utf-8";
        request.RedirectLimit = 0;
        request.Timeout = timeout;
        return Send(host, request);
    }

    public static WebRequest Get(HeadlessHost host, string url) => Send(host, WebRequest.Get(url));

    /// <summary>A GET with one request header.</summary>
    public static WebRequest Get(HeadlessHost host, string url, string header, string value)
    {
        var request = WebRequest.Get(url);
        request.SetRequestHeader(header, value);
        return Send(host, request);
    }

    /// <summary>The answer text as the client reads it.</summary>
    public static string Read(WebRequest answer, long? time) =>
        time is long t ? TimeKeyCipher.DecryptByTime(answer.Text, t) : UrlEscape.Unescape(answer.Text);

    /// <summary>Sends the request and steps the loop until it is done.</summary>
    public static WebRequest Send(HeadlessHost host, WebRequest request)
    {
        request.Send();
        var watch = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("no answer from the server");
            host.Step();
            Thread.Yield();
        }
        return request;
    }
}
