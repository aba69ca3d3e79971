using System.Net;
using System.Runtime.CompilerServices;

namespace Engine.Net;

/// <summary>
/// The one HTTP client of each loop, shared by all its web requests. Redirects are followed by the
/// request itself (each has its own limit), so the client never follows them; bodies are taken as sent.
/// The client and its connections close with the loop.
/// </summary>
internal static class WebClients
{
    static readonly ConditionalWeakTable<EngineLoop, HttpClient> clients = new();

    public static HttpClient For(EngineLoop loop) => clients.GetValue(loop, static loop =>
    {
        var client = Create();
        loop.Disposed += () => { clients.Remove(loop); client.Dispose(); };
        return client;
    });

    static HttpClient Create()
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
