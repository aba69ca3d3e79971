using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;

namespace DevServer;

/// <summary>
/// The one way the server takes a request body. The router caps every request before anything can
/// read it (<see cref="Cap"/>): a body that declares a longer length is answered 413 at once, and a
/// chunked one fails the read as soon as it passes the cap. A refused request closes its connection,
/// so the rest of its body is never read, not even to be thrown away.
/// </summary>
internal static class RequestBody
{
    /// <summary>Sets the request's cap; false, answered 413, when its declared length is over it.</summary>
    public static bool Cap(HttpContext ctx, long cap, Action<string> log)
    {
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = cap;
        if (ctx.Request.ContentLength is not long declared || declared <= cap) return true;
        Refuse(ctx, StatusCodes.Status413PayloadTooLarge, $"{ctx.Request.Method} {ctx.Request.Path}: a body of {declared} bytes, over the cap of {cap}", log);
        return false;
    }

    /// <summary>
    /// The whole body; null when it passed the cap (answered 413) or its framing is broken (400), each
    /// logged. A read cancelled because the client went away or the server stops throws as usual.
    /// </summary>
    public static async Task<byte[]?> ReadAsync(HttpContext ctx, Action<string> log, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        try { await ctx.Request.Body.CopyToAsync(buffer, token); }
        // the server's I/O error for an impossible chunk size is the client's fault too
        catch (Exception e) when (e is BadHttpRequestException || (e is IOException && !token.IsCancellationRequested))
        {
            int status = e is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status400BadRequest;
            Refuse(ctx, status, $"{ctx.Request.Method} {ctx.Request.Path}: {e.Message}", log);
            return null;
        }
        return buffer.ToArray();
    }

    static void Refuse(HttpContext ctx, int status, string why, Action<string> log)
    {
        log($"{why} -> {status}");
        ctx.Response.StatusCode = status;
        ctx.Response.Headers[HeaderNames.Connection] = "close";
    }
}
