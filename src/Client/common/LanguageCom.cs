
namespace Client;

/// <summary>
/// Fills its own text widget with the language text of <see cref="key"/> at creation (backslash-n
/// as line breaks, set into <see cref="format"/> when there is one), and again on
/// <see cref="Refresh"/> after the language has changed.
/// </summary>
public sealed class LanguageCom : Component
{
    public bool valid = true;
    public string key = "";
    public string format = "";

    protected override void OnCreate() => Refresh();

    public void Refresh()
    {
        if (!valid || string.IsNullOrEmpty(key)) return;
        var text = LanguageUtil.Get(key).Replace("\\n", "\n", StringComparison.Ordinal);
        UIUtil.SetText(Node, LanguageFormat.Apply(format, text), null);
    }

    /// <summary>
    /// Fills every language component under root again (inactive ones included) in the current
    /// language: what a language switch calls so the whole screen changes at once. The number refilled.
    /// </summary>
    public static int RefreshAll(Node? root)
    {
        if (root == null) return 0;
        int count = 0;
        foreach (var c in root.Owner.GetComponentsInChildren<LanguageCom>(includeInactive: true)) { c.Refresh(); count++; }
        foreach (var c in root.Owner.GetComponentsInChildren<LanguageProCom>(includeInactive: true)) { c.Refresh(); count++; }
        return count;
    }
}

/// <summary>As <see cref="LanguageCom"/> for the advanced text widget, without line-break replacement.</summary>
public sealed class LanguageProCom : Component
{
    public string key = "";
    public string format = "";

    protected override void OnCreate() => Refresh();

    public void Refresh()
    {
        if (string.IsNullOrEmpty(key)) return;
        if (GetComponent<UIText>() is { } text) text.Text = LanguageFormat.Apply(format, LanguageUtil.Get(key));
    }
}

/// <summary>A localised format kept for a text widget by its owner: the format comes from the language table.</summary>
public sealed class LanguageComBase
{
    public UIText? text;
    public string key = "";
    public string format = "";

    /// <summary>Called by the owner at its creation: the format becomes the language text of the key.</summary>
    public void Awake()
    {
        if (!string.IsNullOrEmpty(key)) format = LanguageUtil.Get(key);
    }

    public void UpdateContent(string? content) => UIUtil.SetTextContent(text, LanguageFormat.Apply(format, content));
}

/// <summary>The format rule the language components share: content as argument {0}, or as it is without a format.</summary>
static class LanguageFormat
{
    public static string Apply(string? format, string? content) =>
        string.IsNullOrEmpty(format) ? content ?? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, content);
}
