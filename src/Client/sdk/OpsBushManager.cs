namespace Client;

/// <summary>Picks the operations-event variant of the platform on first use.</summary>
public static class OpsBushManager
{
    public static OpsBush? ret;

    public static OpsBush Get() => ret ??= Util.isAndroid ? new OpsBush_Android() : Util.isIOS ? new OpsBush_iOS() : new OpsBush();
}
