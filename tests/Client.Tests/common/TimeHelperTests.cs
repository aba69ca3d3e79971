
/*
 * Drives TimeHelper, directly and through TimeUtil.DelayEvent, by stepping a HeadlessHost through
 * chosen frame lengths. Callbacks note their call number and the loop time, so a test can compare
 * the whole schedule at once. Steps of 0.25 and 0.5 are exact in binary, which lets the times be
 * compared without a tolerance.
 */
namespace Client.Tests.common;

public class TimeHelperTests
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so the list starts
    /// empty.
    /// </summary>
    readonly List<(int Call, float At)> calls = new();

    Callback<int> Record(HeadlessHost host) => n => calls.Add((n, host.Loop.Time.Time));

    [Fact]
    public void Calls_fall_on_a_fixed_grid_and_a_late_frame_makes_one_call()
    {
        using var host = new HeadlessHost();
        // Raises the cap on one frame's time so that the 2.5 second step below counts in full.
        host.Loop.Time.MaximumDeltaTime = 10f;
        TimeUtil.DelayEvent(1f, Record(host), false, 5);
        host.Run(1f, 0.25f);
        host.Step(2.5f); // 2 and 3 are both due by 3.5: one call only
        host.Step(0.25f);
        host.Step(0.25f);
        host.Run(3f, 0.25f);
        // The calls are due at 1, 2, 3 and 4. The long frame ends at 3.5 and makes the call due at
        // 2, the next frame makes the one due at 3, and the last falls on 4 again. A limit of 5
        // gives four calls.
        Assert.Equal(new[] { (1, 1f), (2, 3.5f), (3, 3.75f), (4, 4f) }, calls);
        Assert.Empty(TimeHelper.Instance.list);
    }

    [Fact]
    public void Use_first_calls_at_once_then_each_period()
    {
        using var host = new HeadlessHost();
        TimeHelper.Instance.DelayEvent(2f, Record(host), true, 3);
        host.Step(0.25f);
        host.Run(4f, 0.25f);
        // The second call comes at 2 and not 2.25, so the periods count from registration and not
        // from the first call.
        Assert.Equal(new[] { (1, 0.25f), (2, 2f) }, calls);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    public void The_run_limit_counts_one_more_than_the_calls_above_two(int times, int expectedCalls)
    {
        using var host = new HeadlessHost();
        TimeUtil.DelayEvent(0.5f, Record(host), false, times);
        // Ten seconds hold twenty periods of 0.5, so the limit ends the calls and not the time.
        // The rows follow max(1, times - 1): 5 gives 4, while 2, 0 and -1 give 1.
        host.Run(10f, 0.25f);
        Assert.Equal(Enumerable.Range(1, expectedCalls), calls.Select(c => c.Call));
    }

    [Fact]
    public void A_record_made_with_its_callback_repeats_one_period_apart()
    {
        using var host = new HeadlessHost();
        var d = new DelayEventParam(1f, Record(host)) { runTimes = 3 };
        TimeHelper.Instance.DelayEvent(d);
        host.Run(3f, 0.25f);
        Assert.Equal(new[] { (1, 1f), (2, 2f) }, calls);
    }

    [Fact]
    public void A_broken_record_never_calls_again_and_is_dropped()
    {
        using var host = new HeadlessHost();
        var d = TimeUtil.DelayEvent(0.5f, Record(host), true, 10)!;
        host.Step(0.25f);
        d.Break();
        Assert.False(d.valid);
        host.Step(0.25f);
        Assert.Empty(TimeHelper.Instance.list);
        host.Run(3f, 0.25f);
        Assert.Single(calls);
    }

    [Fact]
    public void Clearing_from_a_callback_ends_the_walk_and_later_records_join_the_next_step()
    {
        using var host = new HeadlessHost();
        var helper = TimeHelper.Instance;
        helper.DelayEvent(0.5f, n =>
        {
            calls.Add((1, host.Loop.Time.Time));
            helper.Clear();
            // Clear also drops the two records due in this same step, so calls 2 and 3 never come.
            // The new record has zero delay and still waits for the next step, at 0.75.
            helper.DelayEvent(0f, _ => calls.Add((9, host.Loop.Time.Time)), true, 1);
        }, false, 1);
        helper.DelayEvent(0.5f, _ => calls.Add((2, host.Loop.Time.Time)), false, 1);
        helper.DelayEvent(0.5f, _ => calls.Add((3, host.Loop.Time.Time)), false, 1);
        host.Run(0.5f, 0.25f);
        Assert.Equal(new[] { (1, 0.5f) }, calls);
        Assert.Empty(helper.list);
        host.Step(0.25f);
        Assert.Equal(new[] { (1, 0.5f), (9, 0.75f) }, calls);
    }

    [Fact]
    public void Missing_callbacks_are_logged_and_refused()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Assert.Null(TimeHelper.Instance.DelayEvent(1f, null, false, 1));
        TimeHelper.Instance.DelayEvent(new DelayEventParam(1f, false));
        Assert.True(log.Has("DelayEvent1: DelayEvent call is null", LogLevel.Error));
        Assert.True(log.Has("DelayEvent2: DelayEvent call is null", LogLevel.Error));
        Assert.Empty(TimeHelper.Instance.addlist);
    }
}
