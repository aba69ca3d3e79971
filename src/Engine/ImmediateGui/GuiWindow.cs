using System.Numerics;

namespace Engine.ImmediateGui;

public static partial class Gui
{
    // no window is being dragged; any int may be a window id, 0 included
    const int NoWindow = int.MinValue;
    static int dragWindowId = NoWindow;
    static Vector2 dragOffset;

    /// <summary>
    /// A window with a title bar it can be dragged by. Its content draws inside it with automatic
    /// layout from below the title, and rectangles relative to its top-left. Returns where it now is.
    /// </summary>
    public static Rect Window(int id, Rect rect, Action<int> content, string title)
    {
        var st = Input;
        var screen = ToScreen(rect);
        var titleBar = new Rect(screen.X, screen.Y, screen.Width, TitleHeight);
        if (st.GetButtonDown(0) && activeId == 0 && dragWindowId == NoWindow && PointerIn(titleBar))
        {
            dragWindowId = id;
            dragOffset = Pointer - screen.Position;
        }
        if (dragWindowId == id && st.GetButton(0))
        {
            var moved = Pointer - dragOffset - screen.Position;
            rect.X += moved.X;
            rect.Y += moved.Y;
            screen = ToScreen(rect);
            titleBar = new Rect(screen.X, screen.Y, screen.Width, TitleHeight);
        }
        DrawRect(screen, WindowColor);
        DrawRect(titleBar, TitleColor);
        DrawText(titleBar, title, defaultStyle, true);

        int savedDepth = depth, savedClips = clips.Count, savedOrigins = origins.Count, savedScrolls = scrollViews.Count;
        PushClip(screen);
        origins.Add(screen.Position);
        PushGroup().Reset(new Vector2(screen.X, screen.Y + TitleHeight), false, screen.Width, screen.YMax, WindowPadding);
        try { content(id); }
        finally
        {
            if (depth != savedDepth + 1 || scrollViews.Count != savedScrolls)
                Log.Warning($"Gui: window {id} left a Begin call without its End");
            depth = savedDepth;
            clips.RemoveRange(savedClips, clips.Count - savedClips);
            origins.RemoveRange(savedOrigins, origins.Count - savedOrigins);
            scrollViews.RemoveRange(savedScrolls, scrollViews.Count - savedScrolls);
        }
        return rect;
    }
}
