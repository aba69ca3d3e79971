using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// The twelve operations events. This variant serves platforms without an operations host (the
/// desktop): each event writes its name to the log and to the operations record.
/// </summary>
public class OpsBush
{
    public virtual void OnGameInitEvent() => Raise("OnGameInitEvent");
    public virtual void OnBeforeLoadingEvent() => Raise("OnBeforeLoadingEvent");
    public virtual void OnAfterLoadingEvent() => Raise("OnAfterLoadingEvent");
    public virtual void OnBeforeSpashLogoEvent() => Raise("OnBeforeSpashLogoEvent");
    public virtual void OnAfterSpashLogoEvent() => Raise("OnAfterSpashLogoEvent");
    public virtual void OnBeforeSDKInitEvent() => Raise("OnBeforeSDKInitEvent");
    public virtual void OnAfterSDKInitEvent() => Raise("OnAfterSDKInitEvent");
    public virtual void OnBeforeSDKRegistEvent() => Raise("OnBeforeSDKRegistEvent");
    public virtual void OnAfterSDKRegistEvent() => Raise("OnAfterSDKRegistEvent");
    public virtual void OnGameCreatRoleEvent() => Raise("OnGameCreatRoleEvent");
    public virtual void OnGameUIShowEvent() => Raise("OnGameUIShowEvent");
    public virtual void OnGameRechargeEvent() => Raise("OnGameRechargeEvent");

    /// <summary>Logs the event's name; the platform-neutral variant also records it.</summary>
    protected virtual void Raise(string name)
    {
        Util.Log(name);
        SdkRecord.Append(SdkRecord.OPERATIONS, name);
    }
}

/// <summary>Android: the events are only logged.</summary>
public class OpsBush_Android : OpsBush
{
    protected override void Raise(string name) => Util.Log(name);
}

/// <summary>iOS: each event goes to the host through <see cref="CallOC"/>.</summary>
public class OpsBush_iOS : OpsBush
{
    public void CallOC(string eventName) => Util.Log("OpsBushUnityCallObjCRString:" + eventName);

    protected override void Raise(string name) => CallOC(name);
}

/// <summary>Picks the operations-event variant of the platform on first use.</summary>
public static class OpsBushManager
{
    public static OpsBush? ret;

    public static OpsBush Get() => ret ??= Util.isAndroid ? new OpsBush_Android() : Util.isIOS ? new OpsBush_iOS() : new OpsBush();
}
