using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formats;

namespace DevServer;

/// <summary>One line said in a chat room; <see cref="Seq"/> rises by one per line across the server.</summary>
public sealed record ChatLine(long Seq, string Room, string Name, string Text, long Time);

/// <summary>
/// The chat rooms of the sample game, in memory: "chat/send" posts {"room","name","text"} and is
/// answered {"ok":true,"seq":N}; "chat/poll?room=R&amp;after=N" answers {"room":R,"seq":last,"messages":[...]}
/// with the room's lines after N (oldest first, at most <see cref="PollLimit"/>); "chat/join" posts
/// {"room","name"} and is answered with the room's last seq, so a newcomer starts from now. Each room keeps
/// its last <see cref="Kept"/> lines, and the server at most <see cref="MaxRooms"/> rooms: a line in one
/// more forgets the room spoken in least recently. A malformed post (a member given twice among them), an
/// empty or over-long name or text is answered 400; a body over <see cref="MaxBody"/> bytes 413.
/// </summary>
public sealed class ChatRoom
{
    public const int Kept = 200, PollLimit = 50, MaxName = 24, MaxText = 500, MaxRoom = 32, MaxRooms = 32;
    public const int MaxBody = 8 * 1024;

    readonly DevServerHost host;
    readonly object gate = new();
    readonly Dictionary<string, List<ChatLine>> rooms = new(StringComparer.Ordinal);
    long seq;

    internal ChatRoom(DevServerHost host) => this.host = host;

    /// <summary>Every line kept, oldest first.</summary>
    internal IReadOnlyList<ChatLine> Lines { get { lock (gate) return rooms.Values.SelectMany(r => r).OrderBy(l => l.Seq).ToArray(); } }

    internal async Task Answer(HttpContext ctx, string operation, CancellationToken token)
    {
        if (operation == "poll" && HttpMethods.IsGet(ctx.Request.Method))
        {
            string room = ctx.Request.Query["room"].ToString();
            if (!RoomName(room) || !long.TryParse(ctx.Request.Query["after"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out long after))
            {
                await Refuse(ctx, "chat poll: a room name and a number \"after\" are needed", token);
                return;
            }
            await Reply(ctx, Poll(room, after), token);
            return;
        }
        if (!HttpMethods.IsPost(ctx.Request.Method) || operation is not ("send" or "join"))
        {
            host.Log($"{ctx.Request.Method} /chat/{operation} -> 404");
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (await RequestBody.ReadAsync(ctx, host.Log, token) is not { } bytes) return;
        JsonObject body;
        try { body = JsonText.ParseOutside(bytes) as JsonObject ?? throw new JsonException("the body is not a JSON object"); }
        catch (JsonException e)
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
        string? forgotten = null;
        lock (gate)
        {
            if (!rooms.TryGetValue(roomName!, out var lines))
            {
                if (rooms.Count == MaxRooms)
                {
                    forgotten = rooms.MinBy(r => r.Value[^1].Seq).Key;
                    rooms.Remove(forgotten);
                }
                rooms[roomName!] = lines = new();
            }
            line = new ChatLine(++seq, roomName!, name, text, WallClock.Provider.GetUtcNow().ToUnixTimeMilliseconds());
            lines.Add(line);
            if (lines.Count > Kept) lines.RemoveRange(0, lines.Count - Kept);
        }
        if (forgotten != null) host.Log($"chat: {MaxRooms} rooms, room {forgotten} forgotten");
        host.Log($"chat send {roomName} #{line.Seq}");
        await Reply(ctx, new JsonObject { ["ok"] = true, ["seq"] = line.Seq }, token);
    }

    JsonObject Poll(string room, long after)
    {
        var messages = new JsonArray();
        long last;
        lock (gate)
        {
            last = seq;
            if (rooms.TryGetValue(room, out var lines))
                foreach (var l in lines.Where(l => l.Seq > after).Take(PollLimit))
                    messages.Add(new JsonObject { ["seq"] = l.Seq, ["name"] = l.Name, ["text"] = l.Text, ["time"] = l.Time });
        }
        return new JsonObject { ["room"] = room, ["seq"] = last, ["messages"] = messages };
    }

    static bool RoomName(string? room) => !string.IsNullOrEmpty(room) && room.Length <= MaxRoom && room.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    static string? Text(JsonObject body, string name) => body[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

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
