/*
 * Verifies the vertical, horizontal and grid layouts together with the size fitter. Each test sets
 * up a container of known size, adds children with Child or plain nodes, and lets one host step
 * run the layout before measuring. FromTopLeft converts the results so that expected rectangles
 * can be added up from paddings, sizes and gaps.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Node size and preferred size start out equal, so a group that controls an axis and one that
    /// leaves it alone both begin from the same numbers.
    /// </summary>
    static UINode Child(Node parent, string name, float w, float h, float flexW = -1)
    {
        var n = UiScene.Node(name, parent, Vector2.Zero, new(w, h));
        var o = n.Owner.AddComponent<UILayoutOverride>();
        o.PreferredWidth = w;
        o.PreferredHeight = h;
        o.FlexibleWidth = flexW;
        return n;
    }

    /// <summary>The child's rectangle in its parent's space, from the parent's top-left corner: (left, top, width, height).</summary>
    static Rect FromTopLeft(UINode child)
    {
        // The child needs a UI parent. Y grows upwards in node space, so the top distance is the
        // parent's upper edge minus the child's: an edge at 20 under a parent edge at 50 gives 30.
        var p = child.ParentUI!.Rect;
        float left = child.LocalPosition.X + child.Rect.XMin - p.XMin;
        float top = p.YMax - (child.LocalPosition.Y + child.Rect.YMax);
        return new Rect(left, top, child.Width, child.Height);
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_a_fitter_takes_their_height()
    {
        using var ui = new UiScene();
        var list = UiScene.Node("list", ui.Root, Vector2.Zero, new(300, 10));
        var group = list.Owner.AddComponent<UIVerticalLayout>();
        // The order is left, right, top, bottom: children get 300 - 10 - 20 = 270 in width, and
        // the first one starts 5 from the top.
        group.Padding = new Padding(10, 20, 5, 15);
        group.Spacing = 4;
        group.ControlChildWidth = true;
        group.ControlChildHeight = true;
        group.ExpandChildWidth = true;
        list.Owner.AddComponent<UISizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = Child(list, "a", 50, 30);
        var b = Child(list, "b", 80, 40);
        var hidden = Child(list, "hidden", 10, 999);
        hidden.Owner.SetActive(false);
        var free = Child(list, "free", 10, 999);
        free.Owner.GetComponent<UILayoutOverride>()!.IgnoreLayout = true;

        ui.Host.Step();

        // The inactive child and the one ignoring layout add neither their 999 nor a gap, which
        // leaves 94.
        Assert.Equal(5 + 30 + 4 + 40 + 15, list.Height);
        Assert.Equal(new Rect(10, 5, 270, 30), FromTopLeft(a));
        Assert.Equal(new Rect(10, 39, 270, 40), FromTopLeft(b));
        Assert.Equal(new Vector2(10, 999), free.Size);
    }

    [Fact]
    public void A_horizontal_group_shares_the_surplus_by_flexible_width_and_aligns_what_it_does_not_size()
    {
        using var ui = new UiScene();
        var row = UiScene.Node("row", ui.Root, Vector2.Zero, new(400, 100));
        var group = row.Owner.AddComponent<UIHorizontalLayout>();
        group.ControlChildWidth = true;
        group.Spacing = 10;
        group.ChildAlignment = UIAlignment.MiddleCenter;
        // Of the 240 left over, a gets 60 on top of its 100, and b gets 180 on top of its 50,
        // starting at 160 + 10 = 170. Heights are not controlled, so each child is centred in 100:
        // (100 - 20) / 2 = 40 and (100 - 40) / 2 = 30.
        var a = Child(row, "a", 100, 20, flexW: 1);
        var b = Child(row, "b", 50, 40, flexW: 3);

        ui.Host.Step();

        // 400 - 160 preferred - 10 spacing = 240 surplus: a gets a quarter, b three quarters
        Assert.Equal(new Rect(0, 40, 160, 20), FromTopLeft(a));
        Assert.Equal(new Rect(170, 30, 230, 40), FromTopLeft(b));
    }

    [Fact]
    public void A_grid_fills_rows_with_as_many_columns_as_fit_or_a_fixed_count()
    {
        using var ui = new UiScene();
        var grid = UiScene.Node("grid", ui.Root, Vector2.Zero, new(350, 10));
        var g = grid.Owner.AddComponent<UIGridLayout>();
        g.CellSize = new(100, 50);
        g.Spacing = new(10, 5);
        grid.Owner.AddComponent<UISizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => UiScene.Node($"c{i}", grid, Vector2.Zero, new(1, 1))).ToList();

        ui.Host.Step();
        // 3 columns fit in 350; 7 cells make 3 rows
        Assert.Equal(3 * 50 + 2 * 5, grid.Height);
        // Index 4 is the second cell of the second row: one column step of 100 + 10 across and one
        // row step of 50 + 5 down. The node's own 1 x 1 size is replaced by the cell size.
        Assert.Equal(new Rect(110, 55, 100, 50), FromTopLeft(cells[4]));
        Assert.Equal(new Rect(0, 110, 100, 50), FromTopLeft(cells[6]));

        // With two columns the seven cells need four rows, and index 4 moves to the start of the
        // third.
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        ui.Host.Step();
        Assert.Equal(4 * 50 + 3 * 5, grid.Height);
        Assert.Equal(new Rect(0, 110, 100, 50), FromTopLeft(cells[4]));
    }

    [Fact]
    public void Laying_out_now_gives_the_size_before_the_frame_ends()
    {
        using var ui = new UiScene();
        var list = UiScene.Node("list", ui.Root, Vector2.Zero, new(200, 0));
        var group = list.Owner.AddComponent<UIVerticalLayout>();
        group.ControlChildHeight = true;
        var fitter = list.Owner.AddComponent<UISizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        // Settles the empty list first, so the height of 0 below shows that adding children alone
        // changes nothing yet.
        ui.Host.Step();
        Child(list, "a", 50, 30);
        Child(list, "b", 50, 45);

        Assert.Equal(0, list.Height);
        // Lays out at once without a frame: 30 + 45 with no spacing set makes 75.
        fitter.SetLayoutVertical();
        Assert.Equal(75, list.Height);
    }
}
