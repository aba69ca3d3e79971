using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Engine.Tests.Net;

/// <summary>A small web server on a free loopback port with one answer per behaviour the requests must handle.</summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    WebApplication? app;
    TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int abortedRequests, hangingRequests;

    public string BaseUrl { get; private set; } = "";
    public int AbortedRequests => Volatile.Read(ref abortedRequests);
    public int HangingRequests => Volatile.Read(ref hangingRequests);

    /// <summary>Lets the held half of "/gate" through.</summary>
    public void OpenGate() => gate.TrySetResult();

    public static byte[] Pattern(int n) => Enumerable.Range(0, n).Select(i => (byte)(i % 251)).ToArray();

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        app = builder.Build();
        app.Run(Answer);
        await app.StartAsync();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
    }

    public async Task DisposeAsync()
    {
        if (app != null) await app.DisposeAsync();
    }

    async Task Answer(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "";
        var aborted = ctx.RequestAborted;
        switch (path.Split('/', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault())
        {
            case "bytes":
                var data = Pattern(int.Parse(ctx.Request.Query["n"]!, CultureInfo.InvariantCulture));
                ctx.Response.ContentLength = data.Length;
                await ctx.Response.Body.WriteAsync(data, aborted);
                break;
            case "text":
                await ctx.Response.Body.WriteAsync(Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("héllo wörld")).ToArray(), aborted);
                break;
            case "echo":
                using (var reader = new StreamReader(ctx.Request.Body))
                {
                    var body = await reader.ReadToEndAsync(aborted);
                    var expect = ctx.Request.Headers.Expect.Count == 0 ? "none" : ctx.Request.Headers.Expect.ToString();
                    await ctx.Response.WriteAsync($"{ctx.Request.Method}|{ctx.Request.ContentType}|{expect}|{body}", aborted);
                }
                break;
            case "raw": // the body back byte for byte, with the type and length it came with
                var raw = new MemoryStream();
                await ctx.Request.Body.CopyToAsync(raw, aborted);
                ctx.Response.Headers["X-Sent-Type"] = ctx.Request.ContentType ?? "none";
                ctx.Response.Headers["X-Sent-Length"] = ctx.Request.ContentLength?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none";
                await ctx.Response.Body.WriteAsync(raw.ToArray(), aborted);
                break;
            case "redirect": // /redirect/N sends N more redirects, then the echo of the final request
                int left = int.Parse(path.Split('/')[2], CultureInfo.InvariantCulture);
                if (left == 0) goto case "echo";
                ctx.Response.StatusCode = StatusCodes.Status302Found;
                ctx.Response.Headers.Location = $"/redirect/{left - 1}";
                break;
            case "port": // the client's end of the connection, to see connections being shared
                await ctx.Response.WriteAsync(ctx.Connection.RemotePort.ToString(System.Globalization.CultureInfo.InvariantCulture), aborted);
                break;
            case "to-file": // a server must not be able to send a request to the local disk
                ctx.Response.StatusCode = StatusCodes.Status302Found;
                ctx.Response.Headers.Location = new Uri(Path.GetFullPath(ctx.Request.Query["path"]!)).AbsoluteUri;
                break;
            case "missing":
                ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                await ctx.Response.WriteAsync("no such thing", aborted);
                break;
            case "hang":
                Interlocked.Increment(ref hangingRequests);
                try { await Task.Delay(Timeout.Infinite, aborted); }
                catch (OperationCanceledException) { Interlocked.Increment(ref abortedRequests); }
                break;
            case "gate": // half of n bytes, then the rest once the test opens the gate
                var all = Pattern(int.Parse(ctx.Request.Query["n"]!, CultureInfo.InvariantCulture));
                ctx.Response.ContentLength = all.Length;
                await ctx.Response.Body.WriteAsync(all.AsMemory(0, all.Length / 2), aborted);
                await ctx.Response.Body.FlushAsync(aborted);
                await gate.Task.WaitAsync(aborted);
                gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
                await ctx.Response.Body.WriteAsync(all.AsMemory(all.Length / 2), aborted);
                break;
            case "file": // n bytes of version v with the validators asked for; a range under If-Range as a server does, or unconditioned
                await AnswerFile(ctx, aborted);
                break;
            default:
                ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
                break;
        }
    }

    /// <summary>The bytes of version v of a file of n bytes: every version's differ.</summary>
    public static byte[] Version(int n, int v) => Pattern(n).Select(b => (byte)(b + v * 17)).ToArray();

    /// <summary>The date version v of a file was modified, long before the answer.</summary>
    public static DateTimeOffset Modified(int v) => new(2024, 5, v, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// "file?n=N&amp;v=V": version V, with a strong tag "vV" ("etag=weak", "etag=none"), and its date when
    /// "date=old" or one after the answer's own with "date=future"; "ifrange=ignore" serves a range
    /// whatever its If-Range says.
    /// </summary>
    static async Task AnswerFile(HttpContext ctx, CancellationToken aborted)
    {
        var query = ctx.Request.Query;
        int v = int.Parse(query["v"]!, CultureInfo.InvariantCulture);
        var bytes = Version(int.Parse(query["n"]!, CultureInfo.InvariantCulture), v);
        var tag = $"\"v{v}\"";
        var response = ctx.Response.GetTypedHeaders();
        var request = ctx.Request.GetTypedHeaders();
        bool strong = query["etag"] != "weak" && query["etag"] != "none";
        if (query["etag"] != "none") response.ETag = new EntityTagHeaderValue(tag, !strong);
        DateTimeOffset? date = query["date"] == "old" ? Modified(v) : query["date"] == "future" ? new DateTimeOffset(2099, 1, 1, 0, 0, 0, TimeSpan.Zero) : null;
        response.LastModified = date;
        bool named = request.IfRange is not { } condition || query["ifrange"] == "ignore"
            || (strong && condition.EntityTag is { IsWeak: false } asked && asked.Tag == tag)
            || (date != null && condition.LastModified == date);
        long from = request.Range?.Ranges.Single().From ?? 0;
        if (from > 0 && named)
        {
            ctx.Response.StatusCode = StatusCodes.Status206PartialContent;
            response.ContentRange = new ContentRangeHeaderValue(from, bytes.Length - 1, bytes.Length);
            bytes = bytes[(int)from..];
        }
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, aborted);
    }
}

/// <summary>Drives the loop frame by frame while a real transfer runs in the background.</summary>
public static class Frames
{
    /// <summary>Steps frames until the condition holds; fails after ten seconds of wall time.</summary>
    public static int StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the condition did not come true");
            host.Step(1f / 60f);
            frames++;
            Thread.Yield();
        }
        return frames;
    }
}
