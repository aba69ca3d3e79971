
namespace Client.DelayTimers;

/// <summary>One switch of <see cref="DelaySetActiveCom"/>: set target active or inactive some seconds after activation.</summary>
public sealed class DelaySetActiveParam
{
    /// <summary>Still pending in the current activation.</summary>
    public bool is_use;
    /// <summary>The target's own active state when the component was created.</summary>
    public bool init_active;
    /// <summary>Seconds after activation.</summary>
    public float time;
    public SceneObject? target;
    /// <summary>State to set.</summary>
    public bool active;
}

/// <summary>
/// Switches scene objects on or off at set times after it is activated; deactivating it gives every
/// target back the state it had when the component was created.
/// </summary>
public sealed class DelaySetActiveCom : Component
{
    /// <summary>Multiplier of the elapsed time for every such component.</summary>
    public static float speed = 1f;

    public List<DelaySetActiveParam> list = new();
    public float cur_time;
    public float check_time;
    public bool all_finish;

    protected override void OnCreate()
    {
        foreach (var p in list)
            if (p.target != null) p.init_active = p.target.ActiveSelf;
    }

    protected override void OnActivate()
    {
        cur_time = 0;
        all_finish = false;
        foreach (var p in list) p.is_use = true;
    }

    protected override void OnFrame()
    {
        if (all_finish) return;
        cur_time += SceneObject.Loop.Time.DeltaTime;
        check_time = cur_time * speed;
        all_finish = true;
        foreach (var p in list)
        {
            if (!p.is_use) continue;
            all_finish = false;
            if (p.time > check_time) continue;
            p.is_use = false;
            p.target?.SetActive(p.active);
        }
    }

    protected override void OnDeactivate()
    {
        foreach (var p in list)
            if (SceneObject.IsAlive(p.target)) p.target!.SetActive(p.init_active);
    }
}
