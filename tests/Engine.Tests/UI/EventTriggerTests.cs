/*
 * Tests how an EventTrigger turns pointer input into calls on its entries, and how a drag passes
 * it by when it has no entry for one. UiScene simulates the pointer, and listeners write into the
 * scene's Events list, whose order is then compared.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class EventTriggerTests
{
    [Fact]
    public void A_tap_runs_every_entry_of_each_kind_in_order()
    {
        using var ui = new UiScene();
        var button = UiScene.Node("button", ui.Root, Vector2.Zero, new(100, 100));
        button.Owner.AddComponent<UIImage>();
        var trigger = button.Owner.AddComponent<EventTrigger>();
        // Drag is registered too but must not show up in the result, because the tap stays in one
        // place.
        foreach (var kind in new[] { TriggerKind.PointerEnter, TriggerKind.PointerDown, TriggerKind.PointerUp, TriggerKind.PointerClick, TriggerKind.PointerExit, TriggerKind.Drag })
            trigger.On(kind).AddListener(_ => ui.Events.Add(kind.ToString()));
        // A second entry of a kind that exists already; both run, in the order of the list. On
        // returns the first match, the entry at index 3.
        trigger.Entries.Add(new TriggerEntry { Kind = TriggerKind.PointerClick });
        trigger.Entries[^1].Callback.AddListener(e => ui.Events.Add("second click at " + e.Position.X));

        ui.Gesture(new Vector2(640, 360));
        // The released pointer leaves the button, which is what brings the exit event.
        ui.Pointer(new Vector2(10, 10), false);

        Assert.Equal(["PointerEnter", "PointerDown", "PointerUp", "PointerClick", "second click at 640", "PointerExit"], ui.Events);
        Assert.Same(trigger.On(TriggerKind.PointerClick), trigger.Entries[3].Callback);
    }

    [Theory]
    [InlineData(false, "list:begin list:drag list:end")]
    [InlineData(true, "row drags")]
    public void A_drag_on_a_trigger_without_drag_entries_goes_to_the_drag_handler_above(bool dragEntry, string expected)
    {
        using var ui = new UiScene();
        var list = ui.Panel("list", ui.Root, Vector2.Zero, new(400, 400));
        var row = UiScene.Node("row", list, Vector2.Zero, new(400, 100));
        row.Owner.AddComponent<UIImage>();
        var trigger = row.Owner.AddComponent<EventTrigger>();
        trigger.On(TriggerKind.PointerClick).AddListener(_ => ui.Events.Add("row click"));
        if (dragEntry) trigger.On(TriggerKind.Drag).AddListener(_ => { if (!ui.Events.Contains("row drags")) ui.Events.Add("row drags"); });

        ui.Gesture(new Vector2(640, 360), new Vector2(640, 400), new Vector2(640, 460));

        // Drops the other events and repeated drags, since the number of drag events is not what
        // matters here.
        Assert.Equal(expected, string.Join(" ", ui.Events.Where(e => e is "list:begin" or "list:drag" or "list:end" or "row drags").Distinct()));
    }
}
