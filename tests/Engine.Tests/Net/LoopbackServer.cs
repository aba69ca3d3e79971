using System.Globalization;
using System.Diagnostics;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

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
            default:
                ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
                break;
        }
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
