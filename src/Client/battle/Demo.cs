using System.Globalization;

namespace Client;

/// <summary>
/// The effect timing demo: plays the hero's attack or ultimate and replays the effect root
/// <see cref="delayfx"/> seconds later, with a timer to measure by and a timing effect restarted with it.
/// </summary>
public sealed class Demo : Component
{
    public SkeletonRenderer? model;
    /// <summary>The effect replayed after the animation starts.</summary>
    public SceneObject? fx_root;
    /// <summary>The timing effect restarted with the timer.</summary>
    public SceneObject? fx_time;
    public UIText? tx_time;
    /// <summary>Seconds from the animation's start to the effect's replay.</summary>
    public float delayfx;

    /// <summary>Engine time the effect is replayed at; negative when none is scheduled.</summary>
    public float fx_at = -1;
    /// <summary>Engine time of the timer's last reset.</summary>
    public float timer_start;

    float Now => SceneObject.Loop.Time.Time;

    protected override void OnFirstFrame()
    {
        timer_start = Now;
        fx_root?.SetActive(false);
    }

    protected override void OnGui()
    {
        Gui.BeginVertical();
        if (Gui.Button("skill")) PlayWithEffect(BatConst.action_skill);
        if (Gui.Button("atk")) PlayWithEffect(BatConst.action_atk);
        if (Gui.Button("时间测试")) RestartTimer();
        Gui.Button("暂停"); // kept for the designers' layout; it does nothing
        Gui.EndVertical();
    }

    /// <summary>The animation once on track 0; the effect is replayed delayfx seconds from now.</summary>
    public void PlayWithEffect(string animation)
    {
        model?.AnimationState?.SetAnimation(0, animation, false);
        fx_at = Now + delayfx;
    }

    /// <summary>Restarts the timing effect and the timer.</summary>
    public void RestartTimer()
    {
        Restart(fx_time);
        timer_start = Now;
    }

    protected override void OnFrame()
    {
        if (tx_time != null) tx_time.Text = (Now - timer_start).ToString("0.00", CultureInfo.InvariantCulture);
        if (fx_at < 0 || Now < fx_at) return;
        Restart(fx_root);
        fx_at = -1;
    }

    static void Restart(SceneObject? o)
    {
        if (o == null) return;
        o.SetActive(false);
        o.SetActive(true);
    }
}
