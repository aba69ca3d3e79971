/*
 * Checks how pointer input becomes UI events: which widget is hit, which object up the tree
 * handles the event, and in what order. The tests build panels on a 1280 x 720 canvas whose centre
 * is (640, 360), so a centre-anchored child of the root at (x, y) lies at (640 + x, 360 + y). Most
 * inject input frame by frame through the scene helper, while recorders on the panels append
 * "name:event" strings to one shared list that the tests compare or clear between steps. The
 * raycast tests inject no input and query the UI system directly.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void A_tap_sends_enter_down_up_click_to_the_top_widget_and_exit_when_the_pointer_leaves()
    {
        using var ui = new UiScene();
        // Both panels are centred, so the tap lies in both, and the later sibling takes the hit.
        // "back" is a sibling of "front" and not its ancestor, so nothing bubbles to it and it
        // logs nothing.
        ui.Panel("back", ui.Root, Vector2.Zero, new(300, 300));
        ui.Panel("front", ui.Root, Vector2.Zero, new(100, 100));
        var centre = new Vector2(640, 360);

        ui.Gesture(centre);
        // (10, 10) is outside both panels, as "back" starts at (490, 210), so the exit is not
        // followed by an enter elsewhere.
        ui.Pointer(new Vector2(10, 10), false);

        Assert.Equal(new[] { "front:enter", "front:down", "front:up", "front:click", "front:exit" }, ui.Events);
    }

    [Fact]
    public void Presses_and_releases_between_two_frames_each_count_where_they_happened()
    {
        using var ui = new UiScene();
        ui.Panel("left", ui.Root, new(-200, 0), new(100, 100));
        ui.Panel("right", ui.Root, new(200, 0), new(100, 100));
        // Input counts y down from the top of the screen. The Pointer helper flips it, but this
        // test feeds the input directly and has to flip it itself.
        Vector2 Screen(Vector2 canvas) => new(canvas.X, ui.Loop.Device.ScreenHeight - canvas.Y);
        var left = Screen(new(440, 360));
        var right = Screen(new(840, 360));
        // Rests the pointer above both panels, whose top edge is at y = 410, so that neither is
        // already entered when the clicks start.
        ui.Pointer(new(640, 600), false);
        ui.Events.Clear();

        // three quick clicks on the right and one on the left, all inside one frame; the pointer ends on the left
        ui.Input.BeginFrame();
        // Each button change carries its own position, so a press must be matched to the panel
        // under it at that moment and not to the frame's final pointer place. A single Step then
        // handles the whole burst.
        for (int i = 0; i < 3; i++)
        {
            ui.Input.SetButton(0, true, right);
            ui.Input.SetButton(0, false, right);
        }
        ui.Input.SetButton(0, true, left);
        ui.Input.SetButton(0, false, left);
        ui.Input.MovePointer(left);
        ui.Host.Step();

        Assert.Equal(3, ui.Events.Count(e => e == "right:click"));
        Assert.Equal(1, ui.Events.Count(e => e == "left:click"));
        var presses = ui.Events.Where(e => !e.EndsWith(":enter", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "right:down", "right:up", "right:click" }, presses.Take(3));
        Assert.Equal(new[] { "left:down", "left:up", "left:click" }, presses.TakeLast(3));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_enter_reaches_every_object_up_to_the_common_parent()
    {
        using var ui = new UiScene();
        var parent = ui.Panel("parent", ui.Root, Vector2.Zero, new(300, 300));
        var child = UiScene.Node("child", parent, Vector2.Zero, new(100, 100));
        // The image makes the child a hit target, but without a recorder it handles no events.
        child.Owner.AddComponent<UIImage>();
        var centre = new Vector2(640, 360);

        // (640, 460) is inside the parent (y 210 to 510) but above the child (310 to 410). The
        // parent's enter is logged here and cleared, so moving onto the child must add neither an
        // exit nor a second enter.
        ui.Pointer(new Vector2(640, 460), false);
        ui.Events.Clear();
        ui.Gesture(centre);
        ui.Scroll(centre, new Vector2(0, 1));

        // the child has no handler: the press bubbles to the parent; the pointer stays inside the parent
        Assert.Equal(new[] { "parent:down", "parent:up", "parent:click", "parent:scroll" }, ui.Events);
        // The entered object is the one that was hit, not the ancestor that handled the events.
        Assert.Equal(child.Owner, ui.InputSystem.PointerOf(0).Entered);
    }

    [Fact]
    public void Raycasts_skip_widgets_that_take_no_hits_groups_that_do_not_block_and_points_outside_a_clip()
    {
        using var ui = new UiScene();
        ui.Panel("back", ui.Root, Vector2.Zero, new(600, 600));
        var ghost = ui.Panel("ghost", ui.Root, Vector2.Zero, new(100, 100));
        ghost.Owner.GetComponent<UIImage>()!.RaycastTarget = false;
        var passing = ui.Panel("passing", ui.Root, new(150, 0), new(100, 100));
        passing.Owner.AddComponent<UICanvasGroup>().BlocksRaycasts = false;
        var viewport = UiScene.Node("viewport", ui.Root, new(-200, 0), new(100, 100));
        // The viewport has a clip but no image, so it limits its children's hits without being a
        // hit itself.
        viewport.Owner.AddComponent<UIClipRect>();
        ui.Panel("long", viewport, new(0, 0), new(100, 400));

        var hits = new List<UIWidget>();
        // The list is reused without being cleared here, so the expected names hold only if
        // Raycast replaces its content. ToArray takes the names out before the next call
        // overwrites them.
        var raycast = (Vector2 p) => { UISystem.Of(ui.Loop).Raycast(p, hits); return hits.Select(h => h.Name).ToArray(); };

        Assert.Equal(new[] { "back" }, raycast(new(640, 360)));
        Assert.Equal(new[] { "back" }, raycast(new(790, 360)));
        // "long" spans y 160 to 560, but the clip leaves only 310 to 410. A point at y = 360 hits
        // it; one at 520 is inside the widget and still misses.
        Assert.Equal(new[] { "long", "back" }, raycast(new(440, 360)));
        // part of the list scrolled out of the viewport takes no hits
        Assert.Equal(new[] { "back" }, raycast(new(440, 520)));
    }

    [Fact]
    public void A_nested_canvas_drawn_above_takes_the_hit_before_later_siblings()
    {
        using var ui = new UiScene();
        var popup = ui.Panel("popup", ui.Root, Vector2.Zero, new(100, 100));
        var canvas = popup.Owner.AddComponent<UICanvas>();
        // By sibling order "cover" would win, as it was added after "popup". With its own sorting,
        // the nested canvas goes above its parent canvas at order 1 and below it at order -1.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 1;
        ui.Panel("cover", ui.Root, Vector2.Zero, new(300, 300));
        var hits = new List<UIWidget>();

        UISystem.Of(ui.Loop).Raycast(new Vector2(640, 360), hits);
        Assert.Equal(new[] { "popup", "cover" }, hits.Select(h => h.Name));

        canvas.SortingOrder = -1;
        UISystem.Of(ui.Loop).Raycast(new Vector2(640, 360), hits);
        Assert.Equal(new[] { "cover", "popup" }, hits.Select(h => h.Name));
    }

    [Fact]
    public void A_drag_begins_only_past_the_threshold_and_drops_before_it_ends()
    {
        using var ui = new UiScene();
        var target = ui.Panel("target", ui.Root, new(300, 0), new(100, 100));
        var item = ui.Panel("item", ui.Root, Vector2.Zero, new(100, 100));
        var start = new Vector2(640, 360);

        // 6 pixels is below the 10 pixel threshold: a click, no drag
        ui.Gesture(start, start + new Vector2(6, 0));
        Assert.DoesNotContain("item:begin", ui.Events);
        Assert.Contains("item:click", ui.Events);

        ui.Events.Clear();
        // the dragged item lets hits through to what is below it, as drag and drop does
        var group = item.Owner.AddComponent<UICanvasGroup>();
        item.Owner.GetComponent<EventRecorder>()!.BeginDrag = _ => group.BlocksRaycasts = false;
        // 12 pixels pass the threshold, so the first move gives both the begin and a drag; the
        // second move, onto the target's centre, gives the other drag. The release then sends up,
        // drop and end, in that order.
        ui.Gesture(start, start + new Vector2(12, 0), new Vector2(940, 360));

        var sequence = ui.Events.Where(e => !e.EndsWith("enter", StringComparison.Ordinal) && !e.EndsWith("exit", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "item:down", "item:begin", "item:drag", "item:drag", "item:up", "target:drop", "item:end" }, sequence);
        // The last event logged is the end of the drag, and it still carries the point of the
        // original press.
        var e = item.Owner.GetComponent<EventRecorder>()!.Last!;
        Assert.Equal(start, e.PressPosition);
    }

    [Fact]
    public void Dragging_a_button_in_a_scroll_view_scrolls_and_cancels_its_click()
    {
        using var ui = new UiScene();
        var view = UiScene.Node("view", ui.Root, Vector2.Zero, new(200, 200));
        view.Owner.AddComponent<UIImage>();
        view.Owner.AddComponent<UIClipRect>();
        var scroll = view.Owner.AddComponent<UIScrollView>();
        // Without inertia the content stays where the drag leaves it, so the final position can be
        // compared exactly.
        scroll.Inertia = false;
        var content = UiScene.Node("content", view, Vector2.Zero, new(200, 600), pivot: new(0.5f, 1));
        content.SetAnchors(new(0.5f, 1), new(0.5f, 1));
        scroll.Content = content;
        var button = UiScene.Node("button", content, new(0, -50), new(100, 40));
        button.SetAnchors(new(0.5f, 1), new(0.5f, 1));
        button.Owner.AddComponent<UIImage>();
        int clicks = 0;
        button.Owner.AddComponent<UIButton>().OnClick.AddListener(() => clicks++);
        // This recorder implements no drag handlers. One that did would take the drag itself, and
        // it would not bubble up to the scroll view.
        button.Owner.AddComponent<PressRecorder>().Log = ui.Events;
        // The view's top edge is at y = 460, and the button's centre hangs 50 below the top of the
        // content.
        var onButton = new Vector2(640, 460 - 50);

        ui.Gesture(onButton);
        Assert.Equal(1, clicks);

        ui.Events.Clear();
        ui.Gesture(onButton, onButton + new Vector2(0, 20), onButton + new Vector2(0, 60));

        Assert.Equal(1, clicks);
        // the release came when the drag began, and no click followed
        Assert.Equal(new[] { "button:down", "button:up" }, ui.Events);
        Assert.False(button.Owner.GetComponent<UIButton>()!.IsPressed);
        // The content follows the whole 60 pixels from the press, with nothing taken off for the
        // threshold. That is within its range of 600 - 200 = 400.
        Assert.Equal(60, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_scroll_view_hidden_during_a_drag_keeps_its_content_in_range_once_shown_again()
    {
        using var ui = new UiScene();
        var view = UiScene.Node("view", ui.Root, Vector2.Zero, new(200, 200));
        view.Owner.AddComponent<UIImage>();
        var scroll = view.Owner.AddComponent<UIScrollView>();
        var content = UiScene.Node("content", view, Vector2.Zero, new(200, 600), pivot: new(0.5f, 1));
        content.SetAnchors(new(0.5f, 1), new(0.5f, 1));
        scroll.Content = content;
        var at = new Vector2(640, 400);

        ui.Pointer(at, true);
        ui.Pointer(at + new Vector2(0, 30), true);
        ui.Pointer(at + new Vector2(0, 60), true);
        // The view is hidden with the button still down and the release comes while it is
        // inactive, so the drag has to be over without the view being there for the release.
        view.Owner.SetActive(false);
        ui.Pointer(at + new Vector2(0, 60), false);
        view.Owner.SetActive(true);

        // One frame must bring the content from -100 back to 0, the top of its range, and leave no
        // velocity from the drag.
        content.AnchoredPosition = new Vector2(0, -100); // pulled past the top
        ui.Host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void A_begin_drag_handler_can_hand_the_drag_to_another_object()
    {
        using var ui = new UiScene();
        var list = ui.Panel("list", ui.Root, Vector2.Zero, new(400, 400));
        var item = ui.Panel("item", list, Vector2.Zero, new(100, 100));
        item.Owner.GetComponent<EventRecorder>()!.BeginDrag = e =>
        {
            // The event object is shared with the input system, so changing Dragged here sends the
            // later drag and end events to the list.
            e.Dragged = list.Owner;
            // The list was not the object the begin was sent to, so it is called by hand;
            // otherwise it would get drags without a begin.
            UIEvents.Execute<IBeginDragHandler>(list.Owner, e, static (h, ev) => h.OnBeginDrag(ev));
        };
        var start = new Vector2(640, 360);

        ui.Gesture(start, start + new Vector2(0, 30), start + new Vector2(0, 40));

        var seq = ui.Events.Where(e => e.Contains("begin") || e.Contains("drag") || e.Contains("end")).ToArray();
        Assert.Equal(new[] { "item:begin", "list:begin", "list:drag", "list:drag", "list:end" }, seq);
    }

    [Fact]
    public void Deltas_are_y_up_and_the_closed_gate_blocks_every_event_and_ends_the_press()
    {
        using var ui = new UiScene();
        ui.Panel("panel", ui.Root, Vector2.Zero, new(300, 300));
        var gate = new SceneObject("gate");
        ui.InputSystem.Gate = gate;
        var start = new Vector2(640, 360);

        ui.Pointer(start, true);
        ui.Pointer(start + new Vector2(0, 20), true);
        // Read before the gate closes, because Last is replaced by each later event. The pointer
        // moved up by 20, and the delta is positive although input y counts down.
        var drag = ui.Root.Find("panel")!.Owner.GetComponent<EventRecorder>()!.Last!;
        Assert.Equal(new Vector2(0, 20), drag.Delta);

        // Closing the gate in mid-drag ends the press with up, end and exit, but no click. The
        // later release and the whole gesture log nothing.
        gate.SetActive(false);
        ui.Pointer(start + new Vector2(0, 40), true);
        ui.Pointer(start, false);
        ui.Gesture(start);
        Assert.Equal(new[] { "panel:enter", "panel:down", "panel:begin", "panel:drag", "panel:up", "panel:end", "panel:exit" }, ui.Events);

        gate.SetActive(true);
        ui.Events.Clear();
        ui.Gesture(start);
        // The enter comes again because the closed gate had sent an exit; no drag is left over
        // from the broken press.
        Assert.Equal(new[] { "panel:enter", "panel:down", "panel:up", "panel:click" }, ui.Events);
    }
}
