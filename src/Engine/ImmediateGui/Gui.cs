using System.Numerics;
using Engine.Logging;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI.Widgets;

namespace Engine.ImmediateGui;

/// <summary>
/// The immediate-mode GUI: controls drawn and answered in the same call, inside components'
/// <c>OnGui</c>. Everything it draws goes into the frame's draw list on the GUI layer, above all
/// else, in call order. Automatic layout stacks controls down (or across, between
/// <see cref="BeginHorizontal"/> and <see cref="EndHorizontal"/>) from the top-left of the screen or
/// of the current window; rectangles given explicitly are relative to the current window.
/// Mouse input comes from the loop's <see cref="InputState"/>.
/// </summary>
public static partial class Gui
{
    const float PadX = 6f, PadY = 3f, TitleHeight = 22f, WindowPadding = 6f, BoxPadding = 4f;
    static readonly Color BoxColor = new(0.1f, 0.1f, 0.12f, 0.8f), WindowColor = new(0.12f, 0.12f, 0.14f, 0.94f),
        TitleColor = new(0.2f, 0.3f, 0.45f, 1f), ButtonColor = new(0.26f, 0.27f, 0.3f, 0.95f),
        ButtonHover = new(0.34f, 0.36f, 0.4f, 0.95f), ButtonPressed = new(0.16f, 0.17f, 0.2f, 0.95f);
    static readonly GuiStyle defaultStyle = new() { FontSize = 18 };

    /// <summary>The GUI state of the current loop: what is pressed or dragged carries over between frames.</summary>
    static GuiState State => EngineLoop.CurrentOrNull?.Get<GuiState>() ?? throw new InvalidOperationException("Gui calls belong inside OnGui");


    internal static void BeginFrame(DrawList drawList, InputState state)
    {
        State.list = drawList;
        State.input = state;
        State.depth = 0;
        State.clips.Clear();
        State.origins.Clear();
        State.controlId = 0;
        State.focusDrawn = false;
        var screen = new Rect(0, 0, drawList.ScreenWidth, drawList.ScreenHeight);
        State.clips.Add(screen);
        State.origins.Add(Vector2.Zero);
        PushGroup().Reset(Vector2.Zero, false, screen.Width, screen.Height);
    }

    internal static void EndFrame()
    {
        if (State.depth != 1 || State.clips.Count != 1 || State.scrollViews.Count != 0)
            Log.Warning("Gui: a Begin call was not matched by its End call this frame");
        State.scrollViews.Clear();
        if (!State.focusDrawn) State.focusId = 0; // the field with the keyboard is no longer drawn
        var st = State.input!;
        if (!st.GetButton(0))
        {
            State.activeId = 0;
            State.dragWindowId = NoWindow;
            State.scrollDragId = 0;
        }
        State.lastPointer = st.PointerPosition;
        State.list = null;
        State.input = null;
    }

    static DrawList List => State.list ?? throw new InvalidOperationException("Gui calls belong inside OnGui");
    static InputState Input => State.input ?? throw new InvalidOperationException("Gui calls belong inside OnGui");
    static GuiGroup Current => State.groups[State.depth - 1];
    static Rect Clip => State.clips[^1];
    static Vector2 Pointer => Input.PointerPosition;
    static SortKey NextKey() => new(SortKey.GuiLayer, 0, List.NextSequence());

    static GuiGroup PushGroup()
    {
        if (State.depth == State.groups.Count) State.groups.Add(new GuiGroup());
        return State.groups[State.depth++];
    }

    static GuiGroup PopGroup()
    {
        if (State.depth <= 1) throw new InvalidOperationException("Gui: End without a matching Begin");
        return State.groups[--State.depth];
    }

    static void PushClip(Rect r) => State.clips.Add(Clip.Intersect(r));
    static void PopClip() => State.clips.RemoveAt(State.clips.Count - 1);

    /// <summary>A rectangle given relative to the current window, in screen pixels.</summary>
    static Rect ToScreen(Rect r) => new(r.X + State.origins[^1].X, r.Y + State.origins[^1].Y, r.Width, r.Height);

    static bool PointerIn(Rect r) => r.Contains(Pointer) && Clip.Contains(Pointer);

    static void DrawRect(Rect r, Color c) => List.AddRect(r, c, NextKey(), clip: Clip);

