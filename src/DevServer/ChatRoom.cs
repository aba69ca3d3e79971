/*
 * Serves an in-memory chat over HTTP, where a poll asks for the lines after a given number. Answer
 * sorts requests by operation and method, checks them, and ends in Reply, Refuse or a bare 404.
 * Sends append to per-room lists that polls read, and those lists and the line counter are touched
 * only under one lock. Bodies are read before the lock is taken and answers written after it is
 * released, so a slow connection holds up no other request.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace DevServer;

/// <summary>One line said in a chat room; <see cref="Seq"/> rises by one per line across the server.</summary>
public sealed record ChatLine(long Seq, string Room, string Name, string Text, long Time);

/// <summary>
/// The chat rooms of the sample game, in memory: "chat/send" posts {"room","name","text"} and is
/// answered {"ok":true,"seq":N}; "chat/poll?room=R&amp;after=N" answers {"room":R,"seq":last,"messages":[...]}
/// with the room's lines after N (oldest first, at most <see cref="PollLimit"/>); "chat/join" posts
/// {"room","name"} and is answered with the room's last seq, so a newcomer starts from now. Each room keeps
/// its last <see cref="Kept"/> lines. A malformed post, an empty or over-long name or text is answered 400.
/// </summary>
internal sealed class ChatRoom(DevServerHost host)
{
    public const int Kept = 200, PollLimit = 50, MaxName = 24, MaxText = 500, MaxRoom = 32;
    const int MaxBody = 8 * 1024;

    /// <summary>
    /// Guards rooms and seq together, so a line is numbered and appended in one step and each list
    /// stays in rising Seq order.
    /// </summary>
    readonly object gate = new();
    readonly Dictionary<string, List<ChatLine>> rooms = new(StringComparer.Ordinal);
    long seq;

    /// <summary>Every line kept, oldest first.</summary>
    public IReadOnlyList<ChatLine> Lines { get { lock (gate) return rooms.Values.SelectMany(r => r).OrderBy(l => l.Seq).ToArray(); } }

    public async Task Answer(HttpContext ctx, string operation, CancellationToken token)
    {
        if (operation == "poll" && HttpMethods.IsGet(ctx.Request.Method))
        {
            string room = ctx.Request.Query["room"].ToString();
            // NumberStyles.None admits digits only, so a missing, signed or spaced value is
            // refused; 0 starts at the oldest line kept, as numbering begins at 1.
            if (!RoomName(room) || !long.TryParse(ctx.Request.Query["after"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out long after))
            {
                await Refuse(ctx, "chat poll: a room name and a number \"after\" are needed", token);
                return;
            }
            await Reply(ctx, Poll(room, after), token);
            return;
        }
        // A poll by any method but GET also lands here, as does a GET of send or join.
        if (!HttpMethods.IsPost(ctx.Request.Method) || operation is not ("send" or "join"))
        {
            host.Log($"{ctx.Request.Method} /chat/{operation} -> 404");
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        JsonObject body;
        // Oversized, malformed and non-object bodies all arrive as exceptions and become a 400;
        // cancellation is not caught and passes on.
        try { body = await ReadBody(ctx, token); }
        catch (Exception e) when (e is JsonException or InvalidDataException or BadHttpRequestException)
        {
            await Refuse(ctx, $"chat {operation}: {e.Message}", token);
            return;
        }
        string? roomName = Text(body, "room"), name = Text(body, "name");
        if (!RoomName(roomName) || string.IsNullOrWhiteSpace(name) || name.Length > MaxName)
        {
            await Refuse(ctx, $"chat {operation}: a room name and a name of 1 to {MaxName} characters are needed", token);
            return;
        }
        if (operation == "join")
        {
            host.Log($"chat join {roomName}");
            long last;
            // Joining stores nothing, and a poll after this number yields only lines sent later.
            lock (gate) last = seq;
            await Reply(ctx, new JsonObject { ["ok"] = true, ["room"] = roomName, ["seq"] = last }, token);
            return;
        }
        string? text = Text(body, "text");
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxText)
        {
            await Refuse(ctx, $"chat send: a text of 1 to {MaxText} characters is needed", token);
            return;
        }
        ChatLine line;
        lock (gate)
        {
            if (!rooms.TryGetValue(roomName!, out var lines)) rooms[roomName!] = lines = new();
            line = new ChatLine(++seq, roomName!, name, text, Client.TimeUtil.mstime);
            lines.Add(line);
            // Trims from the front, where the oldest lines are: at 201 lines the first one goes.
            if (lines.Count > Kept) lines.RemoveRange(0, lines.Count - Kept);
        }
        host.Log($"chat send {roomName} #{line.Seq}");
        await Reply(ctx, new JsonObject { ["ok"] = true, ["seq"] = line.Seq }, token);
    }

    JsonObject Poll(string room, long after)
    {
        var messages = new JsonArray();
        long last;
        lock (gate)
        {
            // Read under the same lock as the lines, so no line in the answer has a higher number.
            last = seq;
            if (rooms.TryGetValue(room, out var lines))
                foreach (var l in lines.Where(l => l.Seq > after).Take(PollLimit))
                    messages.Add(new JsonObject { ["seq"] = l.Seq, ["name"] = l.Name, ["text"] = l.Text, ["time"] = l.Time });
        }
        return new JsonObject { ["room"] = room, ["seq"] = last, ["messages"] = messages };
    }

    static bool RoomName(string? room) => !string.IsNullOrEmpty(room) && room.Length <= MaxRoom && room.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>
    /// Null for a missing property or a value that is not a string, which Answer's checks then
    /// refuse.
    /// </summary>
    static string? Text(JsonObject body, string name) => body[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>Reads a JSON object body of at most <see cref="MaxBody"/> bytes.</summary>
    internal static async Task<JsonObject> ReadBody(HttpContext ctx, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(chunk, token)) > 0)
        {
            // Tested before the chunk is stored, so the buffer never outgrows MaxBody; a body of
            // exactly 8192 bytes passes.
            if (buffer.Length + read > MaxBody) throw new InvalidDataException($"body over {MaxBody} bytes");
            buffer.Write(chunk, 0, read);
        }
        // A JSON null parses to a null node and an array fails the cast, so both end in this
        // exception.
        return JsonNode.Parse(buffer.ToArray()) as JsonObject ?? throw new JsonException("the body is not a JSON object");
    }

    static async Task Reply(HttpContext ctx, JsonObject answer, CancellationToken token)
    {
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(answer.ToJsonString(), token);
    }

    async Task Refuse(HttpContext ctx, string why, CancellationToken token)
    {
        host.Log(why);
        ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
        await ctx.Response.WriteAsync(why, token);
    }
}
