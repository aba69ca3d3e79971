using System.Numerics;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.ImmediateGui;

/// <summary>
/// What the immediate-mode GUI of one loop keeps: the frame's draw list and input while the GUI pass
/// runs, the group, clip and origin stacks, and the pressed control, dragged window and dragged
/// scroll view that carry over from one frame to the next.
/// </summary>
internal sealed class GuiState : ILoopService<GuiState>
{
    public static GuiState Create(EngineLoop loop) => new();

    internal DrawList? list;
    internal InputState? input;
    internal readonly List<GuiGroup> groups = new();
    internal int depth;
    internal readonly List<Rect> clips = new();
    internal readonly List<Vector2> origins = new();
    internal int controlId, activeId;
    internal Vector2 lastPointer;
    internal int dragWindowId = Gui.NoWindow;
    internal Vector2 dragOffset;
    internal readonly Dictionary<int, Vector2> contentSizes = new();
    internal readonly List<(int Id, Rect View, Vector2 Scroll)> scrollViews = new();
    internal int scrollDragId;
    internal Vector2 scrollDragStart;
    internal bool scrollDragging;
    /// <summary>The text field with the keyboard (0: none), and whether the next one drawn takes it.</summary>
    internal int focusId;
    internal bool focusNextField, focusDrawn;
}
