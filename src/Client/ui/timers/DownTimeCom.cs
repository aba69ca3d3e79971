using System.Globalization;

namespace Client;

/// <summary>
/// A countdown text: shows the time left until its end (wall-clock milliseconds) through a format of
/// hours {0}, minutes {1} and seconds {2}, optionally inside a head text, each frame; drives an optional
/// progress part and starts an optional shake part in the last seconds; calls the completion callbacks
/// once when it reaches 0.
/// </summary>
public class DownTimeCom : BaseCom
{
    public UIText? text;
    /// <summary>Milliseconds left.</summary>
    public long down_time;
    /// <summary>Whole seconds left, as last shown.</summary>
    public long cache_down_time;
    /// <summary>Unix milliseconds at which the countdown ends.</summary>
    public long end_time;
    /// <summary>Kept for scripts that set it; the countdown does not call it.</summary>
    public DelegateInt? fun;
    public string format = "{0}:{1}:{2}";
    /// <summary>Called each frame with the whole seconds left.</summary>
    public DelegateLong? LCallBcak;
    /// <summary>A format the time string goes into as {0}; empty for the time string alone.</summary>
    public string head = "";
    public ProgressBarPart progressBar = new();
    /// <summary>Seconds left at which the shake part starts.</summary>
    public float rock_time = 3;
    public RockPart rockPart = new();

    /// <summary>Starts a countdown of time seconds from now.</summary>
    public void Run(long time)
    {
        valid = false;
        down_time = time * 1000;
        end_time = TimeUtil.mstime + down_time;
        text ??= GetComponent<UIText>();
        if (text == null)
        {
            Util.LogError("没有倒计时组件:" + Node.FullPath);
            return;
        }
        valid = !string.IsNullOrEmpty(format);
    }

    /// <summary>Starts a countdown of time seconds whose progress part runs from time toward max.</summary>
    public void Init(long time, long max)
    {
        if (rockPart.valid) rockPart.Stop();
        Run(time);
        if (progressBar.valid) progressBar.Init(time * 1000, max * 1000);
    }

    protected override void OnFrame()
    {
        if (!valid || text == null || string.IsNullOrEmpty(format)) return;
        down_time = Math.Max(0, end_time - TimeUtil.mstime);
        cache_down_time = down_time / 1000;
        var time = TimeUtil.GetDownTime(cache_down_time, format);
        text.Text = string.IsNullOrEmpty(head) ? time : string.Format(CultureInfo.InvariantCulture, head, time);
        if (progressBar.valid) progressBar.UpdateValue(down_time);
        if (rockPart.valid && !rockPart.is_run && rock_time >= cache_down_time) rockPart.Run();
        LCallBcak?.Invoke(cache_down_time);
        if (down_time > 0) return;
        valid = false;
        if (rockPart.valid) rockPart.Stop();
        CallBack();
    }

    protected override void OnDeactivate()
    {
        if (rockPart.valid) rockPart.Stop();
    }
}
