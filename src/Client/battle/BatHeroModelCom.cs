namespace Client;

/// <summary>
/// Sits on a mesh hero's animated object so the animation system can reach the hero's model: the
/// machine's clip events and the states it leaves (reported by <see cref="ModelStateExitHandle"/>)
/// go on to <see cref="_BatHeroModel"/>.
/// </summary>
public sealed class BatHeroModelCom : Component
{
    public BatHeroModel? _BatHeroModel;
    StateMachine? machine;

    protected override void OnCreate()
    {
        machine = GetComponent<StateMachine>();
        if (machine != null) machine.ClipEvent += OnClipEvent;
    }

    protected override void OnDestroyed()
    {
        if (machine != null) machine.ClipEvent -= OnClipEvent;
        machine = null;
        _BatHeroModel = null;
    }

    void OnClipEvent(MachineLayer layer, ClipEvent e) => HandleEven(e);

    public void HandleEven(ClipEvent e) => _BatHeroModel?.HandleEven(e);

    /// <summary>The machine left the state state_name, a looping one or not.</summary>
    public void HandleEven(bool loop, string state_name) => _BatHeroModel?.HandleEvenEnd(loop, state_name);
}
