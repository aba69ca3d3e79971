
namespace Client;

/// <summary>
/// Keeps a text from wrapping at its spaces: whenever the widget's vertices are dirty, every plain
/// space of its text becomes a no-break space. Given to texts while the language is Chinese.
/// </summary>
public sealed class NonBreakingSpaceTextComponent : Component
{
    public const char no_breaking_space = '\u00A0';

    public bool valid = true;
    public UIText? text;

    protected override void OnCreate()
    {
        text ??= GetComponent<UIText>();
        if (valid && text != null) text.MeshDirty += OnDirty;
    }

    void OnDirty(UIWidget widget) => Apply();

    /// <summary>Turns the text's plain spaces into no-break spaces now (a text set before the widget's mesh was first built raises no notice).</summary>
    public void Apply()
    {
        if (valid && text != null && text.Text.Contains(' ', StringComparison.Ordinal)) text.Text = text.Text.Replace(' ', no_breaking_space);
    }

    public void UnregisterDirtyVerticesCallback()
    {
        valid = false;
        if (text != null) text.MeshDirty -= OnDirty;
    }

    protected override void OnDestroyed() => UnregisterDirtyVerticesCallback();
}
