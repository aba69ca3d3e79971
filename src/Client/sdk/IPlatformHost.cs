namespace Client;

/// <summary>
/// The platform's side of the SDK bridges, set once by <see cref="ClientSetup.Install"/> and reached
/// through <see cref="PlatformHost.Current"/>. <see cref="Call"/> is the platform SDK's host object: it
/// takes the bridge's calls by method name (initSDK, login, logout, buy, UpdateCheckVerion, SDKCallJson
/// with the game's exit request, ...) and answers on a later frame through the answer methods of
/// <see cref="QorinSDK"/>. <see cref="ChatCall"/> is the chat SDK's: it takes one JSON request, answers
/// it at once, and later through <see cref="ChatSDK.CallBack"/>. On a phone both are the device SDK's
/// Java classes; the desktop executable sets its stand-ins.
/// </summary>
public interface IPlatformHost
{
    /// <summary>One call of the platform SDK, by its method name.</summary>
    void Call(string method, params string[] args);

    /// <summary>One request to the chat SDK; its immediate answer.</summary>
    string ChatCall(string json);
}

/// <summary>The platform host of the run, as <see cref="ClientSetup.Install"/> set it; none: the bridges send nothing and say so.</summary>
public static class PlatformHost
{
    public static IPlatformHost? Current { get; internal set; }

    /// <summary>The host, or null with a warning naming what was not sent.</summary>
    internal static IPlatformHost? For(string what)
    {
        if (Current == null) Util.LogWarning($"platform SDK: no platform host is set: '{what}' is not sent");
        return Current;
    }
}
