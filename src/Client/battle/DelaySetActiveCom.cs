using System.Collections;

namespace Client;

/// <summary>One switch of <see cref="DelaySetActiveCom"/>, set in the effect's template.</summary>
public sealed class DelaySetActiveParam
{
    /// <summary>Seconds after activation.</summary>
    public float time;
    public SceneObject? taget;
    /// <summary>State to set.</summary>
    public bool active;
    /// <summary>Whether deactivating the component puts <see cref="init_active"/> back on the target.</summary>
    public bool need_init;
    public bool init_active;
}

/// <summary>
/// Switches scene objects of an effect on or off at set times after it is activated, one task per
/// switch; deactivating it restores the targets that ask for it and stops the switches still waiting.
/// </summary>
public sealed class DelaySetActiveCom : Component
{
    public List<DelaySetActiveParam> list = new();

    protected override void OnActivate()
    {
        foreach (var p in list) StartRoutine(Switch(p));
    }

    static IEnumerator Switch(DelaySetActiveParam p)
    {
        yield return new WaitSeconds(p.time);
        if (SceneObject.IsAlive(p.taget)) p.taget!.SetActive(p.active);
    }

    protected override void OnDeactivate()
    {
        foreach (var p in list)
            if (p.need_init && SceneObject.IsAlive(p.taget)) p.taget!.SetActive(p.init_active);
        // the engine stops this component's tasks as it deactivates
    }
}
