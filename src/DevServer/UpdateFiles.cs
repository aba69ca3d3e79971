using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace DevServer;

/// <summary>Serves the files of the update folder; a path that would leave the folder is refused.</summary>
internal sealed class UpdateFiles(DevServerHost host, CancellationToken stopping)
{
    public async Task Serve(HttpContext ctx, string relative)
    {
        var root = Path.GetFullPath(host.Settings.UpdateDir).Replace('\\', '/').TrimEnd('/') + "/";
        var name = NameOf(ctx, relative);
        var full = name.Contains('\0') || name.Contains('\\') ? null : Path.GetFullPath(name, root).Replace('\\', '/');
        if (full == null || !(full + "/").StartsWith(root, StringComparison.Ordinal))
        {
            host.Log($"GET /{DevServerHost.UpdatePath}{relative} -> 400, outside the update folder");
            ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        if (!File.Exists(full)) // a folder, or nothing
        {
            host.Log($"GET /{DevServerHost.UpdatePath}{relative} -> 404");
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        host.Log($"GET /{DevServerHost.UpdatePath}{relative}");
        ctx.Response.ContentType = "application/octet-stream";
        ctx.Response.ContentLength = new FileInfo(full).Length;
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
        await ctx.Response.SendFileAsync(full, cancel.Token);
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
