/*
 * Exercises the horizontal, chat and grid scroll views in a headless scene, checking which rows
 * are linked and where the content stands. A test builds a scene, sets row sizes and counts, calls
 * Initialize with a 1-based position, then runs frames, because the first fill is spread over
 * them. Input comes through Drag and Wheel, or directly through AddPosition and m_v2EndDetal.
 * Linked checks the row chain as well as returning its indexes, which count from 0.
 */
using System.Numerics;

namespace Client.Tests.ui;

public class ScrollVariantTests
{
    /// <summary>
    /// Rows are 100 wide in a 600-wide viewport, so ten frames are enough to fill rows 0 to 5. The
    /// row sizes are set after the scene's constructor has run, which works because its row
    /// callback looks them up at fill time.
    /// </summary>
    static ScrollScene<FitScrollViewH> Horizontal(int total)
    {
        var s = new ScrollScene<FitScrollViewH>(new Vector2(600, 100)) { RowWidth = _ => 100, RowHeight = _ => 80 };
        s.View.Total = total;
        s.View.Initialize(1);
        s.Frames(10);
        return s;
    }

    [Fact]
    public void The_horizontal_list_does_nothing_while_not_valid_and_keeps_rows_within_both_margins_outward()
    {
        using var s = Horizontal(100);
        Assert.Equal(Enumerable.Range(0, 6), s.Linked());
        // A drag, a wheel turn and a movement written straight into the view must all leave c_x at
        // 0.
        s.View.valid = false;
        s.Drag(new Vector2(-30, 0), 10);
        s.Wheel(-3);
        s.View.m_v2EndDetal = new Vector2(-50, 0);
        s.Frames(5);
        Assert.Equal(0, s.View.c_x);
        Assert.Equal(Enumerable.Range(0, 6), s.Linked());

        // a margin of 150 each side keeps one and a half rows beyond either edge
        s.View.valid = true;
        // Clears the −50 written above, so that the jump below is the only movement.
        s.View.m_v2EndDetal = Vector2.Zero;
        s.View.bound_valid = new EdgeInsets(150, 150, 0, 0);
        // Row 7 would end at 800 − 1000 = −200 and row 18 would start at 1800 − 1000 = 800, both
        // beyond the 150 margins.
        s.View.AddPosition(new Vector2(-1_000, 0));
        s.Step();
        var rows = s.Linked();
        Assert.Equal(8, rows[0]);   // right edge at x 900 − 1000 = −100, inside the 150 margin
        Assert.Equal(17, rows[^1]); // left edge at 1700 − 1000 = 700 < 600 + 150
    }

    [Fact]
    public void The_horizontal_list_returns_every_row_that_left_it_in_one_frame_on_either_side()
    {
        using var s = Horizontal(1_000);
        // Row i spans 100·i to 100·i + 100, so after the shift row 25 covers 500 to 600, and row
        // 26, starting at 600, is not linked.
        s.View.AddPosition(new Vector2(-2_000, 0));
        s.Step();
        // rows 0 to 18 have left on the left; row 19 ends at the left edge, row 25 starts at the right one
        Assert.Equal(Enumerable.Range(19, 7), s.Linked());
        // The content now stands at −500: row 5 starts at the left edge and row 11 at 1100 − 500 =
        // 600, just touching the right one.
        s.View.AddPosition(new Vector2(1_500, 0));
        s.Step();
        Assert.Equal(Enumerable.Range(5, 7), s.Linked());
        // drags move it toward later rows and the wheel turned down too
        s.Drag(new Vector2(-40, 0), 5);
        float after = s.View.c_x;
        Assert.True(after < -500);
        // Drops any motion left from the drag, so the 50 units checked below come from the wheel.
        s.View.m_v2EndDetal = Vector2.Zero;
        s.Wheel(-1);
        Assert.True(s.View.c_x <= after - 50, $"{after} to {s.View.c_x}");
    }

    /// <summary>
    /// Three rows of 60 take 180 of the 600 units, so they cannot reach the bottom, and the first
    /// one starts 10 below the top even though the newest was asked for.
    /// </summary>
    [Fact]
    public void A_short_chat_history_is_drawn_from_the_top_inset_down()
    {
        using var s = new ScrollScene<FitScrollViewChat> { RowHeight = _ => 60 };
        s.View.offeset = new EdgeInsets(0, 0, 10, 10);
        s.View.Total = 3;
        s.View.Initialize(3);
        s.Frames(10);
        Assert.Equal(new[] { 0, 1, 2 }, s.Linked());
        float drawn = s.View.m_rtContent!.AnchoredPosition.Y;
        Assert.Equal(-10, drawn + s.View.first!.y_top, 2);
    }

