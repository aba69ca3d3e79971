/*
 * Checks the first fill of a vertical scroll view, which adds one row per frame, and what
 * interrupts, restarts or delays it. Rows are 50 high in a 600-high viewport, so a full view has
 * 12. The tests set Total, call Initialize or UpdateData, and compare the linked rows after a
 * chosen number of frames.
 */
namespace Client.Tests.ui;

public class StaggeredFillTests
{
    [Fact]
    public void The_first_fill_waits_for_the_first_frame_and_an_active_view_then_adds_one_row_per_frame_until_the_viewport_is_full()
    {
        using var s = new ScrollScene<FitScrollViewV>(start: false) { RowHeight = _ => 50 };
        s.Viewport.Owner.SetActive(false);
        s.View.Total = 100;
        Assert.True(s.View.Initialize(1));
        s.Frames(3);
        Assert.Equal(0, s.View.LiveRows);

        s.Viewport.Owner.SetActive(true);
        var counts = new List<int>();
        // Counts are read before each step. The comparison starts at the first 1, so frames that
        // pass before the first row do not matter.
        for (int i = 0; i < 16; i++) { counts.Add(s.View.LiveRows); s.Step(); }
        Assert.Equal(Enumerable.Range(1, 12).ToArray(), counts.Skip(counts.IndexOf(1)).Take(12).ToArray());
        Assert.Equal(12, s.View.LiveRows);
        Assert.Equal(100, s.View.Total);
        // a later initialisation builds the visible rows at once
        s.View.Initialize(50);
        // No frame has run since the call, so all 12 rows were built inside it; position 50 is
        // index 49.
        Assert.Equal(12, s.View.LiveRows);
        Assert.Equal(49, s.View.FirstIndex);
    }

    [Fact]
    public void A_second_initialisation_during_the_fill_restarts_with_the_whole_count()
    {
        using var s = new ScrollScene<FitScrollViewV> { RowHeight = _ => 50 };
        s.View.Total = 100;
        s.View.Initialize(1);
        s.Frames(3);
        // Makes sure the fill is still under way, or the restart below would prove nothing.
        Assert.InRange(s.View.LiveRows, 2, 5);

        Assert.True(s.View.Initialize(80));
        Assert.Equal(100, s.View.Total);
        var rows = s.Linked();
        Assert.Equal(79, rows[0]);
        // Twelve rows from index 79 end at 90.
        Assert.Equal(90, rows[^1]);
        // More frames must change nothing: the interrupted fill no longer adds rows.
        s.Frames(5);
        Assert.Equal(rows, s.Linked());
    }

    [Fact]
    public void Setting_the_count_during_the_fill_keeps_the_rows_so_far_and_the_next_refresh_initialises_again()
    {
        using var s = new ScrollScene<FitScrollViewV> { RowHeight = _ => 50 };
        s.View.Total = 100;
        s.View.Initialize(1);
        s.Frames(3);
        int made = s.View.LiveRows;
        // Assigning the count stops the fill even when the value is the same.
        s.View.Total = 100;
        s.Frames(3);
        Assert.Equal(made, s.View.LiveRows);
        Assert.True(s.View.UpdateData());
        // The refresh builds the missing rows at once, with no frame in between.
        Assert.Equal(12, s.View.LiveRows);
        Assert.Equal(Enumerable.Range(0, 12), s.Linked());
    }

    [Fact]
    public void A_view_deactivated_during_the_fill_keeps_its_count_and_a_refresh_completes_it()
    {
        using var s = new ScrollScene<FitScrollViewV> { RowHeight = _ => 50 };
        s.View.Total = 100;
        s.View.Initialize(1);
        s.Frames(2);
        s.Viewport.Owner.SetActive(false);
        // The count must still be the full 100, not the number of rows made before the view was
        // switched off.
        Assert.Equal(100, s.View.Total);
        s.Viewport.Owner.SetActive(true);
        s.View.UpdateData();
        Assert.Equal(Enumerable.Range(0, 12), s.Linked());
    }

    [Fact]
    public void A_refresh_before_the_view_starts_defers_the_fill_and_a_refresh_of_a_never_filled_view_keeps_its_count()
    {
        using var s = new ScrollScene<FitScrollViewV>(start: false) { RowHeight = _ => 50 };
        s.View.Total = 30;
        Assert.True(s.View.UpdateData());
        // Twenty frames leave room for the start and for 12 rows at one per frame.
        s.Frames(20);
        Assert.Equal(30, s.View.Total);
        Assert.Equal(Enumerable.Range(0, 12), s.Linked());
    }

    [Fact]
    public void A_delayed_fill_waits_its_delay_first()
    {
        using var s = new ScrollScene<FitScrollViewV> { RowHeight = _ => 50 };
        s.View.delayOnInit = true;
        s.View.initDelay = 0.5f;
        s.View.Total = 10;
        s.View.Initialize(1);
        s.Host.Run(0.45f);
        Assert.Equal(0, s.View.LiveRows);
        // 0.75 seconds have now passed, beyond the 0.5 delay.
        s.Host.Run(0.3f);
        Assert.True(s.View.LiveRows > 0);
    }
}
