namespace Client.Desktop;

/// <summary>
/// The platform host of a desktop run: the platform SDK's stand-in (<see cref="QorinSdkHost"/>, with its
/// login, purchase and exit pages) and the chat SDK's (<see cref="ChatRoomHost"/>, over the chat rooms of
/// the game server in use), whose answers go to the chat bridge.
/// </summary>
public sealed class DesktopPlatformHost : IPlatformHost
{
    public QorinSdkHost Sdk { get; } = new();

    public ChatRoomHost Chat { get; } = new(json => ChatSDK.Instance.CallBack(json));

    public void Call(string method, params string[] args) => Sdk.Call(method, args);

    public string ChatCall(string json) => Chat.UnityCallRString(json);
}
