using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace EndToEnd.Tests;

/// <summary>
/// A small HTTP server on a free loopback port whose every path answers as the test scripts it: given
/// bytes, an error status, a redirect, a body that never ends, a trickle. It stands in for a broken or
/// hostile host. Paths not scripted answer 404; every request is recorded, and so are the body bytes
/// each path's answers wrote (once a client has gone, writes may still count until the server notices).
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    /// <summary>How one path answers; the token ends when the client goes away or the server stops.</summary>
    public delegate Task Answer(HttpContext ctx, Counter sent, CancellationToken token);

    /// <summary>Body bytes written for a path, across its requests.</summary>
    public sealed class Counter
    {
        long bytes;
        public long Bytes => Interlocked.Read(ref bytes);
        public void Add(int n) => Interlocked.Add(ref bytes, n);
    }

    const int ChunkSize = 64 * 1024;
    readonly WebApplication app;
    readonly ConcurrentDictionary<string, Answer> answers = new();
    readonly ConcurrentDictionary<string, Counter> sent = new();
    readonly ConcurrentQueue<string> requests = new();

    ScriptedServer(WebApplication app) => this.app = app;

    public static async Task<ScriptedServer> StartAsync()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var server = new ScriptedServer(builder.Build());
        server.app.Run(server.Route);
        await server.app.StartAsync();
        server.BaseUrl = server.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
        return server;
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The paths asked for so far (without the leading "/"), oldest first.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    /// <summary>Body bytes written for the path so far.</summary>
    public long Sent(string path) => sent.TryGetValue(path, out var c) ? c.Bytes : 0;

    /// <summary>From now on the path (without the leading "/") answers so.</summary>
    public void Set(string path, Answer answer) => answers[path] = answer;

    /// <summary>Every file under the folder, at prefix + its path relative to the folder.</summary>
    public void Serve(string folder, string prefix)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            Set(prefix + Path.GetRelativePath(folder, file).Replace('\\', '/'), Bytes(File.ReadAllBytes(file)));
    }

    /// <summary>No scripted path and no recorded request.</summary>
    public void Clear()
    {
        answers.Clear();
        sent.Clear();
        requests.Clear();
    }

    /// <summary>The bytes, whole, with their length.</summary>
    public static Answer Bytes(byte[] data) => async (ctx, counter, token) =>
    {
        ctx.Response.ContentLength = data.Length;
        await Write(ctx, data, counter, token);
    };

    public static Answer Status(int status) => (ctx, _, _) =>
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentLength = 0;
        return Task.CompletedTask;
    };

    /// <summary>A 302 to the address (absolute, or relative to this server).</summary>
    public static Answer RedirectTo(string location) => (ctx, _, _) =>
    {
        ctx.Response.StatusCode = StatusCodes.Status302Found;
        ctx.Response.Headers.Location = location;
        return Task.CompletedTask;
    };

    /// <summary>Bytes without end, with no length, or with a declared length when one is given.</summary>
    public static Answer Endless(long? declared = null) => async (ctx, counter, token) =>
    {
        if (declared != null) ctx.Response.ContentLength = declared;
        var chunk = new byte[ChunkSize];
        while (!token.IsCancellationRequested) await Write(ctx, chunk, counter, token);
    };

    /// <summary>The bytes with their length, at bytesPerSecond, so slowly that each byte keeps the connection alive.</summary>
    public static Answer Trickle(byte[] data, int bytesPerSecond) => async (ctx, counter, token) =>
    {
        ctx.Response.ContentLength = data.Length;
        for (int at = 0; at < data.Length; at += bytesPerSecond)
        {
            await Write(ctx, data.AsMemory(at, Math.Min(bytesPerSecond, data.Length - at)).ToArray(), counter, token);
            await ctx.Response.Body.FlushAsync(token);
            await Task.Delay(TimeSpan.FromSeconds(1), token);
        }
    };

    static async Task Write(HttpContext ctx, byte[] data, Counter counter, CancellationToken token)
    {
        await ctx.Response.Body.WriteAsync(data, token);
        counter.Add(data.Length);
    }

    async Task Route(HttpContext ctx)
    {
        var path = (ctx.Request.Path.Value ?? "/").TrimStart('/');
        requests.Enqueue(path);
        if (!answers.TryGetValue(path, out var answer))
        {
            await Status(StatusCodes.Status404NotFound)(ctx, new Counter(), ctx.RequestAborted);
            return;
        }
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, app.Lifetime.ApplicationStopping);
        try { await answer(ctx, sent.GetOrAdd(path, _ => new Counter()), stop.Token); }
        catch (OperationCanceledException) { } // the client went away, or the server stops
        catch (IOException) { }
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
