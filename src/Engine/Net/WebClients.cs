using System.Net;

namespace Engine.Net;

/// <summary>
/// The one HTTP client of each loop, shared by all its web requests. Redirects are followed by the
/// request itself (each has its own limit), so the client never follows them; bodies are taken as sent.
/// The client and its connections close with the loop.
/// </summary>
internal sealed class WebClients : ILoopService<WebClients>, IDisposable
{
    public static WebClients Create(EngineLoop loop) => new();

    public static WebClients Of(EngineLoop loop) => loop.Get<WebClients>();

    public HttpClient Client { get; } = NewClient();

    public void Dispose() => Client.Dispose();

    static HttpClient NewClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        };
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }
}
