/*
 * Checks the components that turn time or a changing value into text, fill amounts and callbacks:
 * countdowns, rolling numbers, progress bars, a slider, delayed calls and a typewriter. The tests
 * attach a component to a node of a ComFixture, start it, and advance the host by chosen time
 * steps, since values move only as frames run. The two format tests call the formatter directly
 * and need no frame. Steps of 0.25 s add up exactly in binary, which lets the tests stop right at
 * a limit.
 */
using System.Globalization;
using System.Numerics;

namespace Client.Tests.ui;

public class TimerTextTests
{
    /// <summary>
    /// Two neighbouring units are shown and smaller ones are cut, not rounded: 86399 is 23 h 59 m
    /// 59 s and loses its seconds. Below an hour the pair stays minutes and seconds, so 59 still
    /// shows a zero minute.
    /// </summary>
    [Theory]
    [InlineData(90061, "1d  1h")]   // a day, an hour, a minute and a second
    [InlineData(86400, "1d  0h")]
    [InlineData(86399, "23h  59m")]
    [InlineData(3660, "1h  1m")]
    [InlineData(3600, "1h  0m")]
    [InlineData(3599, "59m  59s")]
    [InlineData(61, "1m  1s")]
    [InlineData(60, "1m  0s")]
    [InlineData(59, "0m  59s")]
    [InlineData(0, "0m  0s")]
    [InlineData(-1, "0m  0s")]      // an end already passed never shows a negative second
    [InlineData(-90061, "0m  0s")]
    public void Coarse_countdown_shows_the_two_largest_units_that_matter(long left, string shown)
    {
        using var f = new ComFixture();
        var com = f.Node("t", Vector2.Zero, new Vector2(100, 30)).Owner.AddComponent<DownTimeCom1>();
        Assert.Equal(shown, com.Format(left));
    }

    /// <summary>
    /// Whole division by the largest unit reached: 3599 / 60 gives 59 min, and exactly 3600 already
    /// switches to hours.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(1, "1 s")]
    [InlineData(59, "59 s")]
    [InlineData(60, "1 min")]
    [InlineData(3599, "59 min")]
    [InlineData(3600, "1 h")]
    [InlineData(7200, "2 h")]
    [InlineData(86399, "23 h")]
    [InlineData(86400, "1 d")]
    public void Mail_expiry_shows_the_largest_unit_that_fits(long left, string shown)
    {
        using var f = new ComFixture();
        var timer = new SceneObject("mail").AddComponent<UIMailTimer>();
        (timer.day, timer.hour, timer.minute, timer.second) = ("d", "h", "min", "s");
        Assert.Equal(shown, timer.TimeFormat(left));
    }

    [Fact]
    public void Countdown_counts_to_zero_unpadded_and_completes_once()
    {
        using var f = new ComFixture();
        var n = f.Node("down", Vector2.Zero, new Vector2(200, 40));
        var text = n.Owner.AddComponent<UIText>();
        var com = n.Owner.AddComponent<DownTimeCom>();
        var seconds = new List<long>();
        int done = 0;
        com.LCallBcak = s => seconds.Add(s);
        com.NullBack = () => done++;
        com.Run(3725);
        f.Host.Step(0.25f);
        Assert.Equal("1:2:4", text.Text);  // 3724.75 s left: whole seconds are cut, as a clock shows them
        // Starting again replaces the running countdown without completing it, so done is still 0
        // below.
        com.Run(2);
        f.Host.Run(1.75f, 0.25f);
        // With 0.25 s left the cut text already reads zero, but completion waits until the time
        // has really run out.
        Assert.Equal("0:0:0", text.Text);
        Assert.Equal(0, done);
        f.Host.Run(2f, 0.25f);
        // The run goes on well past the end, to show that later frames do not call back again.
        Assert.Equal(1, done);
        Assert.False(com.valid);
        Assert.Equal(0, seconds[^1]);
        Assert.DoesNotContain(seconds, s => s < 0);
    }

    [Fact]
    public void Countdown_head_holds_the_time_and_a_missing_text_refuses_to_start()
    {
        using var f = new ComFixture();
        var n = f.Node("down", Vector2.Zero, new Vector2(200, 40));
        var text = n.Owner.AddComponent<UIText>();
        var com = n.Owner.AddComponent<DownTimeCom>();
        com.head = "ends in {0}!";
        com.Run(61);
        // 60.9 s are left, cut to 60, which reads 0:1:0 in place of {0}.
        f.Host.Step(0.1f);
        Assert.Equal("ends in 0:1:0!", text.Text);

        using var log = new common.LogCapture();
        var bare = f.Node("bare", Vector2.Zero, new Vector2(10, 10)).Owner.AddComponent<DownTimeCom>();
        // This node has no UIText, so Run logs an error with the node's path and leaves the
        // countdown not valid.
        bare.Run(5);
        Assert.False(bare.valid);
        Assert.True(log.Has("没有倒计时组件:Canvas/bare", LogLevel.Error));
    }

