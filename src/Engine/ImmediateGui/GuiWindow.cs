using System.Numerics;
using Engine.Logging;

namespace Engine.ImmediateGui;

public static partial class Gui
{
    // no window is being dragged; any int may be a window id, 0 included
    internal const int NoWindow = int.MinValue;

    /// <summary>
    /// A window with a title bar it can be dragged by. Its content draws inside it with automatic
    /// layout from below the title, and rectangles relative to its top-left. Returns where it now is.
    /// </summary>
    public static Rect Window(int id, Rect rect, Action<int> content, string title)
    {
        var st = Input;
        var screen = ToScreen(rect);
        var titleBar = new Rect(screen.X, screen.Y, screen.Width, TitleHeight);
        if (st.GetButtonDown(0) && State.activeId == 0 && State.dragWindowId == NoWindow && PointerIn(titleBar))
        {
            State.dragWindowId = id;
            State.dragOffset = Pointer - screen.Position;
        }
        if (State.dragWindowId == id && st.GetButton(0))
        {
            var moved = Pointer - State.dragOffset - screen.Position;
            rect.X += moved.X;
            rect.Y += moved.Y;
            screen = ToScreen(rect);
            titleBar = new Rect(screen.X, screen.Y, screen.Width, TitleHeight);
        }
        DrawRect(screen, WindowColor);
        DrawRect(titleBar, TitleColor);
        DrawText(titleBar, title, defaultStyle, true);

        int savedDepth = State.depth, savedClips = State.clips.Count, savedOrigins = State.origins.Count, savedScrolls = State.scrollViews.Count;
        PushClip(screen);
        State.origins.Add(screen.Position);
        PushGroup().Reset(new Vector2(screen.X, screen.Y + TitleHeight), false, screen.Width, screen.YMax, WindowPadding);
        try { content(id); }
        finally
        {
            if (State.depth != savedDepth + 1 || State.scrollViews.Count != savedScrolls)
                Log.Warning($"Gui: window {id} left a Begin call without its End");
            State.depth = savedDepth;
            State.clips.RemoveRange(savedClips, State.clips.Count - savedClips);
            State.origins.RemoveRange(savedOrigins, State.origins.Count - savedOrigins);
            State.scrollViews.RemoveRange(savedScrolls, State.scrollViews.Count - savedScrolls);
        }
        return rect;
    }
}
