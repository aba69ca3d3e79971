namespace Client;

/// <summary>Android: the events are only logged.</summary>
public class OpsBush_Android : OpsBush
{
    protected override void Raise(string name) => Util.Log(name);
}
