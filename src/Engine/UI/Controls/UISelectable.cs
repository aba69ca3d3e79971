using Engine.SceneGraph;
using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// The base of widgets the pointer works (buttons, toggles, sliders, input fields): whether it is
/// interactable (itself and every canvas group above it), and a tint of its target widget for the
/// normal, hovered, pressed and disabled states. The pressed tint shows for at least
/// <see cref="MinPressedSeconds"/> of real time, so a click quicker than a frame is still seen.
/// </summary>
public abstract class UISelectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Real-time seconds a press stays visible at least.</summary>
    public const float MinPressedSeconds = 0.12f;

    bool interactable = true, pressed, hovered, holding;
    Routine? hold;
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
        pressed = holding = true;
        StopRoutine(hold);
        hold = StartRoutine(HoldPressedTint(SceneObject.Loop.Time.UnscaledTime + MinPressedSeconds));
        UpdateTint();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (e.Button != 0) return;
        pressed = false;
        UpdateTint();
    }

    System.Collections.IEnumerator HoldPressedTint(float until)
    {
        while (SceneObject.Loop.Time.UnscaledTime < until) yield return null;
        holding = false;
        hold = null;
        UpdateTint();
    }

    public void OnPointerEnter(PointerEvent e) { hovered = true; UpdateTint(); }
    public void OnPointerExit(PointerEvent e) { hovered = false; UpdateTint(); }

    protected override void OnActivate() => UpdateTint();

    protected override void OnDeactivate()
    {
        pressed = hovered = holding = false;
        hold = null;
        UpdateTint();
    }

    void UpdateTint()
    {
        if (TargetWidget is not { } w) return;
        w.Tint = !IsInteractable ? DisabledColor : pressed || holding ? PressedColor : hovered ? HoverColor : NormalColor;
    }
}
