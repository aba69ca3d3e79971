/*
 * Exercises dragging and dropping through real pointer frames. Board lays out an item in a scroll
 * list with a drop slot to its right, and its callbacks append words to Told, so a test can
 * compare the whole sequence of events. The cases cover an accepted drop, a refused drop that
 * returns over time, the choice between lifting and scrolling, and dragging a substitute picture.
 * The last test wires a bare listener without a Board. Positions are read before the drag, because
 * the item moves during it.
 */
using System.Numerics;
using Vantor;

namespace Client.Tests.ui;

public class DragAndDropTests
{
    /// <summary>An item in slot A of a vertical scroll view and a drop target B beside it.</summary>
    sealed class Board
    {
        public readonly UINode Item, Target, Content;
        public readonly DragAndDrop Drag;
        public readonly DropArea Drop;
        public readonly DragEnterHighlight Highlight;
        public readonly List<string> Told = new();

        /// <summary>
        /// The content is twice as tall as the view, so there is room to scroll, and inertia is off
        /// so that the list moves with the pointer alone. The closing step lets the new widgets
        /// take hits.
        /// </summary>
        public Board(ComFixture f, bool horizontalOnly = false)
        {
            var view = f.Panel("view", new Vector2(-300, 0), new Vector2(300, 600));
            var scroll = view.Owner.AddComponent<UIScrollView>();
            Content = f.Node("content", Vector2.Zero, new Vector2(300, 1200), view);
            scroll.Content = Content;
            scroll.Inertia = false;
            Item = f.Panel("item", Vector2.Zero, new Vector2(100, 100), Content);
            Item.Owner.AddComponent<UIButton>().OnClick.AddListener(() => Told.Add("click"));
            Drag = Item.Owner.AddComponent<DragAndDrop>();
            Drag.scrollRect = scroll;
            if (horizontalOnly) Drag.vertical = false;
            Drag.beginDragCallback = () => Told.Add("begin");
            Drag.endDragCallback = () => Told.Add("end");
            Drag.resetCallback = () => Told.Add("reset");
            Target = f.Panel("slot", new Vector2(300, 0), new Vector2(150, 150));
            Drop = Target.Owner.AddComponent<DropArea>();
            Drop.dropCallback = n => Told.Add("drop " + n!.Name);
            Highlight = Target.Owner.AddComponent<DragEnterHighlight>();
            Highlight.onEnter.AddListener(() => Told.Add("lit"));
            Highlight.onExit.AddListener(() => Told.Add("unlit"));
            f.Host.Step();
        }
    }

