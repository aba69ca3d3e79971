using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Client;

// One request: indicator, reachability, wire form, answer or failure.
public partial class GameNet
{
    public const int CODE_NOT_REACHABLE = -1;
    public const int CODE_EMPTY_ANSWER = -2;
    public const int CODE_TRANSFER_FAILED = -3;

    /// <summary>The cap <see cref="MaxAnswerBytes"/> starts with: game answers are short JSON.</summary>
    public const long DEFAULT_MAX_ANSWER_BYTES = 1024 * 1024;

    /// <summary>Largest game server answer read; a longer one fails the call as a transfer failure.</summary>
    public static long MaxAnswerBytes { get; set; } = DEFAULT_MAX_ANSWER_BYTES;

    /// <summary>Starts one request; action gets (success, answer or failure object, id, message name, request JSON).</summary>
    public void SendShort(int id, string messageName, string json, bool isSilent, ReponseDelegate? action) =>
        c = StartRoutine(Request(new NetInfo(id, messageName, json), isSilent, action));

    public void ReSend(NetInfo resendInfo, bool isSilent, ReponseDelegate? action) =>
        SendShort(resendInfo.id, resendInfo.messageName, resendInfo.json, isSilent, action);

    /// <summary>Sends a request given in its record's JSON form.</summary>
    public void ReSend(string resendJson, bool isSilent, ReponseDelegate? action) =>
        ReSend(NetInfo.FromJson(resendJson), isSilent, action);

    /// <summary>Sends the last request again; the flag is passed on as isSilent.</summary>
    public void ReSend(bool isShowWaiting, ReponseDelegate? action) => ReSend(info, isShowWaiting, action);

    IEnumerator Request(NetInfo request, bool isSilent, ReponseDelegate? action)
    {
        var indicator = isSilent ? null : UIComUtilNetIndicator.Instance;
        indicator?.Wait(true);
        info = request;
        int generation = LuaGeneration;
        if (!is_active())
        {
            AnalyticsTools.Instance.Track("init_notnet");
            indicator?.Wait(false);
            Fail(request, CODE_NOT_REACHABLE, "当前无网络", action, generation);
            yield break;
        }
        bool encrypt = GameConst.IsNetEncrypt;
        long time = TimeUtil.time;
        string url = encrypt
            ? string.Format(CultureInfo.InvariantCulture, "{0}{1}.api?_t={2}", ServerUrl, request.messageName, time)
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}.api", ServerUrl, request.messageName);
        string data = encrypt ? EncryptByTime(request.json, time) : request.json;
        Util.LogFormat("GameNet CallServerMessageIE:{0}", url);
        // the engine's requests read local files for addresses without a scheme: only http(s) goes out
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            indicator?.Wait(false);
            Util.LogError("请求失败：the server address is not an http or https address: " + url);
            Fail(request, CODE_TRANSFER_FAILED, "no server address", action, generation);
            yield break;
        }

        using var web = WebRequest.PostForm(url, [new("data", data)]);
        web.Timeout = timeout;
        web.RedirectLimit = 0;
        web.MaxBodyBytes = MaxAnswerBytes;
        web.ContentType = "application/json;charset=utf-8";
        requestList.Add(web);
        yield return web.Send();

        requestList.Remove(web);
        info = request;
        indicator?.Wait(false);
        if (web.Result != WebRequestResult.Success)
        {
            Util.LogError($"{web.Error} {ServerUrl}{request.messageName}");
            Util.LogError("请求失败：" + web.Error);
            Fail(request, CODE_TRANSFER_FAILED, web.Error, action, generation);
            yield break;
        }
        var body = web.Text;
        if (body.Length == 0)
        {
            Util.LogFormat("请求到空数据,id={0},message={1}", request.id, request.messageName);
            Fail(request, CODE_EMPTY_ANSWER, "请求到空数据", action, generation);
            yield break;
        }
        string answer;
        try { answer = encrypt ? DecryptByTime(body, time) : UrlEscape.Unescape(body); }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            // an answer that does not decipher is a failed transfer, so the caller can offer a retry
            Util.LogError($"answer to {request.messageName} does not decipher with the key of its time: {e.Message}");
            Fail(request, CODE_TRANSFER_FAILED, "answer does not decipher", action, generation);
            yield break;
        }
        if (action != null)
        {
            if (!Stale(action, generation, request)) action(true, answer, request.id, request.messageName, request.json);
        }
        else _AccptShortNet?.Invoke(request.id, request.messageName, answer);
    }

    void Fail(NetInfo request, int code, string message, ReponseDelegate? action, int generation)
    {
        if (action != null)
        {
            if (Stale(action, generation, request)) return;
            var failure = new JsonObject { ["code"] = code, ["netErrMsg"] = message }.ToJsonString(JsonText.Compact);
            action(false, failure, request.id, request.messageName, request.json);
        }
        else if (LuaGeneration == generation) GameLua.Brocast(BROCASTTOLUA.NotReachable, request.id, info.ToJson());
        else Util.LogWarning($"request {request.messageName} outlived its Lua environment; broadcast {(int)BROCASTTOLUA.NotReachable} dropped");
    }

    /// <summary>A script callback whose Lua environment has closed since the request started is not called.</summary>
    static bool Stale(ReponseDelegate action, int generation, NetInfo request)
    {
        if (action.Target is not ScriptCallback || LuaGeneration == generation) return false;
        Util.LogWarning($"request {request.messageName} outlived its Lua environment; its callback is dropped");
        return true;
    }

    static int LuaGeneration => LuaEnv.Current?.Generation ?? 0;
}
