
namespace Client;

/// <summary>An identified record with a running flag and two completion callbacks.</summary>
public class ComBase
{
    public int id;
    public bool valid;
    public DelegateNull? null_action;
    public DelegateInt? id_action;

    public virtual void Callback()
    {
        null_action?.Invoke();
        id_action?.Invoke(id);
    }
}

/// <summary>A count-up clock's state: when it started, how long it has run, and a callback with that duration.</summary>
public class TimeComBase : ComBase
{
    /// <summary>The clock starts by itself when its component is activated.</summary>
    public bool auto;
    public float cur_time, start_time, end_time, duration_time, delta_time;
    /// <summary>Whole seconds are shown, rounded up.</summary>
    public bool round;
    public DelegateFloat? duration_action;

    public override void Callback()
    {
        duration_action?.Invoke(duration_time);
        base.Callback();
    }

    public void OnEnable()
    {
        if (!auto) return;
        valid = true;
        start_time = TimeUtil.ftime;
        duration_time = 0;
    }
}
