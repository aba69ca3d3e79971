namespace Client.DelayTimers;

/// <summary>
/// On an effect's root node only: how many seconds after the effect is shown its root is activated.
/// The effect preview waits it out; the authoring check reports it anywhere else in the effect.
/// </summary>
public sealed class DelayShowCom : Component
{
    public float time;
}
