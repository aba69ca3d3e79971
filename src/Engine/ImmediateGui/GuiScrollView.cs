using System.Numerics;

namespace Engine.ImmediateGui;

public static partial class Gui
{
    const float WheelStep = 40f, DragThreshold = 6f, ScrollbarWidth = 4f;
    static readonly Color ScrollbarColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// Starts a clipped region whose content is shifted by the scroll position; the mouse wheel over
    /// it and dragging inside it scroll it. Without options it fills the width and the height left in
    /// the current window (300x200 elsewhere). Returns the scroll position to keep for the next frame.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GuiOption[] options) => BeginScrollView(scrollPosition, false, options);

    /// <summary>
    /// A scroll view that, with followEnd, stays at the end of its content as the content grows: a
    /// vertical position of +infinity is the end, and a position at the end comes back as +infinity.
    /// Scrolling away from the end gives a finite position again; scrolling back to the end follows again.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, bool followEnd, params GuiOption[] options)
    {
        var parent = Current;
        var st = Input;
        int id = ++State.controlId;
        var natural = new Vector2(parent.InnerWidth > 0 ? parent.InnerWidth : 300, parent.RemainingHeight > 0 ? parent.RemainingHeight : 200);
        var view = parent.Place(GuiOption.Apply(options, natural));
        bool inside = PointerIn(view);
        var content = State.contentSizes.GetValueOrDefault(id);
        var max = Vector2.Max(Vector2.Zero, content - view.Size);
        if (float.IsPositiveInfinity(scrollPosition.Y)) scrollPosition.Y = max.Y;
        if (inside) scrollPosition -= st.ScrollDelta * WheelStep;
        if (st.GetButtonDown(0) && inside && State.scrollDragId == 0)
        {
            State.scrollDragId = id;
            State.scrollDragStart = Pointer;
            State.scrollDragging = false;
        }
        if (State.scrollDragId == id && st.GetButton(0))
        {
            if (!State.scrollDragging && Vector2.Distance(Pointer, State.scrollDragStart) > DragThreshold)
            {
                State.scrollDragging = true;
                State.activeId = -1; // a drag is not a click on the control it started on
            }
            if (State.scrollDragging) scrollPosition -= Pointer - State.lastPointer;
        }
        scrollPosition = Vector2.Clamp(scrollPosition, Vector2.Zero, max);

        State.scrollViews.Add((id, view, scrollPosition));
        PushClip(view);
        PushGroup().Reset(view.Position - scrollPosition, false, view.Width - ScrollbarWidth, 0);
        return followEnd && scrollPosition.Y >= max.Y ? new Vector2(scrollPosition.X, float.PositiveInfinity) : scrollPosition;
    }

    public static void EndScrollView()
    {
        if (State.scrollViews.Count == 0) throw new InvalidOperationException("Gui: EndScrollView without BeginScrollView");
        var g = PopGroup();
        PopClip();
        var (id, view, scroll) = State.scrollViews[^1];
        State.scrollViews.RemoveAt(State.scrollViews.Count - 1);
        var content = g.Extent;
        State.contentSizes[id] = content;
        if (content.Y > view.Height)
        {
            float h = MathF.Max(12f, view.Height * view.Height / content.Y);
            float y = view.Y + (view.Height - h) * (scroll.Y / MathF.Max(1f, content.Y - view.Height));
            DrawRect(new Rect(view.XMax - ScrollbarWidth, y, ScrollbarWidth, h), ScrollbarColor);
        }
    }
}