    [Fact]
    public void Countdown_progress_part_empties_and_the_shake_starts_in_the_last_seconds()
    {
        using var f = new ComFixture();
        var n = f.Node("down", Vector2.Zero, new Vector2(200, 40));
        n.Owner.AddComponent<UIText>();
        var fill = f.Node("fill", Vector2.Zero, new Vector2(200, 10)).Owner.AddComponent<UIImage>();
        var com = n.Owner.AddComponent<DownTimeCom>();
        com.progressBar = new ProgressBarPart { valid = true, image = fill };
        com.rockPart = new RockPart { valid = true, transform = n, end_value = new Vector3(0, 0, 10), loops = -1, loopType = RepeatMode.PingPong };
        com.Init(10, 10);
        // Init fills the bar at once, before any frame has run.
        Assert.Equal(1f, fill.FillAmount, 3);
        f.Host.Run(5f, 0.25f);
        Assert.Equal(0.5f, fill.FillAmount, 2);
        // With 5 s left the shake is still off; with 2.5 s left, below, it is on.
        Assert.False(com.rockPart.is_run);
        f.Host.Run(2.5f, 0.25f);
        Assert.True(com.rockPart.is_run);
        f.Host.Run(3f, 0.25f);
        // The countdown reached its end at 10 s, and that stops the shake too.
        Assert.False(com.rockPart.is_run);
        Assert.Equal(0f, fill.FillAmount);
    }

    [Fact]
    public void Rolling_number_spreads_a_change_over_frames_and_a_new_change_jumps_to_the_old_target()
    {
        using var f = new ComFixture();
        var n = f.Node("num", Vector2.Zero, new Vector2(200, 40));
        var text = n.Owner.AddComponent<UIText>();
        var num = n.Owner.AddComponent<NumberText>();
        f.Host.Step();
        num.keep = 3;
        num.InitValue(0);

        int FramesTo(long target)
        {
            int frames = 0;
            // The frame limit turns a number that never arrives into a failed assertion instead of
            // an endless loop.
            while (num.cur_long_value != target && frames < 1000) { f.Host.Step(); frames++; }
            return frames;
        }
        num.AddValue(10);
        // The step is a fiftieth of the change but at least 1: 10 / 50 would be 0, so ten frames
        // of 1 are needed.
        Assert.Equal(1, num.delta_once);
        Assert.Equal(10, FramesTo(10));
        num.AddValue(100000);
        // 100000 / 50 = 2000 per frame, hence the fifty frames below.
        Assert.Equal(2000, num.delta_once);
        Assert.Equal(50, FramesTo(100010));
        Assert.Equal("100010", text.Text);

        num.AddValue(-500);   // −10 per frame, down
        f.Host.Step();
        num.AddValue(1000);   // jumps to 99,510 first, then rolls up to 100,510
        // One frame had moved the number only from 100,010 to 100,000; the new change first
        // completes the old one, and does so without waiting for a frame.
        Assert.Equal(99510, num.cur_long_value);
        FramesTo(100510);
        num.show_add = true;
        num.format = "gold {0}";
        num.SetValue(100511);
        FramesTo(100511);
        // The plus sign goes before the whole value, not the change of 1, and the format wraps
        // both.
        Assert.Equal("gold +100511", text.Text);
    }

    [Fact]
    public void Progress_bar_ends_exactly_on_its_value_after_the_expected_time_rising_or_falling()
    {
        using var f = new ComFixture();
        var n = f.Node("bar", Vector2.Zero, new Vector2(200, 20));
        var fill = n.Owner.AddComponent<UIImage>();
        var text = f.Node("pct", Vector2.Zero, new Vector2(200, 20)).Owner.AddComponent<UIText>();
        var bar = n.Owner.AddComponent<ProgressBar>();
        bar.com_image = fill;
        bar.com_text = text;
        bar.expected_time = 1;
        bar.SetProgress(0, 0.8f);
        f.Host.Step(); // the first frame keeps what the script set
        var seen = new List<float>();
        for (int i = 0; i < 120; i++) { f.Host.Step(); seen.Add(fill.FillAmount); }
        // No frame may overshoot the target, and the exact comparison after it demands that the
        // last step lands on 0.8 itself.
        Assert.All(seen, v => Assert.InRange(v, 0, 0.8f));
        Assert.Equal(0.8f, seen[^1]);
        Assert.Equal("80%%", text.Text);
        Assert.False(bar.valid);

        // a second progress animates again instead of jumping, and a falling one moves too
        bar.SetProgress(0.8f, 0.2f);
        f.Host.Run(0.5f);
        // Half the expected time is halfway from 0.8 down to 0.2, so about 0.5.
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);
        f.Host.Run(0.6f);
        Assert.Equal(0.2f, fill.FillAmount, 4);

