using System.Globalization;

namespace Client;

/// <summary>
/// A coarse countdown to a Unix time in seconds, updated once a second: the two largest units that
/// matter (days and hours, hours and minutes, or minutes and seconds) with their unit words.
/// </summary>
public class DownTimeCom1 : BaseCom
{
    public static string dd = "d", hh = "h", mm = "m", ss = "s";
    /// <summary>Ticks per second.</summary>
    public const long tr = 10000000;

    /// <summary>Seconds added to every end time.</summary>
    public long safe_time;
    public UIText? text;
    /// <summary>Unix seconds at which the countdown ends.</summary>
    public long end_time;
    public string format = "{0}{1}  {2}{3}";
    /// <summary>Frame time of the next update.</summary>
    public float next_update_time;

    /// <summary>The unit words of the scripts' language (<see cref="TimeUtil"/>).</summary>
    public static void InitSz()
    {
        dd = TimeUtil.sz_dd1;
        hh = TimeUtil.sz_h;
        mm = TimeUtil.sz_m;
        ss = TimeUtil.sz_s;
    }

    public void SetEndTime(long time)
    {
        valid = true;
        end_time = time + safe_time;
        next_update_time = 0;
    }

    /// <summary>The text for seconds left (none below 0: an end already passed shows zero).</summary>
    public string Format(long remaining)
    {
        remaining = Math.Max(0, remaining);
        long days = 0, hours = 0;
        if (remaining > 86399) { days = remaining / 86400; remaining %= 86400; }
        if (remaining >= 3600) { hours = remaining / 3600; remaining %= 3600; }
        long minutes = remaining / 60, seconds = remaining % 60;
        var inv = CultureInfo.InvariantCulture;
        if (days > 0) return string.Format(inv, format, days, dd, hours, hh);
        if (hours > 0) return string.Format(inv, format, hours, hh, minutes, mm);
        return string.Format(inv, format, minutes, mm, seconds, ss);
    }

    protected override void OnActivate()
    {
        if (use_enable) valid = true;
    }

    protected override void OnDeactivate()
    {
        if (use_disable) valid = false;
    }

    protected override void OnFrame()
    {
        if (!valid) return;
        float now = TimeUtil.ftime;
        if (now < next_update_time) return;
        next_update_time = now + 1;
        if (text != null) text.Text = Format(end_time - TimeUtil.time);
        if (TimeUtil.time < end_time) return;
        valid = false;
        CallBack();
    }
}