    [Fact]
    public void A_long_chat_history_starts_with_the_newest_at_the_bottom_and_cannot_be_pulled_past_either_end()
    {
        // Heights cycle through 40, 60, 80 and 100, so the 50 rows add up to 3460, far more than
        // the viewport.
        using var s = new ScrollScene<FitScrollViewChat> { RowHeight = i => 40 + i % 4 * 20 };
        s.View.offeset = new EdgeInsets(0, 0, 10, 10);
        s.View.Total = 50;
        s.View.Initialize(50);
        s.Frames(200);
        // placed on the bottom inset, then drawn at the bound where the newest ends at the bottom edge
        Assert.Equal(49, s.View.last!.index);
        Assert.Equal(-s.H, s.View.m_rtContent!.AnchoredPosition.Y + s.View.last.y_bottom, 2);

        // pulling the newest further up is ignored
        float c = s.View.c_y;
        s.Drag(new Vector2(0, 30), 5);
        Assert.Equal(c, s.View.c_y, 2);

        // back through the history to the oldest, which cannot be pulled further down
        for (int i = 0; i < 40 && s.View.FirstIndex != 0; i++) { s.Drag(new Vector2(0, -50), 10); s.Frames(30); }
        // Lets the content come to rest after the last drag, since c_y is compared exactly from
        // here on.
        s.Frames(120);
        Assert.Equal(0, s.View.FirstIndex);
        c = s.View.c_y;
        s.Drag(new Vector2(0, -30), 5);
        Assert.Equal(c, s.View.c_y, 2);
        Assert.Equal(-10, s.View.m_rtContent.AnchoredPosition.Y + s.View.first!.y_top, 2);
        // Called for its checks on the chain; the returned list is not needed.
        s.Linked();
    }

    /// <summary>
    /// A scene whose rows are 100 high and hold several cells. Pass start as false to drive the
    /// fill frame by frame from the test.
    /// </summary>
    sealed class Grid : IDisposable
    {
        public readonly ScrollScene<FitScrollViewVV> S;
        /// <summary>
        /// Item numbers in the order the cells were filled, counted from 1; a number appears again
        /// when its cell is refilled.
        /// </summary>
        public readonly List<int> Cells = new();
        public FitScrollViewVV View => S.View;

        public Grid(int column, int items, int interval = 1, bool start = true)
        {
            S = new ScrollScene<FitScrollViewVV> { RowHeight = _ => 100 };
            var cell = UIBuild.Node("Cell", S.Viewport);
            cell.SizeDelta = new Vector2(90, 90);
            // The template hangs in the viewport itself, so left active it would be drawn there.
            cell.Owner.SetActive(false);
            View.cellTemplate = cell.Owner;
            View.SetCell = (num, tf) => Cells.Add(num);
            View.column = column;
            View.interval = interval;
            View.SetTotal(items);
            // At one cell per frame, 60 frames cover the 18 cells that three columns need for six
            // visible rows.
            if (start) { View.Initialize(1); S.Frames(60); }
        }

        /// <summary>Names of the active cells of the row for a data index.</summary>
        public string[] ActiveCells(int row)
        {
            // The row must be linked: the walk has no check for the end of the chain.
            var r = View.first;
            while (r!.index != row) r = r.next;
            return r.ts.Children.Where(c => c.Owner.ActiveSelf).Select(c => c.Name).ToArray();
        }

        public void Dispose() => S.Dispose();
    }

    /// <summary>
    /// Ten items in fours make rows of 4, 4 and 2, so Total counts rows while total_count counts
    /// items.
    /// </summary>
    [Fact]
    public void A_grid_of_ten_items_in_rows_of_four_shows_two_cells_in_its_last_row()
    {
        using var g = new Grid(4, 10);
        Assert.Equal(3, g.View.Total);
        Assert.Equal(new[] { 0, 1, 2 }, g.S.Linked());
        Assert.Equal(new[] { "1", "2" }, g.ActiveCells(2));
        Assert.Equal(new[] { "1", "2", "3", "4" }, g.ActiveCells(1));
        Assert.Equal(Enumerable.Range(1, 10), g.Cells.Distinct().Order());

        // two items fewer: two full rows
        g.View.ChangeData(-2);
        Assert.Equal((8, 2), (g.View.total_count, g.View.Total));
        Assert.Equal(new[] { 0, 1 }, g.S.Linked());
        // Taking 9 from 8 would leave −1 items, so the change is refused and the count stays.
        g.View.ChangeData(-9);
        Assert.Equal(8, g.View.total_count);
    }

    /// <summary>
    /// Item 7 in columns of three is in row (7 − 1) / 3 = 2, counted from 0. A column count of 0
    /// leaves the old 3 in place.
    /// </summary>
    [Fact]
    public void A_grid_starts_at_the_row_of_the_item_asked_for_and_refuses_rows_without_cells()
    {
        using var g = new Grid(3, 60);
        g.View.Initialize(7);
        Assert.Equal(2, g.View.FirstIndex);
        g.View.column = 0;
        Assert.Equal(3, g.View.column);
    }

    [Fact]
    public void A_grid_fills_cell_by_cell_every_interval_frames_until_the_viewport_is_full_and_a_stop_keeps_the_counts()
    {
        using var g = new Grid(3, 60, interval: 2, start: false);
        g.View.Initialize(1);
        // Sampled before each step. Cells are filled in order from 1, so the highest number is
        // also how many exist.
        var shown = new List<int>();
        for (int i = 0; i < 30; i++) { shown.Add(g.Cells.Count == 0 ? 0 : g.Cells.Max()); g.S.Step(); }
        var steps = shown.Distinct().ToList();
        Assert.Equal(Enumerable.Range(1, 15), steps.Where(x => x > 0).Take(15));
        // The first value is skipped because sampling may begin part-way through it; the next 14
        // must last two frames each.
        Assert.All(steps.Skip(1).Take(14), v => Assert.Equal(2, shown.Count(x => x == v)));

        using var cut = new Grid(3, 60, interval: 2, start: false);
        cut.View.Initialize(1);
        cut.S.Frames(7);
        cut.View.UpdateData();
        // The refresh in mid-fill keeps 60 items in 60 / 3 = 20 rows, not the few cells made in
        // seven frames.
        Assert.Equal((60, 20), (cut.View.total_count, cut.View.Total));
        cut.View.UpdateData();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, cut.S.Linked());
    }
}
