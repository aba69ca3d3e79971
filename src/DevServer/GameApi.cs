using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using DevServer.Player;
using Formats;
using Microsoft.AspNetCore.WebUtilities;

namespace DevServer;

/// <summary>
/// Answers "&lt;message&gt;.api" posts. The form field "data" holds the request JSON, or, with "?_t=" and
/// the request time in the address, its ciphertext under that time's key; the answer comes back in
/// the same form: the URL-escaped JSON, or its ciphertext. "version/check" is answered from the
/// settings, the player messages by <see cref="PlayerApi"/>, every other message is echoed.
/// </summary>
internal sealed class GameApi(DevServerHost host, PlayerApi players, CancellationToken stopping)
{
    public const string Garbage = "#not json, not base64#";

    public async Task Answer(HttpContext ctx, bool review, string message)
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, stopping);
        var token = cancel.Token;
        var api = review ? "review" : "game";
        // the client sends a form body under a JSON content type, so the body is parsed whatever its type says
        if (await RequestBody.ReadAsync(ctx, host.Log, token) is not { } bytes) return;
        if (!QueryHelpers.ParseQuery(Encoding.UTF8.GetString(bytes)).TryGetValue("data", out var data))
        {
            await Refuse(ctx, $"{api} {message}: no form field \"data\"", token);
            return;
        }
        long? time = null;
        if (ctx.Request.Query.TryGetValue("_t", out var t))
        {
            if (!long.TryParse(t.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds))
            {
                await Refuse(ctx, $"{api} {message}: request time \"{t}\" is not a number", token);
                return;
            }
            time = seconds;
        }
        string json;
        try { json = time is long at ? TimeKeyCipher.DecryptByTime(data.ToString(), at) : data.ToString(); }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            await Refuse(ctx, $"{api} {message}: the data does not decipher with the key of its time", token);
            return;
        }
        bool warmUp = ctx.Request.Headers.ContainsKey(DevServerHost.WarmUpHeader);
        var fault = warmUp ? DevServerFault.None : host.Fault;
        if (!warmUp)
        {
            host.Record(new DevServerRequest(review, message, time, json));
            host.Log($"{api} {message}{(time != null ? " (enciphered)" : "")}{(fault != DevServerFault.None ? " fault " + fault : "")}");
        }
        switch (fault)
        {
            case DevServerFault.EmptyBody:
                return;
            case DevServerFault.ErrorStatus:
                ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await ctx.Response.WriteAsync("fault switched on", token);
                return;
            case DevServerFault.Garbage:
                await ctx.Response.WriteAsync(Garbage, token);
                return;
            case DevServerFault.Delay:
                try { await Task.Delay(host.FaultDelay, token); }
                catch (OperationCanceledException) { return; } // the client gave up, or the server stops
                break;
        }

        var answer = message == "version/check" ? VersionAnswer.Json(host, review) : players.Answer(message, json) ?? json;
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        await ctx.Response.WriteAsync(time is long key ? TimeKeyCipher.EncryptByTime(answer, key) : UrlEscape.Escape(answer), token);
    }

    async Task Refuse(HttpContext ctx, string why, CancellationToken token)
    {
        host.Log(why);
        ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
        await ctx.Response.WriteAsync(why, token);
    }
}
