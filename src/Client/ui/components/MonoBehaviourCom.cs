using System.Collections;
using System.Numerics;

namespace Client;

/// <summary>One callback per moment of a component's life, each called when set.</summary>
public class MonoBehaviourParam
{
    public bool valid = true;
    public DelegateNull? awake_action, start_action, enable_action, disable_action, update_action, destroy_action;

    public virtual void Awake() => awake_action?.Invoke();
    public virtual void Start() => start_action?.Invoke();
    public virtual void OnEnable() => enable_action?.Invoke();
    public virtual void OnDisable() => disable_action?.Invoke();
    public virtual void Update() => update_action?.Invoke();
    public virtual void OnDestroy() => destroy_action?.Invoke();
}

/// <summary>Lets scripts attach functions to the life of a scene object.</summary>
public class MonoBehaviourCom : BaseCom
{
    public MonoBehaviourParam MBParam = new();

    protected override void OnCreate() => MBParam.Awake();
    protected override void OnFirstFrame() => MBParam.Start();
    protected override void OnActivate() => MBParam.OnEnable();
    protected override void OnDeactivate() => MBParam.OnDisable();
    protected override void OnFrame() => MBParam.Update();
    protected override void OnDestroyed() => MBParam.OnDestroy();
}

/// <summary>Sets a scene object's activity when enabled, and back when disabled.</summary>
public class SetActiveComParam : MonoBehaviourParam
{
    public SceneObject? taget;
    public float delay_time;
    public bool delay_active;
    public bool need_init = true;
    public bool init_active;

    public override void OnEnable()
    {
        if (valid && taget != null) taget.SetActive(delay_active);
        base.OnEnable();
    }

    public override void OnDisable()
    {
        if (valid && taget != null && need_init) taget.SetActive(init_active);
        base.OnDisable();
    }
}

/// <summary>Moves node A to node B when enabled, and A back to its start when disabled.</summary>
public class MoveTargetParam : MonoBehaviourParam
{
    public Node? A, B;
    public float delay_time, duration;
    public EaseCurve ease = EaseCurve.QuadOut;
    public bool need_init = true;
    public Vector3 init_pos;
    public bool is_ui = true;
    public Tween tweener;

    public override void OnEnable()
    {
        tweener.Cancel();
        if (valid && A != null && B != null) tweener = Tweens.MoveWorld(A, B.Position, duration).Eased(ease);
        base.OnEnable();
    }

    public override void OnDisable()
    {
        tweener.Cancel();
        if (valid && A != null && need_init)
        {
            if (is_ui && A is UINode ui) ui.AnchoredPosition = new Vector2(init_pos.X, init_pos.Y);
            else A.LocalPosition = init_pos;
        }
        base.OnDisable();
    }
}

/// <summary>
/// Enables its entries when activated, each after its delay (a delay of 0 at once), and disables them
/// when deactivated: entries that restore on their own, or all of them (<see cref="disable_all"/>).
/// </summary>
public abstract class DelayedParamsBase<T> : BaseCom where T : MonoBehaviourParam
{
    public List<T> list = new();

    protected abstract float DelayOf(T entry);
    protected abstract bool disable_all { get; }
    protected abstract bool Restores(T entry);

    protected override void OnActivate()
    {
        foreach (var entry in list)
        {
            if (DelayOf(entry) > 0) StartRoutine(EnableLater(entry));
            else entry.OnEnable();
        }
    }

    IEnumerator EnableLater(T entry)
    {
        yield return new WaitSeconds(DelayOf(entry));
        entry.OnEnable();
    }

    protected override void OnDeactivate()
    {
        foreach (var entry in list)
            if (disable_all || Restores(entry)) entry.OnDisable();
    }
}

/// <summary>Sets the activity of objects after delays when activated, and restores it when deactivated.</summary>
public class SetActiveCom : DelayedParamsBase<SetActiveComParam>
{
    protected override float DelayOf(SetActiveComParam entry) => entry.delay_time;
    protected override bool disable_all => false;
    protected override bool Restores(SetActiveComParam entry) => entry.need_init;
}

/// <summary>Moves nodes onto others after delays when activated, and back when deactivated.</summary>
public class MoveComList : DelayedParamsBase<MoveTargetParam>
{
    protected override float DelayOf(MoveTargetParam entry) => entry.delay_time;
    protected override bool disable_all => true;
    protected override bool Restores(MoveTargetParam entry) => true;
}

/// <summary>Calls its completion callbacks a delay after activation; deactivated first, it may call them then.</summary>
public class CallCom : BaseCom
{
    public float delay_time;
    /// <summary>Deactivation before the delay calls the callbacks at once.</summary>
    public bool disable_call;
    public bool has_call;

    protected override void OnActivate()
    {
        has_call = false;
        StartRoutine(CallLater());
    }

    IEnumerator CallLater()
    {
        yield return new WaitSeconds(delay_time);
        has_call = true;
        CallBack();
    }

    protected override void OnDeactivate()
    {
        if (has_call || !disable_call) return;
        has_call = true;
        CallBack();
    }
}

/// <summary>Hides its own scene object <see cref="hide_time"/> seconds after activation.</summary>
public class AutoHide : BaseCom
{
    public float time;
    public float hide_time = 1;

    protected override void OnActivate()
    {
        time = 0;
        valid = true;
    }

    protected override void OnFrame()
    {
        if (!valid) return;
        time += SceneObject.Loop.Time.DeltaTime;
        if (time >= hide_time) SceneObject.SetActive(false);
    }
}