        bar.expected_time = 0;
        bar.SetProgress(0, 1);
        // With an expected time of zero a single frame reaches the value.
        f.Host.Step();
        Assert.Equal(1f, fill.FillAmount);
    }

    [Fact]
    public void Slider_shows_two_decimals_in_the_invariant_culture_and_a_zero_time_ends_at_once()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a text formatted in the current culture would read
        // 45,6%. The finally block restores the culture for whatever runs next on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var f = new ComFixture();
            var n = f.Node("slider", Vector2.Zero, new Vector2(200, 20));
            var slider = n.Owner.AddComponent<SliderCom>();
            slider.text = n.Owner.AddComponent<UIText>();
            var values = new List<float>();
            slider.fcallback = v => values.Add(v);
            slider.SetValue(0.456f);
            Assert.Equal("45.6%", slider.text.Text);

            int done = 0;
            slider.NullBack = () => done++;
            // A run of zero length must not divide by its time: one frame ends it, calls back once
            // and passes no NaN to the value callback.
            slider.RunTo(1, 0, 0);
            f.Host.Step();
            Assert.Equal(1f, slider.cur_value);
            Assert.Equal("100%", slider.text.Text);
            Assert.Equal(1, done);
            Assert.DoesNotContain(values, float.IsNaN);

            slider.FromTo(0, 0.5f, 1, 0.5f);
            f.Host.Run(0.5f);
            Assert.Equal(0f, slider.cur_value);   // still in its delay
            // Delay and movement take 1.5 s together, and the two runs add up to 1.6 s.
            f.Host.Run(1.1f);
            Assert.Equal(0.5f, slider.cur_value);
            // The callback stays set between runs, so each finished run adds one.
            Assert.Equal(2, done);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Process_counts_steps_in_real_division_and_a_total_of_zero_counts_as_ten()
    {
        using var f = new ComFixture();
        var n = f.Node("process", Vector2.Zero, new Vector2(200, 20));
        var com = n.Owner.AddComponent<ProcessCom>();
        com.slider = n.Owner.AddComponent<UIImage>();
        com.progress_text = f.Node("pct", Vector2.Zero, new Vector2(200, 20)).Owner.AddComponent<UIText>();
        com.total = 0;
        // Zero is replaced as it is set, so the division by total below works with 10.
        Assert.Equal(10, com.total);
        com.cur_index = 3;
        com.valid = true;
        f.Host.Step();
        // 3 / 10 in whole numbers would be 0 and leave the bar empty.
        Assert.Equal(0.3f, com.slider.FillAmount, 5);
        Assert.Equal("30.00 %", com.progress_text.Text);
        com.total = 8;
        com.cur_index = 1;
        f.Host.Step();
        // The new total and index are picked up by the next frame without setting valid again: 1 /
        // 8 is 12.5 %.
        Assert.Equal("12.50 %", com.progress_text.Text);
    }

    [Fact]
    public void Delayed_calls_run_once_at_the_first_frame_at_or_after_their_time()
    {
        using var f = new ComFixture();
        var calls = new List<string>();
        TimeCom.Instance.AddEvent(0, () => calls.Add("now"));
        TimeCom.Instance.AddEvent(2, () =>
        {
            calls.Add("two");
            TimeCom.Instance.AddEvent(0, () => calls.Add("added inside"));
        });
        f.Host.Step(0.25f);
        // Even a delay of 0 waits for a frame; AddEvent does not call back itself.
        Assert.Equal(new[] { "now" }, calls);
        f.Host.Run(1.5f, 0.25f);
        // The clock is at 1.75 s here, and the next step brings it to exactly 2.
        Assert.Equal(new[] { "now" }, calls);
        f.Host.Step(0.25f);
        // The call added from inside a callback also has no delay, yet it waits for a later frame
        // than the one that added it.
        Assert.Equal(new[] { "now", "two" }, calls);
        f.Host.Run(3f, 0.25f);
        Assert.Equal(new[] { "now", "two", "added inside" }, calls);
        // Calls leave the list once they have run, which is why none of them repeats.
        Assert.Empty(TimeCom.Instance.list);
    }

    [Fact]
    public void Typewriter_reveals_one_character_per_wait_and_keeps_surrogate_pairs_whole()
    {
        using var f = new ComFixture();
        var n = f.Node("lamp", Vector2.Zero, new Vector2(200, 20));
        var text = n.Owner.AddComponent<UIText>();
        var lamp = n.Owner.AddComponent<RunLampText>();
        f.Host.Step();
        int ended = 0;
        lamp.PlayText("a😀b", 0.1f, () => ended++);
        var shown = new List<string>();
        for (int i = 0; i < 5; i++) { f.Host.Step(0.1f); shown.Add(text.Text); }
        // The emoji is two UTF-16 units but takes one wait, so no frame shows half of it. The text
        // is complete after three waits and then stays.
        Assert.Equal(new[] { "a", "a😀", "a😀b", "a😀b", "a😀b" }, shown);
        Assert.Equal(1, ended);

        lamp.PlayText("xyz", 0.1f, () => ended++);
        f.Host.Step(0.1f);
        lamp.Stop();
        f.Host.Run(1f, 0.1f);
        // Stop keeps what is already shown and does not call the end callback.
        Assert.Equal("x", text.Text);
        Assert.Equal(1, ended);
    }
}
