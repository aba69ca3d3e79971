using System.Numerics;

namespace Client.Tests.ui;

public class FitScrollViewVTests
{
    /// <summary>A view filled with rows of 40, 50 and 60 units by turns, past its staggered first fill.</summary>
    static ScrollScene<FitScrollViewV> Filled(int total, int start = 1)
    {
        var s = new ScrollScene<FitScrollViewV>();
        s.View.Total = total;
        Assert.True(s.View.Initialize(start));
        s.Frames(30);
        return s;
    }

    [Fact]
    public void Drags_flings_and_the_wheel_to_both_ends_keep_the_visible_rows_on_the_right_data_and_the_live_rows_few()
    {
        using var s = Filled(10_000);
        s.View.bound_valid = new EdgeInsets(0, 0, 50, 50);
        int most = 0;
        void Check()
        {
            s.Linked();
            s.AssertViewportCoveredY();
            most = Math.Max(most, s.View.LiveRows);
        }

        // drags upward with a fling at the end of each: the list moves on toward later rows
        for (int i = 0; i < 5; i++) { s.Drag(new Vector2(0, 40), 10); s.Frames(20); Check(); }
        Assert.True(s.View.FirstIndex > 20, $"first row {s.View.FirstIndex}");
        // the wheel turned down shows later rows too
        int before = s.View.FirstIndex;
        for (int i = 0; i < 10; i++) { s.Wheel(-1); Check(); }
        Assert.True(s.View.FirstIndex > before);

        // to the end: jump near it, fling past it; the last item ends at the viewport's bottom
        s.View.Initialize(9_950);
        for (int i = 0; i < 3; i++) { s.Drag(new Vector2(0, 50), 10); s.Frames(120); Check(); }
        Assert.Equal(9_999, s.View.last!.index);
        Assert.Equal(s.View.y_max, s.View.c_y, 2);
        Assert.Equal(-s.H, s.View.c_y + s.View.last.y_bottom, 2);
        Assert.Equal(9_999, s.VisibleY()[^1]);

        // back to the start by drags downward: item 0 starts at the top
        s.View.Initialize(30);
        for (int i = 0; i < 60 && s.View.FirstIndex != 0; i++) { s.Drag(new Vector2(0, -50), 10); s.Frames(10); Check(); }
        s.Frames(120);
        Check();
        Assert.Equal(0, s.View.FirstIndex);
        Assert.Equal(s.View.y_min, s.View.c_y, 2);
        Assert.Equal(0, s.View.c_y + s.View.first!.y_top, 2);
        Assert.Equal(0, s.VisibleY()[0]);
        // 600 units of 40..60-unit rows with 50-unit margins at both ends: at most 18 rows and a partial one at each side
        Assert.InRange(most, 12, 20);
    }

    [Fact]
    public void Each_row_callback_runs_only_for_rows_fresh_from_the_pool_not_for_rows_that_only_move()
    {
        using var s = Filled(1_000);
        var linked = s.Linked();
        s.Filled.Clear();
        for (int i = 0; i < 40; i++) { s.View.AddPosition(new Vector2(0, 10)); s.Step(); }
        Assert.NotEmpty(s.Filled);
        Assert.All(s.Filled, i => Assert.True(i > linked[^1], $"row {i} filled again"));
    }

    [Fact]
    public void Initialize_places_the_start_item_at_the_top_inset_links_the_rows_above_and_refuses_indexes_outside_the_data()
    {
        using var s = Filled(100);
        s.View.offeset = new EdgeInsets(0, 0, 10, 0);
        Assert.True(s.View.Initialize(40));
        var rows = s.Linked();
        Assert.Contains(39, s.VisibleY());
        var start = s.View.first;
        while (start!.index != 39) start = start.next;
        Assert.Equal(-10, s.View.c_y + start.y_top, 3);
        // the rows above are there at once and the bounds let the list scroll to them
        Assert.True(s.View.y_min < 0);
        s.View.AddPosition(new Vector2(0, -200));
        Assert.True(s.View.FirstIndex < 39);

        foreach (var bad in new[] { 0, 101, -3 })
        {
            Assert.False(s.View.Initialize(bad));
            Assert.NotEmpty(s.Linked());
        }
        s.View.Total = 0;
        Assert.True(s.View.Initialize(1));
        Assert.Equal(0, s.View.LiveRows);
        Assert.Null(s.View.first);
    }

    [Fact]
    public void A_list_shorter_than_the_viewport_keeps_its_content_at_the_top_and_eases_back_after_an_over_drag()
    {
        using var s = Filled(5);
        Assert.Equal(0, s.View.y_max);
        s.Pointer(ScrollScene<FitScrollViewV>.Centre, true);
        for (int i = 0; i < 10; i++) s.Pointer(ScrollScene<FitScrollViewV>.Centre + new Vector2(0, 20 * (i + 1)), true);
        // the logical offset runs one drag step past the bound while the content is drawn at it
        Assert.Equal(20, s.View.c_y, 2);
        Assert.Equal(0, s.View.m_rtContent!.AnchoredPosition.Y);
        s.Pointer(ScrollScene<FitScrollViewV>.Centre + new Vector2(0, 200), false);
        float c = s.View.c_y;
        s.Frames(1);
        Assert.InRange(s.View.c_y, 0.001f, c - 0.001f);
        s.Frames(200);
        Assert.Equal(0, s.View.c_y);
    }

