using System.Net;
using System.Net.Http.Headers;

namespace Engine.Net;

/// <summary>The HTTP side of a web request: redirects within the request's limit, then the body with progress.</summary>
internal static class HttpTransfer
{
    const int ChunkSize = 64 * 1024;
    /// <summary>Largest buffer reserved up front from a declared length; longer bodies grow as they arrive.</summary>
    const int MaxReserve = 16 * 1024 * 1024;

    public static async Task<WebResponse> RunAsync(WebRequest request, HttpClient client, CancellationToken token)
    {
        var uri = new Uri(request.Url);
        var method = request.Method;
        var body = request.Body;
        for (int redirects = 0; ; redirects++)
        {
            using var message = Build(request, uri, method, body);
            using var answer = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)answer.StatusCode;
            if (IsRedirect(answer.StatusCode) && answer.Headers.Location is { } location)
            {
                if (redirects >= request.RedirectLimit) return WebResponse.Failed("Redirect limit exceeded", status);
                uri = new Uri(uri, location);
                if (answer.StatusCode == HttpStatusCode.SeeOther || (status is 301 or 302 && method == "POST"))
                {
                    method = "GET";
                    body = null;
                }
                continue;
            }
            var bytes = await ReadBody(request, answer.Content, token).ConfigureAwait(false);
            if (bytes == null) return WebResponse.Failed(request.OverLimit, status);
            var result = status >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success;
            var error = status >= 400 ? $"HTTP/{answer.Version.ToString(2)} {status} {answer.ReasonPhrase}".TrimEnd() : "";
            return new WebResponse(result, error, status, bytes, HeadersOf(answer));
        }
    }

    static HttpRequestMessage Build(WebRequest request, Uri uri, string method, byte[]? body)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        message.Headers.ExpectContinue = false;
        foreach (var (name, value) in request.Headers) message.Headers.TryAddWithoutValidation(name, value);
        if (body != null)
        {
            message.Content = new ByteArrayContent(body);
            if (request.ContentType != null) message.Content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        }
        return message;
    }

    static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The whole body, or null as soon as it is known to pass the request's cap.</summary>
    static async Task<byte[]?> ReadBody(WebRequest request, HttpContent content, CancellationToken token)
    {
        long length = content.Headers.ContentLength ?? -1;
        long cap = request.MaxBodyBytes;
        if (length > cap) return null;
        request.ReportExpected(length);
        using var buffer = new MemoryStream(length > 0 ? (int)Math.Min(length, MaxReserve) : 0);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var chunk = new byte[ChunkSize];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
            request.ReportReceived(n);
        }
        return buffer.ToArray();
    }

    static Dictionary<string, string> HeadersOf(HttpResponseMessage answer)
    {
        var all = new Dictionary<string, string>();
        foreach (var h in answer.Headers.Concat(answer.Content.Headers)) all[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
        return all;
    }
}
