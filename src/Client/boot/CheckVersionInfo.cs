using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>The answer to "version/check" as native code and the scripts read it.</summary>
public sealed class CheckVersionInfo
{
    /// <summary>Answer code, read by scripts.</summary>
    public int code;
    /// <summary>Review mode.</summary>
    public bool audit;
    /// <summary>Review-mode server address.</summary>
    public string? auditApi;
    /// <summary>Test flag, read by scripts.</summary>
    public bool testFlag;
    /// <summary>Resource version the server offers.</summary>
    public int resversion;
    /// <summary>Update location; not empty means an update is to be made.</summary>
    public string? resPath;
    /// <summary>Chat SDK app id ("chatAppId").</summary>
    public string? SDKAppID;
    /// <summary>The answer arrived and was applied.</summary>
    public bool is_check_success;
    /// <summary>Failure type, set only by a failure report.</summary>
    public int etype;
    /// <summary>Error text ("errMsg").</summary>
    public string? error_content = "";
    /// <summary><see cref="resPath"/> is not empty.</summary>
    public bool need_hot;
    /// <summary>Requests are to be enciphered.</summary>
    public bool aes;
    /// <summary>Address to send the user to ("url"), read by scripts.</summary>
    public string? JumpUrl = "";

    public void Log() => Util.LogFormat("audit = {0}\ntestFlag = {1}\nresversion = {2}\nresPath = {3}\nchatAppId = {4}\n",
        audit, testFlag, resversion, resPath, SDKAppID);

    /// <summary>
    /// The answer's members; an absent number reads as 0 and an absent text as none. A text that is not
    /// a JSON object, or a member of the wrong kind, fails with <see cref="JsonException"/>.
    /// </summary>
    public static CheckVersionInfo Parse(string json)
    {
        var root = JsonText.ParseOutside(json) as JsonObject ?? throw new JsonException("the version answer is not a JSON object");
        var resPath = Text(root, "resPath");
        return new CheckVersionInfo
        {
            code = Number(root, "code"),
            audit = Number(root, "audit") == 1,
            auditApi = Text(root, "auditApi"),
            testFlag = Number(root, "testFlag") == 1,
            resversion = Number(root, "resversion"),
            resPath = resPath,
            SDKAppID = Text(root, "chatAppId"),
            error_content = Text(root, "errMsg"),
            need_hot = !string.IsNullOrEmpty(resPath),
            aes = Number(root, "aes") == 1,
            JumpUrl = Text(root, "url"),
        };
    }

    static int Number(JsonObject root, string name) => root[name] switch
    {
        null => 0,
        JsonValue v when v.TryGetValue(out int n) => n,
        var other => throw new JsonException($"version answer member \"{name}\" is {other.GetValueKind()}, not a whole number"),
    };

    static string? Text(JsonObject root, string name) => root[name] switch
    {
        null => null,
        JsonValue v when v.TryGetValue(out string? s) => s,
        var other => throw new JsonException($"version answer member \"{name}\" is {other.GetValueKind()}, not a text"),
    };
}
