using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>A widget that calls its click listeners when clicked while interactable.</summary>
public sealed class UIButton : UISelectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable) return;
        OnClick.Invoke();
    }
}
