using Engine.SceneGraph;

namespace Engine.UI.Controls;

/// <summary>Toggles of which at most one is on (exactly one, unless switching off is allowed).</summary>
public sealed class UIToggleGroup : Component
{
    readonly List<UIToggle> toggles = new();

    public bool AllowSwitchOff { get; set; }
    public IReadOnlyList<UIToggle> Toggles => toggles;

    public UIToggle? ActiveToggle
    {
        get { foreach (var t in toggles) if (t.IsOn) return t; return null; }
    }

    public bool AnyOn => ActiveToggle != null;

    /// <summary>Turns every toggle off (listeners called), whatever <see cref="AllowSwitchOff"/> says.</summary>
    public void SetAllOff()
    {
        foreach (var t in toggles.ToArray()) t.IsOn = false;
    }

    internal void Register(UIToggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(UIToggle t) => toggles.Remove(t);

    internal void TurnedOn(UIToggle on)
    {
        foreach (var t in toggles.ToArray()) if (t != on) t.IsOn = false;
    }
}
