using System.Globalization;

namespace Client;

// Images, colours and materials: sprites from atlases, fills, colours by numbers or HTML strings,
// gradients, the shared grey and dark materials over single widgets and whole subtrees, star rows.
public static partial class UIUtil
{
    /// <summary>Set by scripts; native code never assigns them.</summary>
    public static Material? mat_gray, mat_outline, mat_dark, mat_outline_dark;

    /// <summary>The atlas of the star rows and its two sprites.</summary>
    public const string STAR_ATLAS = "function/UIzhandou", STAR_LIGHT = "star_light", STAR_EMPTY = "star_empty";

    public static void SetAtlasImage(Node? tf, string atlas_path, string image_name, string? path = null) =>
        ImageUtil.Instance.SetImaege(FindTransform(tf, path, true), atlas_path, image_name);

    /// <summary>As <see cref="SetAtlasImage"/>, then the image takes the sprite's native size and shows.</summary>
    public static void SetAtlasImageAuto(Node? tf, string atlas_path, string image_name, string? path = null)
    {
        var node = FindTransform(tf, path, true);
        ImageUtil.Instance.SetImaege(node, atlas_path, image_name);
        if (node?.Owner.GetComponent<UIImage>() is not { } image) return;
        image.SetNativeSize();
        if (!image.SceneObject.ActiveSelf) image.SceneObject.SetActive(true);
    }

    public static void SetImageSprite(Node? tf, Sprite? sprite, string? path = null)
    {
        if (GetComponent<UIImage>(tf, path, false) is { } image) image.Sprite = sprite;
    }

    public static void SetImageFillAmount(Node? tf, float fill, string? path = null)
    {
        if (GetComponent<UIImage>(tf, path, false) is { } image) image.FillAmount = fill;
    }

    public static void SetGraphicAlpha(Node? tf, float alpha, string? path = null)
    {
        if (GetComponent<UIWidget>(tf, path, false) is { } g) g.Color = g.Color with { A = alpha };
    }

    /// <summary>Colour from integers 0..255; alpha kept.</summary>
    public static void SetGraphicColor(Node? tf, int r, int g, int b, string? path = null)
    {
        if (GetComponent<UIWidget>(tf, path, false) is { } w) w.Color = new Color(r / 255f, g / 255f, b / 255f, w.Color.A);
    }

    public static void SetGraphicColorByStr(Node? tf, string colorStr, string? path = null)
    {
        if (GetComponent<UIWidget>(tf, path, false) is { } w) w.Color = ParseHtmlColor(WithHash(colorStr));
    }

    /// <summary>Top and bottom colours of the node's gradient effect.</summary>
    public static void SetGradient(Node? tf, string topColorStr, string bottomColorStr, string? path = null)
    {
        if (GetComponent<Gradient>(tf, path, false) is not { } gradient) return;
        gradient.topColor = ParseHtmlColor(WithHash(topColorStr));
        gradient.bottomColor = ParseHtmlColor(WithHash(bottomColorStr));
    }

    public static void SetImageMaterial(Node? tf, string material_path, string? path = null)
    {
        var image = GetComponent<UIImage>(tf, path, false);
        if (image != null && LoadUtil.LoadMaterial(material_path) is { } material) image.Material = material;
    }

    public static void SetGary(Node? tf, bool is_gray, string? path = null)
    {
        if (GetComponent<UIWidget>(tf, path, false) is { } g) g.Material = is_gray ? mat_gray : null;
    }

    /// <summary>Greys (or restores) everything drawn in the subtree, inactive parts included.</summary>
    public static void SetGaryAll(Node? tf, bool is_gray)
    {
        if (tf == null)
        {
            LogError("SetGaryAll rtf is null");
            return;
        }
        foreach (var r in tf.Owner.GetComponentsInChildren<IRenderer>(includeInactive: true)) r.Material = is_gray ? mat_gray : null;
    }

    public static void SetGraphicDark(UIWidget? com, bool is_dark)
    {
        if (com == null) return;
        float v = is_dark ? 0.5f : 1f;
        com.Color = new Color(v, v, v, com.Color.A);
    }

    public static void SetGraphicDark(Node? tf, bool is_dark, string? path = null) => SetGraphicDark(GetComponent<UIWidget>(tf, path, false), is_dark);

    public static void SetGraphicDarkAll(Node? tf, bool is_dark)
    {
        if (tf == null) return;
        foreach (var g in tf.Owner.GetComponentsInChildren<UIWidget>(includeInactive: true)) SetGraphicDark(g, is_dark);
    }

    /// <summary>Every image in the subtree (inactive included) at half brightness; the flag does not undo it, as scripts rely on.</summary>
    public static void SetImageDarkAll(Node? tf, bool is_gray)
    {
        if (tf == null) return;
        foreach (var image in tf.Owner.GetComponentsInChildren<UIImage>(includeInactive: true)) SetGraphicDark(image, true);
    }

    /// <summary>A star row: the first light_count of total_count lit, the stars past total_count hidden.</summary>
    public static void SetStart(Node? tf, int light_count, int total_count, string? path = null)
    {
        var row = FindTransform(tf, path, true);
        if (row == null) return;
        for (int i = 0; i < row.ChildCount; i++)
        {
            var star = row.GetChild(i);
            if (i < total_count) SetAtlasImage(star, STAR_ATLAS, i < light_count ? STAR_LIGHT : STAR_EMPTY, null);
            SetGoActive(star.Owner, i < total_count);
        }
    }

    static string WithHash(string? s) => s != null && s.StartsWith('#') ? s : "#" + s;

    static readonly Dictionary<string, Color> colorNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["cyan"] = new(0, 1, 1), ["blue"] = new(0, 0, 1), ["darkblue"] = new(0, 0, 0.627f),
        ["lightblue"] = new(0.678f, 0.847f, 0.902f), ["purple"] = new(0.502f, 0, 0.502f), ["yellow"] = new(1, 1, 0),
        ["lime"] = new(0, 1, 0), ["fuchsia"] = new(1, 0, 1), ["magenta"] = new(1, 0, 1), ["white"] = new(1, 1, 1),
        ["silver"] = new(0.753f, 0.753f, 0.753f), ["grey"] = new(0.502f, 0.502f, 0.502f), ["gray"] = new(0.502f, 0.502f, 0.502f),
        ["black"] = new(0, 0, 0), ["orange"] = new(1, 0.647f, 0), ["brown"] = new(0.647f, 0.165f, 0.165f),
        ["maroon"] = new(0.502f, 0, 0), ["green"] = new(0, 0.502f, 0), ["olive"] = new(0.502f, 0.502f, 0),
        ["navy"] = new(0, 0, 0.502f), ["teal"] = new(0, 0.502f, 0.502f), ["aqua"] = new(0, 1, 1),
    };

    /// <summary>"#" and six or eight hexadecimal digits, or a colour name; alpha 1 when absent; all zero when it does not parse.</summary>
    public static Color ParseHtmlColor(string? s)
    {
        if (string.IsNullOrEmpty(s)) return new Color(0, 0, 0, 0);
        var body = s.StartsWith('#') ? s[1..] : s;
        if (s.StartsWith('#') && (body.Length == 6 || body.Length == 8)
            && uint.TryParse(body, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)
            && Color.TryParseHex(body, out var c)) return c;
        return colorNames.TryGetValue(body, out var named) ? named : new Color(0, 0, 0, 0);
    }
}
