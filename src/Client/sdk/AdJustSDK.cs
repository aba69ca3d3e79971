using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The attribution SDK: started with the app token of the server entry in use, tracks events by
/// token, reads the device and advertising ids. On the desktop the SDK is a stand-in that writes
/// each call to the attribution record (never the token itself) and answers the advertising id a
/// frame later.
/// </summary>
public sealed class AdJustSDK : SingleMono<AdJustSDK>
{
    public string googleAdid = "";
    public string adid = "";
    public string idfa = "";
    public bool IsInit;

    public static void Init()
    {
        if (!GameConst.IsUseAdjust)
        {
            Util.Log("AdJustSDK not support");
            return;
        }
        Util.Log("AdJustSDK Start:");
        bool sandbox = GameConst.UseLog;
        SdkRecord.Append(SdkRecord.ATTRIBUTION, "start", new JsonObject
        {
            ["hasToken"] = GameConst.AdjustToken.Length > 0,
            ["environment"] = sandbox ? "sandbox" : "production",
            ["logLevel"] = sandbox ? "verbose" : "suppress",
            ["deferredDeepLinks"] = true,
        });
        Instance.IsInit = true;
    }

    public void normalEvent(string key)
    {
        if (!GameConst.IsUseAdjust) return;
        SdkRecord.Append(SdkRecord.ATTRIBUTION, "trackEvent", new JsonObject { ["token"] = key });
    }

    public void SetAdjust()
    {
        if (!GameConst.IsUseAdjust) return;
        adid = Util.GetDeviceUniqueIdentifier();
        idfa = "";
        SdkRecord.Append(SdkRecord.ATTRIBUTION, "getIds");
        Engine.EngineLoop.Current.MainThread.Post(() => googleAdid = "desktop-" + adid);
    }
}
