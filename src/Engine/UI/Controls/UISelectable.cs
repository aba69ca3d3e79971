namespace Engine.UI.Controls;

/// <summary>
/// The base of widgets the pointer works (buttons, toggles, sliders, input fields): whether it is
/// interactable (itself and every canvas group above it), and a tint of its target widget for the
/// normal, hovered, pressed and disabled states.
/// </summary>
public abstract class UISelectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true, pressed, hovered;
    UIWidget? target;

    public bool Interactable { get => interactable; set { interactable = value; UpdateTint(); } }

    /// <summary>The widget that is tinted; the widget on the same object unless set.</summary>
    public UIWidget? TargetWidget { get => target ?? GetComponent<UIWidget>(); set { target = value; UpdateTint(); } }

    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => pressed;

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable => interactable && IsActive && UICanvasGroup.IsInteractable(Node);

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable) return;
        pressed = true;
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.Button != 0) return;
        pressed = false;
        UpdateTint();
    }

    public void OnPointerEnter(PointerEvent e) { hovered = true; UpdateTint(); }
    public void OnPointerExit(PointerEvent e) { hovered = false; UpdateTint(); }

    protected override void OnActivate() => UpdateTint();

    protected override void OnDeactivate()
    {
        pressed = hovered = false;
        UpdateTint();
    }

    void UpdateTint()
    {
        if (TargetWidget is not { } w) return;
        w.Tint = !IsInteractable ? DisabledColor : pressed ? PressedColor : hovered ? HoverColor : NormalColor;
    }
}
