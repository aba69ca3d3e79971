namespace Client;

/// <summary>
/// A behaviour placed in a state of a mesh hero's state machine: when the machine leaves the state it
/// reports that state (its name and loop flag) to the <see cref="BatHeroModelCom"/> of the animated
/// object, which it looks up on first use.
/// </summary>
public sealed class ModelStateExitHandle
{
    public BatHeroModelCom? _BatHeroModelCom;
    public bool initialized;
    readonly StateMachine machine;

    public ModelStateExitHandle(StateMachine machine, MachineState state)
    {
        ArgumentNullException.ThrowIfNull(machine);
        ArgumentNullException.ThrowIfNull(state);
        this.machine = machine;
        state.Exited += OnStateExit;
    }

    /// <summary>A handle in every state of every layer the machine has now.</summary>
    public static void PlaceIn(StateMachine machine)
    {
        foreach (var layer in machine.Layers)
            foreach (var state in layer.States) _ = new ModelStateExitHandle(machine, state);
    }

    public void OnStateExit(MachineState state)
    {
        // looked up once; again only while none has been found (the model may be set up after the machine)
        if (!initialized || !Component.IsAlive(_BatHeroModelCom))
        {
            _BatHeroModelCom = Component.IsAlive(machine) ? machine.GetComponent<BatHeroModelCom>() : null;
            initialized = _BatHeroModelCom != null;
        }
        _BatHeroModelCom?.HandleEven(state.Loop, state.Name);
    }
}
