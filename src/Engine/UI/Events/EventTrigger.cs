using Engine.SceneGraph;
using Engine.UI.Controls;

namespace Engine.UI.Events;

/// <summary>The pointer events an <see cref="EventTrigger"/> entry can listen to.</summary>
public enum TriggerKind
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    BeginDrag,
    Drag,
    EndDrag,
    Drop,
}

/// <summary>One entry of an event trigger: a kind of pointer event and the listeners it runs.</summary>
public sealed class TriggerEntry
{
    public TriggerKind Kind { get; set; }
    public UIEvent<PointerEvent> Callback { get; } = new();
}

/// <summary>
/// Runs listeners for the pointer events of its object, by entry: each entry names a kind and every
/// entry of that kind runs, in order. It takes the press of its object (and so the release and the
/// click). A trigger with no drag entries does not keep a drag that starts on it: the drag goes to the
/// nearest drag handler above, so a trigger on a row of a scroll view leaves the scrolling alone.
/// </summary>
public class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    /// <summary>The entries; templates carry their kinds, scripts and code add the listeners.</summary>
    public List<TriggerEntry> Entries { get; } = new();

    /// <summary>The listeners of the first entry of a kind, made when there is none.</summary>
    public UIEvent<PointerEvent> On(TriggerKind kind)
    {
        foreach (var entry in Entries)
            if (entry.Kind == kind) return entry.Callback;
        var made = new TriggerEntry { Kind = kind };
        Entries.Add(made);
        return made.Callback;
    }

    void Run(TriggerKind kind, PointerEvent e)
    {
        // a listener may add entries: those run from the next event on
        for (int i = 0, n = Entries.Count; i < n && i < Entries.Count; i++)
            if (Entries[i].Kind == kind) Entries[i].Callback.Invoke(e);
    }

    bool Drags()
    {
        foreach (var entry in Entries)
            if (entry.Kind is TriggerKind.BeginDrag or TriggerKind.Drag or TriggerKind.EndDrag) return true;
        return false;
    }

    public void OnPointerEnter(PointerEvent e) => Run(TriggerKind.PointerEnter, e);
    public void OnPointerExit(PointerEvent e) => Run(TriggerKind.PointerExit, e);
    public void OnPointerDown(PointerEvent e) => Run(TriggerKind.PointerDown, e);
    public void OnPointerUp(PointerEvent e) => Run(TriggerKind.PointerUp, e);
    public void OnPointerClick(PointerEvent e) => Run(TriggerKind.PointerClick, e);
    public void OnDrop(PointerEvent e) => Run(TriggerKind.Drop, e);
    public void OnDrag(PointerEvent e) => Run(TriggerKind.Drag, e);
    public void OnEndDrag(PointerEvent e) => Run(TriggerKind.EndDrag, e);

    public void OnBeginDrag(PointerEvent e)
    {
        if (Drags())
        {
            Run(TriggerKind.BeginDrag, e);
            return;
        }
        e.Dragged = UIEvents.GetHandler<IDragHandler>(Node.Parent?.Owner);
        UIEvents.Execute<IBeginDragHandler>(e.Dragged, e, static (h, ev) => h.OnBeginDrag(ev));
    }
}
