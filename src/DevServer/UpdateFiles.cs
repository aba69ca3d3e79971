using System.Globalization;
using Microsoft.AspNetCore.Http.Features;

namespace DevServer;

/// <summary>
/// Serves the files of the update folder, whole or from a byte range (206), through the update
/// fault switch of the host; a path that would leave the folder is refused. A HEAD is answered as
/// the GET would be (a status fault included), without the body. Every file answer advertises ranges and carries the file's
/// validators, and a range under an If-Range that no longer names the file gets the whole file
/// (<see cref="UpdateValidators"/>). Every request is recorded.
/// </summary>
internal sealed class UpdateFiles(DevServerHost host, CancellationToken stopping)
{
    const int ChunkSize = 64 * 1024;
    readonly UpdateValidators validators = new();

    public async Task Serve(HttpContext ctx, string relative)
    {
        var root = Path.GetFullPath(host.Settings.UpdateDir).Replace('\\', '/').TrimEnd('/') + "/";
        var name = NameOf(ctx, relative);
        var full = name.Contains('\0') || name.Contains('\\') ? null : Path.GetFullPath(name, root).Replace('\\', '/');
        string? rangeHeader = ctx.Request.Headers.Range.Count > 0 ? ctx.Request.Headers.Range.ToString() : null;
        if (full == null || !(full + "/").StartsWith(root, StringComparison.Ordinal))
        {
            Answer(ctx, name, rangeHeader, StatusCodes.Status400BadRequest, 0, ", outside the update folder");
            return;
        }
        if (!File.Exists(full)) // a folder, or nothing
        {
            Answer(ctx, name, rangeHeader, StatusCodes.Status404NotFound, 0, "");
            return;
        }
        var fault = host.TakeUpdateFault(name);
        if (fault is { Status: > 0 })
        {
            Answer(ctx, name, rangeHeader, fault.Status, 0, string.Create(CultureInfo.InvariantCulture, $" (fault: status {fault.Status})"));
            return;
        }
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
        var file = new FileInfo(full);
        long length;
        FileValidators current;
        try
        {
            length = file.Length;
            current = await validators.Of(file, cancel.Token);
        }
        catch (OperationCanceledException) { return; }
        catch (IOException) // gone, or cut short, since it was looked for
        {
            Answer(ctx, name, rangeHeader, StatusCodes.Status404NotFound, 0, "");
            return;
        }
        var headers = ctx.Response.Headers;
        headers.AcceptRanges = "bytes";
        headers.ETag = current.Tag;
        headers.LastModified = current.LastModified.ToString("R", CultureInfo.InvariantCulture);
        var range = UpdateValidators.RangeAllowed(ctx.Request, current) ? ByteRange.Parse(rangeHeader, length) : null;
        if (range == ByteRange.Unsatisfiable)
        {
            headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
            Answer(ctx, name, rangeHeader, StatusCodes.Status416RangeNotSatisfiable, 0, "");
            return;
        }
        var (from, count) = range is { } r ? (r.From, r.Length) : (0L, length);
        if (range is { } part)
            headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {part.From}-{part.To}/{length}");
        Answer(ctx, name, rangeHeader, range != null ? StatusCodes.Status206PartialContent : StatusCodes.Status200OK, from, fault?.Note() ?? "");
        ctx.Response.ContentType = "application/octet-stream";
        ctx.Response.ContentLength = count;
        if (HttpMethods.IsHead(ctx.Request.Method)) return;
        try { await Send(ctx, full, from, count, fault, cancel.Token); }
        catch (OperationCanceledException) { } // the client went away, or the server stops
        catch (IOException) { }
    }

    /// <summary>Records and logs the answer and sets its status; an answer without the file's bytes has an empty body.</summary>
    void Answer(HttpContext ctx, string name, string? range, int status, long from, string note)
    {
        var request = ctx.Request;
        var condition = request.Headers.IfRange.Count > 0 ? request.Headers.IfRange.ToString() : null;
        host.RecordUpdate(new UpdateRequest(request.Method, name, range, condition, status, from));
        host.Log($"{request.Method} /{DevServerHost.UpdatePath}{name}{(range != null ? " " + range : "")}{(condition != null ? " if " + condition : "")} -> {status}{note}");
        ctx.Response.StatusCode = status;
        if (status is not (StatusCodes.Status200OK or StatusCodes.Status206PartialContent)) ctx.Response.ContentLength = 0;
    }

    static async Task Send(HttpContext ctx, string file, long from, long count, UpdateFault? fault, CancellationToken token)
    {
        await using var input = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        input.Position = from;
        long rate = fault?.BytesPerSecond ?? 0;
        // a throttled file goes in twentieths of a second's worth, so the pace is even
        var chunk = new byte[rate > 0 ? (int)Math.Clamp(rate / 20, 1, ChunkSize) : ChunkSize];
        long sent = 0;
        while (sent < count)
        {
            long limit = count - sent;
            if (fault is { DropAfter: >= 0 } drop) limit = Math.Min(limit, drop.DropAfter - sent);
            if (fault is { StallAfter: >= 0 } stall) limit = Math.Min(limit, stall.StallAfter - sent);
            if (limit <= 0) break;
            int n = await input.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, limit)), token);
            if (n == 0) break;
            if (fault is { WrongBytes: true }) for (int i = 0; i < n; i++) chunk[i] ^= 0x5A;
            await ctx.Response.Body.WriteAsync(chunk.AsMemory(0, n), token);
            sent += n;
            if (rate > 0)
            {
                await ctx.Response.Body.FlushAsync(token);
                await Task.Delay(TimeSpan.FromSeconds((double)n / rate), token);
            }
        }
        if (sent >= count) return;
        await ctx.Response.Body.FlushAsync(token);
        if (fault is { StallAfter: >= 0 } && sent == fault.StallAfter) await Task.Delay(Timeout.Infinite, token);
        // the bytes sent reach the client before the connection is cut
        await Task.Delay(100, token);
        ctx.Abort();
    }

    /// <summary>
    /// The file name the request asked for, unescaped once from the address as sent. The decoded
    /// request path still holds "%2F" escaped, and unescaping it again would turn a name with a
    /// literal "%41" into "A".
    /// </summary>
    static string NameOf(HttpContext ctx, string relative)
    {
        var raw = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        int query = raw.IndexOfAny(['?', '#']);
        if (query >= 0) raw = raw[..query];
        var prefix = "/" + DevServerHost.UpdatePath;
        return raw.StartsWith(prefix, StringComparison.Ordinal) ? Uri.UnescapeDataString(raw[prefix.Length..]) : relative;
    }
}