    static Vector2 Measure(string text, int size)
    {
        var font = Graphics.DefaultFont;
        return font != null ? font.Measure(text, size) : new Vector2(text.Length * size * 0.6f, size * 1.25f);
    }

    static void DrawText(Rect area, string text, GuiStyle style, bool centered)
    {
        var font = Graphics.DefaultFont;
        if (font == null || text.Length == 0) return;
        var pos = area.Position;
        if (centered) pos = area.Center - Measure(text, style.FontSize) / 2;
        List.AddText(font, text, style.FontSize, pos, style.TextColor, NextKey(), Clip.Intersect(area));
    }

    public static void Box(Rect rect, string text = "")
    {
        var r = ToScreen(rect);
        DrawRect(r, BoxColor);
        if (text.Length > 0)
            DrawText(new Rect(r.X, r.Y + PadY, r.Width, Measure(text, defaultStyle.FontSize).Y), text, defaultStyle, true);
    }

    public static void Label(string text, GuiStyle? style = null)
    {
        style ??= defaultStyle;
        float width = Current.InnerWidth;
        var font = Graphics.DefaultFont;
        if (!style.WordWrap || width <= 0 || font == null)
        {
            DrawText(Current.Place(Measure(text, style.FontSize)), text, style, false);
            return;
        }
        // one placed row per wrapped line, so a scroll view around it measures the whole text
        foreach (var line in WrappedLines(text, font, style.FontSize, width))
            DrawText(Current.Place(new Vector2(width, font.LineHeight(style.FontSize))), line, style, false);
    }

    /// <summary>The text broken into lines no wider than the width, as text widgets break theirs.</summary>
    static string[] WrappedLines(string text, Font font, int size, float width)
    {
        var wrapChars = new List<TextChar>(text.Length);
        var wrapLines = new List<TextLine>();
        RichTextParser.Parse(text, false, wrapChars);
        TextLayout.Measure(wrapChars, font, size);
        TextLayout.BreakLines(wrapChars, true, width, wrapLines);
        var result = new string[wrapLines.Count];
        for (int i = 0; i < wrapLines.Count; i++)
        {
            var (start, end, _) = wrapLines[i];
            int from = start < wrapChars.Count ? wrapChars[start].Source : text.Length;
            int to = end < wrapChars.Count ? wrapChars[end].Source : text.Length;
            result[i] = text[from..to].TrimEnd('\n', '\r', ' ');
        }
        return result;
    }

    /// <summary>A label in a place of the given width or height (options), its text cut at the place's edge.</summary>
    public static void Label(string text, GuiStyle style, params GuiOption[] options)
    {
        var r = Current.Place(GuiOption.Apply(options, Measure(text, style.FontSize)));
        PushClip(r);
        DrawText(r, text, style, false);
        PopClip();
    }

    public static void Label(Rect rect, string text, GuiStyle? style = null) =>
        DrawText(ToScreen(rect), text, style ?? defaultStyle, false);

    public static bool Button(string text, params GuiOption[] options)
    {
        var natural = Measure(text, defaultStyle.FontSize) + new Vector2(2 * PadX, 2 * PadY);
        var g = Current;
        if (g.InnerWidth > 0 && !GuiOption.Has(options, true)) natural.X = g.InnerWidth;
        return DoButton(g.Place(GuiOption.Apply(options, natural)), text);
    }

    public static bool Button(Rect rect, string text) => DoButton(ToScreen(rect), text);

    /// <summary>A control's press over r: true on the release over it of a press that began there; its id, and whether the pointer is over it.</summary>
    static bool Press(Rect r, out int id, out bool inside)
    {
        id = ++State.controlId;
        var st = Input;
        inside = PointerIn(r);
        if (st.GetButtonDown(0) && inside && State.activeId == 0) State.activeId = id;
        if (State.activeId != id || !st.GetButtonUp(0)) return false;
        State.activeId = 0;
        return inside;
    }

    /// <summary>Pressed and released over the same button is a click, reported on the release.</summary>
    static bool DoButton(Rect r, string text)
    {
        bool clicked = Press(r, out int id, out bool inside);
        DrawRect(r, State.activeId == id && inside ? ButtonPressed : inside ? ButtonHover : ButtonColor);
        DrawText(r, text, defaultStyle, true);
        return clicked;
    }
}
