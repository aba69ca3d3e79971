using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The chat SDK's native side: scripts send JSON requests through <see cref="Send"/> and receive every
/// JSON answer and message through <see cref="lua_function"/>. On a phone the SDK is the Java class
/// <see cref="AndroidJavaClassName"/>; elsewhere it is the run's <see cref="IPlatformHost"/> (on the
/// desktop a stand-in that talks to the chat rooms of the game server in use). <see cref="IsInit"/> is set once the chat service answers
/// an "init" request with success.
/// </summary>
public sealed class ChatSDK : SingleMono<ChatSDK>
{
    public const string AndroidJavaClassName = "com.unity3d.player.JavaUtil";

    public bool IsInit;
    public DelegateString? lua_function;

    /// <summary>Hands a request to the SDK and returns its immediate answer; "" in review mode, for an empty text or without a platform host.</summary>
    public string Send(string? json)
    {
        if (GameConst.IsAudit || string.IsNullOrEmpty(json)) return "";
        return PlatformHost.For("chat")?.ChatCall(json) ?? "";
    }

    /// <summary>An answer or message of the SDK: passed to the scripts' function when set.</summary>
    public void CallBack(string? json)
    {
        if (string.IsNullOrEmpty(json)) return;
        if (!IsInit && InitAnswered(json)) IsInit = true;
        lua_function?.Invoke(json);
    }

    static bool InitAnswered(string json)
    {
        try
        {
            var answer = SdkAnswer.Parse(json);
            return answer["OP"] is JsonValue op && op.TryGetValue(out string? name) && name == "init"
                && answer["isSuccess"] is JsonValue ok && ok.TryGetValue(out bool success) && success;
        }
        catch (JsonException) { return false; }
    }
}
