using System.Numerics;
using Engine.Platform;

namespace Engine.ImmediateGui;

public static partial class Gui
{
    static readonly Color FieldColor = new(0.05f, 0.05f, 0.07f, 0.95f), FieldFocused = new(0.08f, 0.1f, 0.16f, 1f),
        RowSelected = new(0.2f, 0.3f, 0.45f, 0.9f), RowHover = new(1f, 1f, 1f, 0.08f);

    /// <summary>
    /// A one-line text field. A click in it gives it the keyboard (a click elsewhere takes the keyboard
    /// away); while it has it, typed text goes on the end and Backspace takes the last character off.
    /// Returns the text as edited; submitted is true in the frame Enter is pressed in it. The caller
    /// keeps the text from frame to frame.
    /// </summary>
    public static string TextField(string text, out bool submitted, params GuiOption[] options)
    {
        submitted = false;
        int id = ++State.controlId;
        var st = Input;
        var natural = new Vector2(Current.InnerWidth > 0 ? Current.InnerWidth : 200, Measure("Ag", defaultStyle.FontSize).Y + 2 * PadY);
        var r = Current.Place(GuiOption.Apply(options, natural));
        if (State.focusNextField)
        {
            State.focusNextField = false;
            State.focusId = id;
        }
        if (st.GetButtonDown(0)) State.focusId = PointerIn(r) ? id : State.focusId == id ? 0 : State.focusId;
        bool focused = State.focusId == id;
        State.focusDrawn |= focused;
        if (focused)
        {
            foreach (var c in st.TypedText) if (!char.IsControl(c)) text += c;
            if (st.GetKeyDown(Key.Backspace) && text.Length > 0)
                text = text[..^(text.Length > 1 && char.IsLowSurrogate(text[^1]) ? 2 : 1)];
            submitted = st.GetKeyDown(Key.Enter);
        }
        DrawRect(r, focused ? FieldFocused : FieldColor);
        var inner = new Rect(r.X + PadX, r.Y + PadY, r.Width - 2 * PadX, r.Height - 2 * PadY);
        var shown = focused ? text + "|" : text;
        // the end of a long text stays in sight
        float over = Measure(shown, defaultStyle.FontSize).X - inner.Width;
        if (over > 0) inner = new Rect(inner.X - over, inner.Y, inner.Width + over, inner.Height);
        PushClip(new Rect(r.X + PadX, r.Y, r.Width - 2 * PadX, r.Height));
        DrawText(inner, shown, defaultStyle, false);
        PopClip();
        return text;
    }

    /// <summary>The next text field drawn takes the keyboard.</summary>
    public static void FocusNextField() => State.focusNextField = true;

    /// <summary>Whether a text field has the keyboard.</summary>
    public static bool FieldHasKeyboard => State.focusId != 0;

    /// <summary>A full-width row of left-aligned text, shaded when selected; true in the frame it is clicked.</summary>
    public static bool Row(string text, bool selected, GuiStyle? style = null)
    {
        style ??= defaultStyle;
        var g = Current;
        var size = Measure(text, style.FontSize) + new Vector2(2 * PadX, 0);
        if (g.InnerWidth > 0) size.X = g.InnerWidth;
        var r = g.Place(size);
        bool clicked = Press(r, out _, out bool inside);
        if (selected) DrawRect(r, RowSelected);
        else if (inside) DrawRect(r, RowHover);
        DrawText(new Rect(r.X + PadX, r.Y, r.Width - PadX, r.Height), text, style, false);
        return clicked;
    }

    /// <summary>A rectangle (relative to the current window) filled with a colour.</summary>
    public static void Fill(Rect rect, Color color) => DrawRect(ToScreen(rect), color);

    /// <summary>The edges of a rectangle (relative to the current window), width pixels thick, inside it.</summary>
    public static void Outline(Rect rect, Color color, float width = 2f)
    {
        var r = ToScreen(rect);
        DrawRect(new Rect(r.X, r.Y, r.Width, width), color);
        DrawRect(new Rect(r.X, r.YMax - width, r.Width, width), color);
        DrawRect(new Rect(r.X, r.Y + width, width, r.Height - 2 * width), color);
        DrawRect(new Rect(r.XMax - width, r.Y + width, width, r.Height - 2 * width), color);
    }
}
