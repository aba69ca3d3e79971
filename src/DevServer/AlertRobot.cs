using System.Security.Cryptography;
using System.Text;
using Formats;

namespace DevServer;

/// <summary>A post the alert-robot webhook took: its content type and body.</summary>
public sealed record RobotPost(string ContentType, string Body);

/// <summary>
/// The alert robot's webhook, <see cref="DevServerHost.RobotPath"/> + "?access_token=T", answering the way a
/// chat-robot service does: {"errcode":0,"errmsg":"ok"}, or errcode 300001 for a token other than the
/// robot token of this build (which is never logged). The token is checked first: a post without the
/// robot's is neither read nor kept. Of the posts taken it keeps the newest, at most
/// <see cref="KeptPosts"/> and <see cref="KeptBytes"/> bytes of bodies; a body over <see cref="MaxBody"/>
/// bytes is refused with 413.
/// </summary>
public sealed class AlertRobot
{
    public const int MaxBody = 20_000, KeptPosts = 100;
    public const long KeptBytes = 256 * 1024;

    readonly DevServerHost host;
    readonly NewestKept<RobotPost> posts = new(KeptPosts, KeptBytes);

    internal AlertRobot(DevServerHost host) => this.host = host;

    internal IReadOnlyList<RobotPost> Posts => posts.ToArray();

    internal async Task Answer(HttpContext ctx, CancellationToken token)
    {
        ctx.Response.ContentType = "application/json; charset=utf-8";
        if (!IsRobotToken(ctx.Request.Query["access_token"].ToString()))
        {
            host.Log("robot send, unknown token: not kept");
            await ctx.Response.WriteAsync("""{"errcode":300001,"errmsg":"token is not exist"}""", token);
            return;
        }
        if (await RequestBody.ReadAsync(ctx, host.Log, token) is not { } bytes) return;
        posts.Add(new RobotPost(ctx.Request.ContentType ?? "", Encoding.UTF8.GetString(bytes)), bytes.Length);
        host.Log($"robot send, {bytes.Length} bytes");
        await ctx.Response.WriteAsync("""{"errcode":0,"errmsg":"ok"}""", token);
    }

    static bool IsRobotToken(string offered) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(offered), Encoding.UTF8.GetBytes(BuildSettings.RobotToken));
}
