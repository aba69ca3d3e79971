using System.Numerics;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI.Events;

/// <summary>
/// What one pointer button is doing, handed to every pointer handler. Positions are screen pixels
/// from the bottom-left corner, y up; deltas are y up too. The mouse stands in for touch: button 0
/// is the finger.
/// </summary>
public sealed class PointerEvent
{
    internal PointerEvent(int button) { Button = button; }

    /// <summary>0 left (touch), 1 right, 2 middle.</summary>
    public int Button { get; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object of the widget under the pointer now.</summary>
    public SceneObject? Hit { get; internal set; }
    /// <summary>The object of the widget that was under the pointer when it went down.</summary>
    public SceneObject? RawPressed { get; internal set; }
    /// <summary>The object that took the press (and gets the release and the click).</summary>
    public SceneObject? Pressed { get; internal set; }
    /// <summary>
    /// The object that gets the drag events. A begin-drag handler may hand the drag to another
    /// object by setting this; the rest of the drag goes there.
    /// </summary>
    public SceneObject? Dragged { get; set; }
    /// <summary>The object the pointer entered last.</summary>
    public SceneObject? Entered { get; internal set; }

    public bool Dragging { get; internal set; }
    /// <summary>Whether releasing now would click; a drag of another object clears it.</summary>
    public bool EligibleForClick { get; set; }
    /// <summary>Whether a drag begins only once the pointer moved the input system's threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }

    /// <summary>The camera of a world-space canvas under the pointer; none for screen-space UI.</summary>
    public Camera2D? Camera { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;

    public override string ToString() => FormattableString.Invariant(
        $"button {Button} at {Position} delta {Delta} pressed {Pressed} dragged {Dragged} dragging {Dragging}");
}
