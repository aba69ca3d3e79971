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
            var result = status >= 400 ? WebRequestResult.ProtocolError : WebRequestResult.Success;
            var error = status >= 400 ? $"HTTP/{answer.Version.ToString(2)} {status} {answer.ReasonPhrase}".TrimEnd() : "";
            if (request.SaveFile is { } file)
            {
                // an error page is not the file: nothing is written
                if (status >= 400) return new WebResponse(result, error, status, [], HeadersOf(answer));
                var failure = await SaveBody(request, file, answer, token).ConfigureAwait(false);
                return failure ?? new WebResponse(result, error, status, [], HeadersOf(answer));
            }
            var bytes = await ReadBody(request, answer.Content, token).ConfigureAwait(false);
            if (bytes == null) return WebResponse.Refused(request.OverLimit, status);
            return new WebResponse(result, error, status, bytes, HeadersOf(answer));
        }
    }

    static HttpRequestMessage Build(WebRequest request, Uri uri, string method, byte[]? body)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        message.Headers.ExpectContinue = false;
        if (request.SaveFile != null && request.ResumeFrom > 0)
        {
            message.Headers.Range = new RangeHeaderValue(request.ResumeFrom, null);
            if (request.ResumeValidator is { } validator) message.Headers.IfRange = RangeConditionHeaderValue.Parse(validator);
        }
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
        // -1 stands for an undeclared length, which keeps the progress at 0 until the end.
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
            // Checked before writing, so the buffer never passes the cap; a body of exactly the
            // cap is accepted.
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
            request.ReportReceived(n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Streams the body into the file: appended to the saved bytes when the answer is the partial body
    /// asked for, replacing them otherwise; the answer's validator goes to the request's validator file
    /// before the first byte. Returns the failure, or null once the file is on the disk: a body past the
    /// cap stops before the byte that passes it, and it and a partial body of another version are refused.
    /// </summary>
    static async Task<WebResponse?> SaveBody(WebRequest request, string file, HttpResponseMessage answer, CancellationToken token)
    {
        int status = (int)answer.StatusCode;
        var content = answer.Content;
        long length = content.Headers.ContentLength ?? -1;
        long from = 0;
        if (answer.StatusCode == HttpStatusCode.PartialContent)
        {
            var range = content.Headers.ContentRange;
            if (request.ResumeFrom <= 0 || range is not { From: { } start } || start != request.ResumeFrom)
                return WebResponse.Refused($"Partial answer from byte {range?.From} does not go on from the {request.ResumeFrom} bytes saved", status);
            if (request.ResumeValidator is { } asked && RangeValidator.Contradicts(answer, asked))
            {
                // a server that ignored the condition: the saved bytes are of the other version
                File.WriteAllBytes(file, []);
                if (request.ValidatorFile is { } stale) RangeValidator.Keep(stale, null);
                return WebResponse.Refused($"Partial answer is of another version of the file than the {start} bytes saved; they are dropped", status);
            }
            from = start;
            request.ReportResumed(from, range.Length ?? (length >= 0 ? from + length : -1));
        }
        else request.ReportExpected(length);
        long cap = request.MaxFileBytes;
        if (length >= 0 && from + length > cap) return WebResponse.Refused(request.OverFileLimit, status);
        // unbuffered: every chunk received is in the file, so a transfer cut off by a crash resumes from it;
        // written where it is read, as a plain write: an asynchronous file write here is a hop through
        // the thread pool for every chunk, which costs the transfer a sixth of its time over loopback
        await using var output = new FileStream(file, from > 0 ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, 0, useAsync: false);
        // the validator follows the file's bytes (emptied when replaced), so the two never disagree whenever the process stops
        if (request.ValidatorFile is { } kept) RangeValidator.Keep(kept, RangeValidator.Of(answer));
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var chunk = new byte[ChunkSize];
        long total = from;
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (total + n > cap) return WebResponse.Refused(request.OverFileLimit, status);
            output.Write(chunk, 0, n);
            total += n;
            request.ReportReceived(n);
        }
        if (length >= 0 && total - from != length) return WebResponse.Failed($"Body ended after {total - from} of {length} bytes", status);
        await output.FlushAsync(token).ConfigureAwait(false);
        output.Flush(true);
        return null;
    }

    static Dictionary<string, string> HeadersOf(HttpResponseMessage answer)
    {
        var all = new Dictionary<string, string>();
        // Keys are lower-cased to match the lookup in GetResponseHeader; repeated values are
        // joined with commas.
        foreach (var h in answer.Headers.Concat(answer.Content.Headers)) all[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
        return all;
    }
}
