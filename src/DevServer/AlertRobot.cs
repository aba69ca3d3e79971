using System.Text;
using Client;
using Microsoft.AspNetCore.Http;

namespace DevServer;

/// <summary>A post the alert-robot webhook received: whether its access token was the robot's, its content type and body.</summary>
public sealed record RobotPost(bool TokenValid, string ContentType, string Body);

/// <summary>
/// The alert robot's webhook, <see cref="DevServerHost.RobotPath"/> + "?access_token=T": records every post and answers the way a
/// chat-robot service does, {"errcode":0,"errmsg":"ok"}, or errcode 300001 for a token other than the
/// robot token of this build (which is never logged). Bodies over 20,000 bytes are refused with 413.
/// </summary>
internal sealed class AlertRobot(DevServerHost host)
{
    const int MaxBody = 20_000;

    readonly System.Collections.Concurrent.ConcurrentQueue<RobotPost> posts = new();

    public IReadOnlyList<RobotPost> Posts => posts.ToArray();

    public async Task Answer(HttpContext ctx, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(chunk, token)) > 0)
        {
            if (buffer.Length + read > MaxBody)
            {
                host.Log("robot send -> 413");
                ctx.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
                return;
            }
            buffer.Write(chunk, 0, read);
        }
        bool valid = ctx.Request.Query["access_token"].ToString() == BuildSettings.RobotToken;
        posts.Enqueue(new RobotPost(valid, ctx.Request.ContentType ?? "", Encoding.UTF8.GetString(buffer.ToArray())));
        host.Log($"robot send, {buffer.Length} bytes{(valid ? "" : ", unknown token")}");
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(valid ? """{"errcode":0,"errmsg":"ok"}""" : """{"errcode":300001,"errmsg":"token is not exist"}""", token);
    }
}
