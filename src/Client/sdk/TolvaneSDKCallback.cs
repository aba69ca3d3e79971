namespace Client;

/// <summary>Codes of the SDK's account and payment calls and answers, as the scripts receive them with event 7.</summary>
public enum TolvaneSDKBACK
{
    SDK_Tolvane_CALL_INIT = 300001,
    SDK_Tolvane_CALL_LOGIN = 300002,
    SDK_Tolvane_BACK_LOGIN = 300003,
    SDK_Tolvane_CALL_LOGOUT = 300004,
    SDK_Tolvane_BACK_LOGOUT = 300005,
    SDK_Tolvane_CALL_BUY = 300006,
    SDK_Tolvane_BACK_BUY = 300007,
}

/// <summary>
/// Turns the SDK's login, logout and payment answers into broadcasts to the scripts: event 7 with the
/// answer's code and its text unchanged. It sits on the bridge's own object, where the SDK finds it by name.
/// </summary>
public sealed class TolvaneSDKCallback : Component
{
    public void onLogin(string msg) => Back(TolvaneSDKBACK.SDK_Tolvane_BACK_LOGIN, msg);

    public void onLogout(string msg)
    {
        Util.LogError("TolvaneSDKCallback: the logout answer reached the native side");
        Back(TolvaneSDKBACK.SDK_Tolvane_BACK_LOGOUT, msg);
    }

    public void onBuy(string msg) => Back(TolvaneSDKBACK.SDK_Tolvane_BACK_BUY, msg);

    static void Back(TolvaneSDKBACK code, string msg) => GameLua.Brocast(BROCASTTOLUA.TolvaneSDK_BACK, (int)code, msg);
}