    [Fact]
    public void A_fling_decays_by_the_smooth_factor_each_frame_and_stops_below_a_twentieth()
    {
        using var s = Filled(1_000);
        s.View.SetEendDetal(new Vector2(0, 30), 0);
        var seen = new List<float>();
        for (int i = 0; i < 200 && s.View.m_v2EndDetal != Vector2.Zero; i++) { s.Step(); seen.Add(s.View.m_v2EndDetal.Y); }
        float k = 1 - Math.Clamp(1f / 60f * s.View.Smooth, 0, 1);
        Assert.Equal(30 * k, seen[0], 3);
        Assert.Equal(seen[0] * k, seen[1], 3);
        Assert.Equal(0, seen[^1]);
        Assert.True(seen[^2] >= 0.05f);
    }

    [Fact]
    public void Changing_the_data_while_scrolled_shows_valid_consecutive_rows_and_refuses_removing_more_than_there_is()
    {
        using var s = Filled(200);
        s.View.Initialize(100);
        // items added at the end: nothing moves, rows near the end would coast on
        s.View.Add(10);
        Assert.Equal(210, s.View.Total);
        Assert.Equal(99, s.VisibleY()[0]);

        // a removal of a few items keeps the rows where they are, on valid data
        s.Filled.Clear();
        s.View.ChangeData(-5);
        Assert.Equal(205, s.View.Total);
        var rows = s.Linked();
        Assert.True(rows[^1] < 205);
        Assert.Equal(rows, s.Filled.Distinct().Order().Where(rows.Contains));

        // a removal that leaves fewer items than rows start again at item 0
        s.View.Initialize(200);
        s.View.ChangeData(-200);
        Assert.Equal(5, s.View.Total);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, s.Linked());

        // removing more than remains is refused; removing all empties the view
        s.View.ChangeData(-6);
        Assert.Equal(5, s.View.Total);
        s.View.ChangeData(-5);
        Assert.Equal(0, s.View.LiveRows);
        s.View.ChangeData(3);
        Assert.Equal(new[] { 0, 1, 2 }, s.Linked());
    }

    [Fact]
    public void Removing_rows_near_the_end_moves_the_linked_rows_back_onto_the_last_items()
    {
        using var s = Filled(100);
        s.View.Initialize(90);
        s.Step();
        s.View.ChangeData(-3);
        var rows = s.Linked();
        Assert.Equal(96, rows[^1]);
        Assert.Equal(rows.Count, rows.Distinct().Count());
    }

    [Fact]
    public void Rows_that_fit_the_viewport_exactly_still_leave_at_the_top_while_the_list_moves_on()
    {
        using var s = new ScrollScene<FitScrollViewV> { RowHeight = _ => 50 };
        s.View.Total = 10_000;
        s.View.Initialize(1);
        s.Frames(30);
        for (int f = 0; f < 100; f++)
        {
            s.View.AddPosition(new Vector2(0, 50));
            s.Step();
            Assert.InRange(s.View.LiveRows, 12, 13);
        }
        // row 99 ends where the viewport starts
        Assert.Equal(99, s.View.FirstIndex);
        Assert.InRange(s.View.m_Pool!.m_FreeList.Count, 0, 2);
    }

    [Fact]
    public void Adding_near_the_end_starts_a_coast_toward_it()
    {
        using var s = Filled(12);
        s.View.Add(3);
        Assert.Equal(new Vector2(0, 100), s.View.m_v2EndDetal);
    }

    [Fact]
    public void UpdateData_runs_the_callback_on_every_linked_row()
    {
        using var s = new ScrollScene<FitScrollViewV>(new Vector2(400, 2_000)) { RowHeight = _ => 40 };
        s.View.Total = 100;
        s.View.Initialize(1);
        s.Frames(80);
        Assert.True(s.View.LiveRows >= 40, $"{s.View.LiveRows} rows");
        s.Filled.Clear();
        Assert.True(s.View.UpdateData());
        Assert.Equal(s.Linked(), s.Filled);
    }

    [Fact]
    public void FirstChange_follows_the_first_row_while_rows_recycle()
    {
        using var s = Filled(1_000);
        var firsts = new List<int>();
        s.View.FirstChange = i => firsts.Add(i);
        for (int i = 0; i < 20; i++) s.View.AddPosition(new Vector2(0, 25));
        s.Step();
        Assert.NotEmpty(firsts);
        Assert.Equal(s.View.FirstIndex, firsts[^1]);
    }

    [Fact]
    public void Rows_without_a_height_are_placed_one_unit_high_and_the_walk_stops_at_the_band()
    {
        using var s = new ScrollScene<FitScrollViewV> { RowHeight = _ => 0 };
        s.View.Total = 1_000_000;
        s.View.Initialize(1);
        s.Frames(700);
        var rows = s.Linked();
        Assert.InRange(rows.Count, 600, 602);
        // rows returned to the pool leave no neighbour pointing at them
        s.View.Hide();
        Assert.Null(s.View.first);
        Assert.All(s.View.m_Pool!.m_FreeList, r => Assert.True(r.prev == null && r.next == null && r.index == -1));
    }
}
