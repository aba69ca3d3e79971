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
