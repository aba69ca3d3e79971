/*
 * Steps a headless loop by hand to check timers with a limited and an unlimited number of runs,
 * cancelled singly or all at once.
 */
namespace Engine.Tests.Timing;

public class TimerTests
{
    [Fact]
    public void Timers_repeat_on_scaled_time_and_cancel()
    {
        using var host = new HeadlessHost();
        var calls = new List<float>();
        var h = host.Loop.Timers.In(0.5f, () => calls.Add(host.Loop.Time.Time), iterations: 3);
        // Repeats without end, but is cancelled after 0.1 seconds, before its first call at 0.25.
        var other = host.Loop.Timers.In(0.25f, () => calls.Add(-1), iterations: -1);
        host.Step(0.1f);
        other.Cancel();
        host.Run(2f, 0.1f);
        Assert.Equal(3, calls.Count);
        Assert.Equal(new[] { 0.5f, 1.0f, 1.5f }, calls.Select(t => MathF.Round(t, 2)));
        Assert.False(h.IsActive);
        host.Loop.Timers.In(0.1f, () => calls.Add(9), iterations: -1);
        host.Loop.Timers.DestroyAll();
        host.Run(1f, 0.1f);
        Assert.Equal(3, calls.Count);
    }
}