    [Fact]
    public void An_item_dropped_on_a_target_that_accepts_it_snaps_back_at_once_and_ends_the_drag()
    {
        using var f = new ComFixture();
        var b = new Board(f);
        var home = b.Item.Position;
        // Replaces the board's callback with one that also stops the automatic return; this call
        // is what marks the drop as accepted.
        b.Drop.dropCallback = n =>
        {
            b.Told.Add("drop " + n!.Name);
            b.Drag.StopAutoReset();
        };
        var from = ComFixture.CentreOf(b.Item);
        var to = ComFixture.CentreOf(b.Target);
        f.Pointer(from, true);
        // The move is split into ten frames so that the half-way scale can be checked while the
        // item is in the air.
        for (int i = 1; i <= 10; i++)
        {
            f.Pointer(Vector2.Lerp(from, to, i / 10f), true);
            if (i == 5) Assert.Equal(0.95f, b.Item.LocalScale.X, 4); // lifted, a little smaller
        }
        Assert.True(b.Drag.IsDraggingObj);
        Assert.Equal(to.X - from.X, b.Item.Position.X - home.X, 1); // it followed the pointer, keeping its offset
        f.Pointer(to, false);
        // Both lists are sorted, so this fixes which events fire and that each comes once, but not
        // their order.
        Assert.Equal(new[] { "begin", "lit", "drop item", "end", "unlit" }.OrderBy(s => s), b.Told.OrderBy(s => s));
        // No frame runs after the release, so the item must be home within the release frame
        // itself.
        Assert.Equal(home, b.Item.Position);
        Assert.Equal(Vector3.One, b.Item.LocalScale);
        Assert.False(b.Drag.IsDraggingObj);
        Assert.DoesNotContain("click", b.Told);
        Assert.DoesNotContain("reset", b.Told);
        // Hits must be on again after a drag, or the item could not be picked up a second time.
        Assert.True(b.Item.Owner.GetComponent<UICanvasGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void An_item_dropped_where_nothing_takes_it_returns_over_the_reset_time()
    {
        using var f = new ComFixture();
        var b = new Board(f);
        var home = b.Item.Position;
        var from = ComFixture.CentreOf(b.Item);
        // The slot's centre lies 600 to the right of the list, so a move of 150 right and 200 up
        // ends over nothing that accepts the item.
        f.Drag(from, from + new Vector2(150, 200));
        Assert.Equal(new[] { "begin" }, b.Told);
        f.Host.Run(0.15f);
        // The return is still under way 0.15 s after the release, and the drag counts as running
        // until it is over. By 0.45 s the item is home, with "reset" told before "end".
        Assert.True(b.Drag.IsDraggingObj);
        Assert.NotEqual(home, b.Item.Position);
        f.Host.Run(0.3f);
        Assert.Equal(new[] { "begin", "reset", "end" }, b.Told);
        Assert.Equal(home.X, b.Item.Position.X, 2);
        Assert.Equal(home.Y, b.Item.Position.Y, 2);
        Assert.Equal(1f, b.Item.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(30, true)]   // leans 30° from the horizontal: the item lifts
    [InlineData(60, true)]
    [InlineData(80, false)]  // nearly vertical: the list scrolls instead
    public void A_horizontal_only_item_lifts_on_sideways_drags_and_hands_steep_ones_to_its_list(float degrees, bool lifts)
    {
        using var f = new ComFixture();
        var b = new Board(f, horizontalOnly: true);
        var contentY = b.Content.AnchoredPosition.Y;
        var from = ComFixture.CentreOf(b.Item);
        float rad = degrees * MathF.PI / 180;
        // The end point is 100 units away at the given angle: 60° gives (50, 86.6) and still
        // lifts, 80° gives (17.4, 98.5) and does not.
        var to = from + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 100;
        f.Pointer(from, true);
        for (int i = 1; i <= 5; i++) f.Pointer(Vector2.Lerp(from, to, i / 5f), true);
        Assert.Equal(lifts, b.Drag.IsDraggingObj);
        // Lifting and scrolling exclude each other: the content keeps its exact y when the item
        // lifts and has moved when it does not.
        Assert.Equal(lifts, b.Content.AnchoredPosition.Y == contentY);
        f.Pointer(to, false);
    }

    [Fact]
    public void A_press_without_a_drag_clicks_and_a_substitute_picture_can_be_dragged_instead()
    {
        using var f = new ComFixture();
        var b = new Board(f);
        var at = ComFixture.CentreOf(b.Item);
        f.Pointer(at, true);
        f.Pointer(at, false);
        Assert.Equal(new[] { "click" }, b.Told);

        UINode? picture = null;
        // The creator receives the area to build in, and the node it returns becomes the drag
        // target in place of the item.
        b.Drag.draggedObjectCreator = area => picture = f.Panel("picture", Vector2.Zero, new Vector2(50, 50), area);
        b.Told.Clear();
        var home = b.Item.Position;
        f.Drag(at, at + new Vector2(0, 120));
        Assert.NotNull(picture);
        Assert.Same(picture, b.Drag.dragTarget);
        Assert.Equal(home, b.Item.Position);         // the item itself stays
        // The picture starts out over the item, so a drag of 120 up puts it at the item's y plus
        // 120, although it was created at zero.
        Assert.Equal(home.Y + 120, picture!.Position.Y, 1);
        // Only "begin" is told, because the return has not finished in the release frame and a
        // drag does not count as a click.
        Assert.Equal(new[] { "begin" }, b.Told);
    }

    [Fact]
    public void Listener_hands_each_pointer_event_to_its_callback()
    {
        using var f = new ComFixture();
        var n = f.Panel("pad", Vector2.Zero, new Vector2(200, 200));
        var l = n.Owner.AddComponent<DragEventListener>();
        var seen = new List<string>();
        l.pointerDownCallback = e => seen.Add("down");
        l.pointerUpCallback = e => seen.Add("up");
        l.beginDragCallback = e => seen.Add("begin");
        l.onDragCallback = e => seen.Add(e is PointerEvent ? "drag" : "?");
        l.endDragCallback = e => seen.Add("end");
        var at = ComFixture.CentreOf(n);
        f.Drag(at, at + new Vector2(60, 0), 3);
        Assert.Equal("down", seen[0]);
        Assert.Contains("begin", seen);
        Assert.Contains("drag", seen);
        // The release is reported before the end of the drag; the events between the first and
        // these two are checked for presence only.
        Assert.Equal(new[] { "up", "end" }, seen.TakeLast(2));
    }
}
