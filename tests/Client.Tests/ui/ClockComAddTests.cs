/*
 * Checks a count-up clock by stepping engine time in quarter seconds and reading the text beside
 * it. The first test lets activation start the clock, then hides and shows it to see the count
 * restart. The second starts it by hand through its start time. Both expect the elapsed time since
 * the start, not the time since the component was made.
 */
using System.Globalization;

namespace Client.Tests.ui;

public class ClockComAddTests
{
    [Theory]
    [InlineData(false, "用时 1.5")]
    [InlineData(true, "用时 2")]
    public void A_clock_counts_the_seconds_since_its_activation_through_its_format_in_the_invariant_culture(bool round, string atOneAndAHalf)
    {
        // The culture is put back in the finally block, so a failed assertion cannot leave German
        // number formats to tests that run later on this thread.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");  // a decimal comma here would show "1,5"
        try
        {
            using var f = new ComFixture();
            var n = f.Node("clock", default, new(200, 40));
            var text = UIBuild.Text(n, "", 20, Color.White);
            // Kept inactive while it is configured, because the automatic start happens on
            // activation and must already see these settings.
            n.Owner.SetActive(false);
            var clock = n.Owner.AddComponent<ClockComAdd>();
            (clock.tcb.auto, clock.tcb.round, clock.lcb.format) = (true, round, "用时 {0}");
            n.Owner.SetActive(true);
            f.Host.Run(1.5f, 0.25f);
            Assert.Equal(atOneAndAHalf, text.Text);

            // hidden and shown again it starts over
            n.Owner.SetActive(false);
            f.Host.Run(1f, 0.25f);
            n.Owner.SetActive(true);
            f.Host.Step(0.25f);
            // One step of 0.25 s has passed since reactivation, so neither the earlier 1.5 s nor
            // the hidden second counts. Rounding goes up: 1.5 gives 2, and 0.25 gives 1 where the
            // nearest whole number would be 0.
            Assert.Equal(round ? "用时 1" : "用时 0.25", text.Text);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void A_clock_that_is_not_automatic_waits_until_it_is_started()
    {
        using var f = new ComFixture();
        var n = f.Node("clock", default, new(200, 40));
        var text = UIBuild.Text(n, "--", 20, Color.White);
        var clock = n.Owner.AddComponent<ClockComAdd>();
        f.Host.Run(1f, 0.25f);
        Assert.Equal("--", text.Text);
        (clock.tcb.valid, clock.tcb.start_time) = (true, TimeUtil.ftime);
        // Two steps of 0.25 s after the start time give 0.5; the idle second before it is left
        // out.
        f.Host.Run(0.5f, 0.25f);
        Assert.Equal("0.5", text.Text);
    }
}
