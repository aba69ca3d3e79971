using System.Numerics;
using System.Text;
using Engine.Platform;
using Engine.SceneGraph;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Engine.UI.Controls;

/// <summary>
/// A one-line text entry. Pressing it takes the keyboard focus; while focused, the frame's typed
/// characters go in at the caret (replacing the selection), Backspace and Delete remove, Left and
/// Right move the caret (with Shift they select), Home and End jump, Ctrl+A selects everything and
/// Enter submits: it calls the submit listeners with the text and the field keeps the focus (a chat
/// line sends and stays ready for the next), or, with no submit listener, ends the entry. Losing the
/// focus calls the end-edit listeners with the text.
/// </summary>
public sealed class UIInputField : UISelectable, IFocusHandler
{
    const float BlinkRate = 0.53f;
    readonly StringBuilder edit = new();
    string text = "";
    int caret, anchor;
    UIText? textWidget;
    UIImage? caretImage, selectionImage;

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();

    /// <summary>The text widget that shows the entry (rich text is switched off on it).</summary>
    public UIText? TextWidget
    {
        get => textWidget;
        set { textWidget = value; if (value != null) { value.RichText = false; value.Text = text; } }
    }

    /// <summary>Shown while the text is empty.</summary>
    public UIWidget? Placeholder { get; set; }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..WholeCharacters(value, CharacterLimit)];
            if (value == text) return;
            text = value;
            caret = Math.Min(caret, text.Length);
            anchor = Math.Min(anchor, text.Length);
            Show();
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>The caret's place in the text (0 before the first character).</summary>
    public int CaretPosition { get => caret; set { caret = anchor = Math.Clamp(value, 0, text.Length); } }

    public int SelectionStart => Math.Min(caret, anchor);
    public int SelectionEnd => Math.Max(caret, anchor);
    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>Selects [start, end) with the caret at end.</summary>
    public void Select(int start, int end)
    {
        anchor = Math.Clamp(start, 0, text.Length);
        caret = Math.Clamp(end, 0, text.Length);
    }

    public void OnFocus()
    {
        if (!IsInteractable) return;
        IsFocused = true;
        caret = anchor = text.Length;
    }

    public void OnBlur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        ShowCaret();
        OnEndEdit.Invoke(text);
    }

    /// <summary>An entry hidden while focused ends there: it gives up the focus and calls the end-edit listeners.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (!IsFocused) return;
        var input = UIInputSystem.Of(SceneObject.Loop);
        if (input.Focused == SceneObject) input.SetFocus(null);
        OnBlur();
    }

    protected override void OnFrame()
    {
        if (!IsFocused) return;
        var input = SceneObject.Loop.Input;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (ctrl && input.GetKeyDown(Key.A)) Select(0, text.Length);
        if (input.GetKeyDown(Key.Backspace)) Erase(-1);
        if (input.GetKeyDown(Key.Delete)) Erase(1);
        if (input.GetKeyDown(Key.Left)) MoveCaret(Step(text, caret, -1), shift);
        if (input.GetKeyDown(Key.Right)) MoveCaret(Step(text, caret, 1), shift);
        if (input.GetKeyDown(Key.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(Key.End)) MoveCaret(text.Length, shift);
        var typed = input.TypedText;
        if (typed.Count > 0 && !ctrl)
        {
            edit.Clear();
            for (int i = 0; i < typed.Count; i++) if (!char.IsControl(typed[i])) edit.Append(typed[i]);
            if (edit.Length > 0) Insert(edit.ToString());
        }
        if (input.GetKeyDown(Key.Enter))
        {
            if (OnSubmit.Count == 0)
            {
                UIInputSystem.Of(SceneObject.Loop).SetFocus(null);
                return;
            }
            OnSubmit.Invoke(text);
        }
        ShowCaret();
    }

    void MoveCaret(int to, bool select)
    {
        if (!select && caret != anchor) to = to < caret ? SelectionStart : SelectionEnd;
        caret = Math.Clamp(to, 0, text.Length);
        if (!select) anchor = caret;
    }

    void Insert(string s)
    {
        int start = SelectionStart, end = SelectionEnd;
        int room = CharacterLimit > 0 ? CharacterLimit - (text.Length - (end - start)) : int.MaxValue;
        if (room <= 0) return;
        if (s.Length > room) s = s[..WholeCharacters(s, room)];
        if (s.Length == 0) return;
        var next = string.Concat(text.AsSpan(0, start), s, text.AsSpan(end));
        caret = anchor = start + s.Length;
        Text = next;
    }

    void Erase(int direction)
    {
        int start = SelectionStart, end = SelectionEnd;
        if (start == end)
        {
            if (direction < 0) start = Step(text, start, -1); else end = Step(text, end, 1);
            if (start == end) return;
        }
        caret = anchor = start;
        Text = string.Concat(text.AsSpan(0, start), text.AsSpan(end));
    }

    /// <summary>The caret place one character before or after at; a surrogate pair counts as one character.</summary>
    static int Step(string s, int at, int direction)
    {
        if (direction < 0)
        {
            if (at <= 0) return 0;
            return at >= 2 && char.IsSurrogatePair(s[at - 2], s[at - 1]) ? at - 2 : at - 1;
        }
        if (at >= s.Length) return s.Length;
        return at + 1 < s.Length && char.IsSurrogatePair(s[at], s[at + 1]) ? at + 2 : at + 1;
    }

    /// <summary>The longest length up to n that does not cut a surrogate pair in two.</summary>
    static int WholeCharacters(string s, int n) =>
        n > 0 && n < s.Length && char.IsSurrogatePair(s[n - 1], s[n]) ? n - 1 : n;

    void Show()
    {
        if (textWidget != null) textWidget.Text = text;
        if (Placeholder != null && Placeholder.SceneObject.ActiveSelf != (text.Length == 0)) Placeholder.SceneObject.SetActive(text.Length == 0);
    }

    /// <summary>Places the caret bar (blinking) and the selection box over the text widget.</summary>
    void ShowCaret()
    {
        if (textWidget == null) return;
        bool focused = IsFocused;
        caretImage ??= MakeOverlay("caret", CaretColor);
        selectionImage ??= MakeOverlay("selection", SelectionColor);
        bool blinkOn = ((int)(SceneObject.Loop.Time.UnscaledTime / BlinkRate) & 1) == 0;
        float lineHeight = textWidget.LineHeight;
        var at = textWidget.GetCaretPosition(caret);
        Place(caretImage, focused && blinkOn && caret == anchor, at.X, at.Y, 2, lineHeight);
        var from = textWidget.GetCaretPosition(SelectionStart);
        var to = textWidget.GetCaretPosition(SelectionEnd);
        Place(selectionImage, focused && caret != anchor, from.X, from.Y, to.X - from.X, lineHeight);
    }

    UIImage MakeOverlay(string name, Color color)
    {
        var o = new SceneObject(name, new UINode(), textWidget!.Node);
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        img.RaycastTarget = false;
        var ui = (UINode)o.Node;
        ui.Pivot = new Vector2(0, 1);
        o.SetActive(false);
        return img;
    }

    static void Place(UIImage img, bool visible, float x, float top, float width, float height)
    {
        if (img.SceneObject.ActiveSelf != visible) img.SceneObject.SetActive(visible);
        if (!visible) return;
        var ui = img.UINode;
        ui.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        ui.SizeDelta = new Vector2(width, height);
        ui.LocalPosition = new Vector3(x, top, 0);
    }
}
