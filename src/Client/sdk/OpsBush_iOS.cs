namespace Client;

/// <summary>iOS: each event goes to the host through <see cref="CallOC"/>.</summary>
public class OpsBush_iOS : OpsBush
{
    public void CallOC(string eventName) => Util.Log("OpsBushUnityCallObjCRString:" + eventName);

    protected override void Raise(string name) => CallOC(name);
}
