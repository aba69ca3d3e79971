using Engine.UI.Events;

namespace Engine.UI.Controls;

/// <summary>
/// A check box: a click flips <see cref="IsOn"/>, which shows or hides its check mark and calls the
/// value-changed listeners. In a group, turning one on turns the others off, and the one that is on
/// cannot be turned off by a click unless the group allows it.
/// </summary>
public sealed class UIToggle : UISelectable, IPointerClickHandler
{
    bool isOn;
    UIToggleGroup? group;
    UIWidget? checkmark;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The widget shown while on.</summary>
    public UIWidget? Checkmark { get => checkmark; set { checkmark = value; ShowState(); } }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            ShowState();
            if (value) group?.TurnedOn(this);
            OnValueChanged.Invoke(value);
        }
    }

    public UIToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            if (isOn) group?.TurnedOn(this);
        }
    }

    void ShowState()
    {
        if (checkmark != null && checkmark.SceneObject.ActiveSelf != isOn) checkmark.SceneObject.SetActive(isOn);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button != 0 || !IsInteractable) return;
        if (isOn && group != null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    protected override void OnDestroyed() => group?.Unregister(this);
}
