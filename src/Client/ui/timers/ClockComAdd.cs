using System.Globalization;

namespace Client;

/// <summary>A count-up clock: the seconds since it started, through a localised format, each frame while it runs.</summary>
public class ClockComAdd : Component
{
    public TimeComBase tcb = new();
    public LanguageComBase lcb = new();
    public float cur_time;

    protected override void OnCreate()
    {
        lcb.text ??= GetComponent<UIText>();
        lcb.Awake();
    }

    protected override void OnActivate() => tcb.OnEnable();

    protected override void OnFrame()
    {
        if (!tcb.valid) return;
        tcb.duration_time = TimeUtil.ftime - tcb.start_time;
        cur_time = tcb.round ? MathF.Ceiling(tcb.duration_time) : tcb.duration_time;
        lcb.UpdateContent(cur_time.ToString(CultureInfo.InvariantCulture));
    }
}
