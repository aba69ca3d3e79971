using System.Globalization;

namespace Client;

/// <summary>Wall-clock and engine time, countdown splitting and the elapsed-time test.</summary>
public static class TimeUtil
{
    /// <summary>Date and time unit words, set by scripts.</summary>
    public static string sz_yy = "", sz_mm = "", sz_dd = "", sz_dd1 = "", sz_h = "", sz_m = "", sz_s = "";

    /// <summary>Where wall-clock time comes from (the process's one <see cref="WallClock"/>); the system clock unless replaced.</summary>
    public static TimeProvider Clock { get => WallClock.Provider; set => WallClock.Provider = value; }

    /// <summary>Unix time in whole seconds.</summary>
    public static long time => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Unix time in whole milliseconds.</summary>
    public static long mstime => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Engine seconds since the application started.</summary>
    public static float ftime => EngineLoop.Current.Time.Time;

    public static void GetDownTime(uint time, out uint h, out uint m, out uint s)
    {
        h = time / 3600;
        m = time % 3600 / 60;
        s = time - 60 * m - 3600 * h;
    }

    /// <summary>Formats hours {0}, minutes {1} and seconds {2} of a countdown.</summary>
    public static string GetDownTime(long time, string format) =>
        string.Format(CultureInfo.InvariantCulture, format, time / 3600, time % 3600 / 60, time % 3600 % 60);

    public static DelayEventParam? DelayEvent(float time, Callback<int>? call, bool use_first, int times) =>
        TimeHelper.Instance.DelayEvent(time, call, use_first, times);

    /// <summary>True when more than the given seconds have passed since t (local time).</summary>
    public static bool IsInTimeByDateTime(DateTime t, int second) =>
        Clock.GetLocalNow().DateTime.Ticks - second * TimeSpan.TicksPerSecond > t.Ticks;
}
