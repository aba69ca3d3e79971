using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

using Engine;
using Engine.Logging;
using Engine.Net;
using Engine.Tasks;
using Formats;

namespace Client.Desktop;

/// <summary>
/// The desktop stand-in of the chat SDK's host object, over the chat rooms of the game server in use
/// ("chat/join", "chat/send", "chat/poll"). Requests are JSON texts with an "OP":
/// {"OP":"init","room":R,"name":N} joins a room (and starts listening to it), {"OP":"send","text":T}
/// says a line there, {"OP":"leave"} stops listening. Each is answered at once with
/// {"OP":…,"accepted":true|false} and later, through the host's callback, with
/// {"OP":…,"isSuccess":…}; every line said in the room — by anyone, this client too — arrives as
/// {"OP":"message","room","name","text","seq","time"}, in order. The room is asked for new lines every
/// <see cref="POLL_SECONDS"/> of engine time. Only operations and results are logged, never texts.
/// </summary>
public sealed class ChatRoomHost
{
    public const float POLL_SECONDS = 0.5f;
    /// <summary>Seconds a request to the chat rooms may take.</summary>
    public const int TIMEOUT_SECONDS = 10;

    readonly Action<string> callBack;
    string room = "", name = "";
    long after;
    int generation; // a join or leave makes the listening of an earlier join stop

    /// <param name="callBack">Receives every later answer and message, on the main thread.</param>
    public ChatRoomHost(Action<string> callBack) => this.callBack = callBack;

    /// <summary>Whether the host listens to a room.</summary>
    public bool Joined { get; private set; }

    /// <summary>Takes one request; the immediate answer says whether it was taken.</summary>
    public string UnityCallRString(string json)
    {
        JsonObject request;
        try { request = SdkAnswer.Parse(json); }
        catch (JsonException) { return Immediate("", false, "not a JSON object"); }
        string op = request["OP"] is JsonValue v && v.TryGetValue(out string? o) ? o : "";
        switch (op)
        {
            case "init":
                string? roomName = Member(request, "room"), player = Member(request, "name");
                if (string.IsNullOrEmpty(roomName) || string.IsNullOrWhiteSpace(player)) return Immediate(op, false, "room and name are needed");
                int joining = ++generation;
                Run(() => Join(roomName, player.Trim(), joining));
                return Immediate(op, true);
            case "send":
                string? text = Member(request, "text");
                if (!Joined) return Immediate(op, false, "not in a room");
                if (string.IsNullOrWhiteSpace(text)) return Immediate(op, false, "text is needed");
                Run(() => Say(text));
                return Immediate(op, true);
            case "leave":
                Joined = false;
                generation++;
                return Immediate(op, true);
            default:
                return Immediate(op, false, "unknown operation");
        }
    }

    static string? Member(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    static string Immediate(string op, bool accepted, string? why = null)
    {
        var answer = new JsonObject { ["OP"] = op, ["accepted"] = accepted };
        if (why != null) answer["error"] = why;
        return answer.ToJsonString(JsonText.Compact);
    }

    async Task Join(string roomName, string player, int joined)
    {
        Joined = false;
        var answer = await Post("join", new JsonObject { ["room"] = roomName, ["name"] = player });
        if (joined != generation) return;
        bool success = answer is long;
        Util.Log("chat: init " + (success ? "joined" : "failed"));
        if (success)
        {
            (room, name, after, Joined) = (roomName, player, (long)answer!, true);
        }
        Deliver(new JsonObject { ["OP"] = "init", ["isSuccess"] = success, ["room"] = roomName });
        if (success) await Listen(joined);
    }

    async Task Say(string text)
    {
        var answer = await Post("send", new JsonObject { ["room"] = room, ["name"] = name, ["text"] = text });
        Util.Log("chat: send " + (answer is long ? "said" : "failed"));
        var result = new JsonObject { ["OP"] = "send", ["isSuccess"] = answer is long };
        if (answer is long seq) result["seq"] = seq;
        Deliver(result);
    }

    /// <summary>Asks the room for new lines until a later join or a leave.</summary>
    async Task Listen(int joined)
    {
        while (joined == generation)
        {
            using (var request = WebRequest.Get(Address("poll") + "?room=" + Uri.EscapeDataString(room) + "&after=" + after.ToString(CultureInfo.InvariantCulture)))
            {
                request.Timeout = TIMEOUT_SECONDS;
                await request.Send();
                if (joined != generation) return;
                if (request.Result == WebRequestResult.Success)
                {
                    try
                    {
                        var (_, messages) = ChatWire.ParsePoll(request.Text);
                        foreach (var m in messages.Where(m => m.Seq > after))
                        {
                            after = m.Seq;
                            Deliver(new JsonObject { ["OP"] = "message", ["room"] = room, ["name"] = m.Name, ["text"] = m.Text, ["seq"] = m.Seq, ["time"] = m.Time });
                            if (joined != generation) return;
                        }
                    }
                    catch (JsonException e) { Util.LogWarning("chat: a poll answer was not understood: " + e.Message); }
                }
                else Util.LogWarning("chat: poll failed: " + request.Error);
            }
            await Awaitable.Seconds(POLL_SECONDS);
        }
    }

    /// <summary>Posts a JSON body to the chat rooms; the seq of an ok answer, or null when it failed.</summary>
    async Task<long?> Post(string operation, JsonObject body)
    {
        using var request = WebRequest.Post(Address(operation), Encoding.UTF8.GetBytes(body.ToJsonString(JsonText.Compact)), "application/json;charset=utf-8");
        request.Timeout = TIMEOUT_SECONDS;
        await request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Util.LogWarning($"chat: {operation} failed: {request.Error}");
            return null;
        }
        try { return ChatWire.ParseOk(request.Text); }
        catch (JsonException e)
        {
            Util.LogWarning($"chat: the {operation} answer was not understood: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Starts a conversation with the rooms in the next frame, so that it and every answer run on the
    /// main thread whoever called; nothing it raises may end the process.
    /// </summary>
    static void Run(Func<Task> conversation) => EngineLoop.Current.MainThread.Post(async () =>
    {
        try { await conversation(); }
        catch (Exception e) { Log.Exception(e); }
    });

    static string Address(string operation) => (GameNet.ServerUrl ?? "").TrimEnd('/') + "/chat/" + operation;

    /// <summary>An answer to the callback; a failure inside it (a script error) is logged, never thrown into the listening.</summary>
    void Deliver(JsonObject answer)
    {
        try { callBack(answer.ToJsonString(JsonText.Compact)); }
        catch (Exception e) { Log.Exception(e); }
    }
}
