/*
 * Pins down TimeUtil's clock reading, countdown splitting and elapsed-time check. Tests that need
 * the present time put a FixedClock into the static TimeUtil.Clock, so results depend on neither
 * the day nor the machine. The class holds a ClientState for the length of each test and disposes
 * it afterwards.
 */
namespace Client.Tests.common;

public sealed class TimeUtilTests : IDisposable
{
    readonly IDisposable state = ClientState.Fresh();
    public void Dispose() => state.Dispose();

    sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>
    /// The read is passed as a function because it must run after the clock is replaced. A value
    /// computed by the caller would come from the earlier clock.
    /// </summary>
    static T WithClock<T>(DateTimeOffset now, Func<T> read)
    {
        TimeUtil.Clock = new FixedClock(now);
        return read();
    }

    /// <summary>
    /// Fractions are cut, not rounded: 1.999 seconds is 1 second but 1999 milliseconds. The last
    /// row is midnight UTC written with an eight hour offset.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:01Z", 1L, 1000L)]
    [InlineData("1970-01-01T00:00:01.999Z", 1L, 1999L)]
    [InlineData("2026-12-23T08:00:00+08:00", 1797984000L, 1797984000000L)]
    public void Unix_time_counts_whole_seconds_and_milliseconds(string now, long seconds, long milliseconds)
    {
        var at = DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(seconds, WithClock(at, () => TimeUtil.time));
        Assert.Equal(milliseconds, WithClock(at, () => TimeUtil.mstime));
    }

    /// <summary>
    /// Hours do not wrap at 24. The largest uint, 4294967295, is 1193046 hours with 1695 seconds
    /// left, which is 28 minutes and 15 seconds.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, 0u, 0u, "00:00:00")]
    [InlineData(3725u, 1u, 2u, 5u, "01:02:05")]
    [InlineData(86399u, 23u, 59u, 59u, "23:59:59")]
    [InlineData(uint.MaxValue, 1193046u, 28u, 15u, "1193046:28:15")]
    public void Countdowns_split_into_hours_minutes_and_seconds(uint time, uint h, uint m, uint s, string text)
    {
        TimeUtil.GetDownTime(time, out var hh, out var mm, out var ss);
        Assert.Equal((h, m, s), (hh, mm, ss));
        Assert.Equal(text, TimeUtil.GetDownTime(time, "{0:00}:{1:00}:{2:00}"));
    }

    /// <summary>
    /// The limit itself does not count as passed: 300 seconds against 300 is false, 301 is true.
    /// </summary>
    [Theory]
    [InlineData(299, 300, false)]
    [InlineData(300, 300, false)]
    [InlineData(301, 300, true)]
    [InlineData(1, 0, true)]
    [InlineData(3600 * 24 * 365, int.MaxValue, false)]
    public void More_than_the_given_seconds_must_have_passed(int agoSeconds, int second, bool expected)
    {
        var now = new DateTimeOffset(2026, 12, 23, 8, 0, 0, TimeSpan.Zero);
        var t = now.UtcDateTime.AddSeconds(-agoSeconds);
        Assert.Equal(expected, WithClock(now, () => TimeUtil.IsInTimeByDateTime(t, second)));
    }
}
