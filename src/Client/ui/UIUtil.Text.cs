using System.Globalization;

namespace Client;

// Texts: the one door to a text widget, the language keys, colours and outlines, the typewriter.
public static partial class UIUtil
{
    /// <summary>Length of one opening colour tag with six hexadecimal digits plus its closing tag.</summary>
    const int COLOR_TAGS_LENGTH = 23;
    const string CLOSE_COLOR = "</color>";

    /// <summary>The scripts' data keep line breaks as backslash-n; none shows "".</summary>
    static string LineFeeds(string? content) => (content ?? "").Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>
    /// The one place where text reaches a text widget: under Chinese the widget keeps its spaces from
    /// breaking lines (one <see cref="NonBreakingSpaceTextComponent"/>), under any other language that
    /// component goes; then the content is shown as given.
    /// </summary>
    public static void SetTextContent(UIText? text, string? content)
    {
        if (text == null) return;
        var keeper = text.GetComponent<NonBreakingSpaceTextComponent>();
        bool cn = LanguageUtil.cur_type == LANGUAGE_TYPE.cn;
        if (cn) keeper ??= text.AddComponent<NonBreakingSpaceTextComponent>();
        else if (keeper != null)
        {
            keeper.UnregisterDirtyVerticesCallback();
            keeper.Destroy();
        }
        text.Text = content ?? "";
        if (cn) keeper!.Apply();
    }

    public static string GetText(Node? tf, string? path = null) => GetComponent<UIText>(tf, path, false)?.Text ?? "";

    /// <summary>Shows content with backslash-n sequences as line feeds.</summary>
    public static void SetText(Node? tf, string? content, string? path = null)
    {
        if (GetComponent<UIText>(tf, path, false) is { } text) SetTextContent(text, LineFeeds(content));
    }

    /// <summary>Content in a colour given as hexadecimal digits without "#"; none shows "" without tags.</summary>
    public static void SetTextWithColor(Node? tf, string? content, string? color, string? path = null)
    {
        var text = GetComponent<UIText>(tf, path, false);
        if (text == null) return;
        SetTextContent(text, content == null ? "" : string.Format(CultureInfo.InvariantCulture, "<color=#{1}>{0}</color>", LineFeeds(content), color));
    }

    /// <summary>As <see cref="SetText"/>, and the node's outline effect (when it has one) takes "#" + color.</summary>
    public static void SetTextWithOutlineColor(Node? tf, string? content, string? color, string? path = null)
    {
        var text = GetComponent<UIText>(tf, path, false);
        if (text == null) return;
        SetTextContent(text, LineFeeds(content));
        if (text.GetComponent<UIOutline>() is { } outline) outline.EffectColor = ParseHtmlColor("#" + color);
    }

    /// <summary>The language text of key, as it is (no line-feed replacement).</summary>
    public static void SetTextKey(Node? tf, string? key, string? path = null)
    {
        if (GetComponent<UIText>(tf, path, false) is { } text) SetTextContent(text, LanguageUtil.Get(key));
    }

    public static string GetLanguage(string? key) => LanguageUtil.Get(key);

    public static void SetTextMaterial(Node? tf, string material_path, string? path = null)
    {
        var text = GetComponent<UIText>(tf, path, false);
        if (text != null && LoadUtil.LoadMaterial(material_path) is { } material) text.Material = material;
    }

    public static string LoadText(string path) => LoadUtil.LoadText(path)?.Text ?? "";

    /// <summary>Seconds a typewriter takes: colour tags do not lengthen the reveal.</summary>
    public static float TypewriterDuration(string str, float speed)
    {
        int count = 0;
        for (int at = str.IndexOf(CLOSE_COLOR, StringComparison.Ordinal); at >= 0; at = str.IndexOf(CLOSE_COLOR, at + CLOSE_COLOR.Length, StringComparison.Ordinal)) count++;
        return (str.Length - COLOR_TAGS_LENGTH * count) * speed;
    }

    /// <summary>Appends a typewriter of str to the script's sequence; fun1 runs when the sequence ends.</summary>
    public static void PlayText(TweenSequence sequence, UIText text, string? str, float speed, DelegateNull? fun1) =>
        PlayText2(sequence, text, str, speed, fun1, 0f);

    /// <summary>As <see cref="PlayText"/>, lasting at least times seconds.</summary>
    public static void PlayText2(TweenSequence sequence, UIText text, string? str, float speed, DelegateNull? fun1, float times)
    {
        str ??= "";
        float duration = TypewriterDuration(str, speed);
        // nothing to reveal over no time (or a negative one): the whole text shows at once
        text.Text = duration > 0 ? "" : str;
        text.RichText = true;
        sequence.Then(Tweens.RevealText(text, str, Math.Max(0f, duration)));
        if (times > duration) sequence.Wait(times - Math.Max(0f, duration));
        sequence.WhenDone(fun1 == null ? null : () => fun1());
    }

    /// <summary>A free-standing typewriter of length(str) × speed seconds.</summary>
    public static void PlayText3(UIText text, string? str, float speed)
    {
        str ??= "";
        float duration = str.Length * speed;
        text.Text = duration > 0 ? "" : str;
        Tweens.RevealText(text, str, Math.Max(0f, duration));
    }

    public static int GetStrLen(string? str) => str?.Length ?? 0;

    /// <summary>The first len code units; a len past the end is an error raised to the script.</summary>
    public static string GetLimitStr(string str, int len) => str.Substring(0, len);

    public static string CheckStrIsSpace(string? str) => (str ?? "").Trim();
}
