
namespace Client;

/// <summary>
/// Floating reward tips: a hero name (in a colour or a two-colour gradient), a rune or an item icon,
/// and a count "x" + number. A type it does not know shows nothing rather than the last tip's content.
/// </summary>
public sealed class TipsComReward : TipsBase
{
    public const int HERO = 1, RUNE = 2, ITEM = 3;

    static TipsComReward? _Instance;

    protected override void OnCreate() => _Instance = this;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_Instance == this) _Instance = null;
    }

    public static void Tips(string? picOrheroName, int type, int num, string? path) => _Instance?.ShowWarn(picOrheroName ?? "", type, num, path ?? "");

    public void ShowWarn(string picOrheroName, int type, int num, string path)
    {
        if (type is not (HERO or RUNE or ITEM))
        {
            Util.LogWarning("TipsComReward: unknown reward type " + type);
            return;
        }
        var tip = Take();
        var root = tip.Node;
        UIUtil.SetTfActive(root, type == ITEM, "daoju");
        UIUtil.SetTfActive(root, type == RUNE, "fuwen");
        UIUtil.SetTfActive(root, type == HERO, "heroname");
        if (type == HERO) ShowHero(root, picOrheroName, path);
        else UIUtil.SetAtlasImage(root, path, picOrheroName, type == RUNE ? "fuwen" : "daoju");
        UIUtil.SetText(root, "x" + num.ToString(System.Globalization.CultureInfo.InvariantCulture), "des2");
        Rise(tip);
    }

    /// <summary>Two colour codes joined by "_" make a top-to-bottom gradient; one colours the name.</summary>
    static void ShowHero(Node root, string name, string path)
    {
        var parts = path.Split('_');
        var gradient = UIUtil.GetComponent<Gradient>(root, "heroname", false);
        if (parts.Length == 2)
        {
            if (gradient != null) gradient.Enabled = true;
            UIUtil.SetGradient(root, parts[0], parts[1], "heroname");
            UIUtil.SetText(root, name, "heroname");
        }
        else
        {
            if (gradient != null) gradient.Enabled = false;
            UIUtil.SetTextWithColor(root, name, path, "heroname");
        }
    }
}
