namespace Client;

/// <summary>
/// A text that shows small pictures inline: each token of the text that the emoji table of the
/// object's <see cref="EmojiTextSubCom"/> knows is drawn as one square from <see cref="EmojiAtlas"/>
/// in the space of the two placeholder characters "%%" that stand for it in the laid-out text;
/// unknown tokens show as "%%". Everything else (font, size, alignment, rich text, wrapping) is the
/// text widget's. The table is read once, at the first mesh, and kept. Emoji are drawn only with
/// rich text on. The text widget places its lines and pens on whole units, so the pixel-rounding
/// case in which emoji would be left out never arises here.
/// </summary>
public sealed class EmojiText : UIText
{
    public static char sz_split1 = '@';
    public static char sz_split2 = '#';
    public const float ICON_SCALE_OF_DOUBLE_SYMBOLE = 0.7f;

    Dictionary<string, EmojiInfo>? m_EmojiIndexDict;
    readonly Dictionary<int, EmojiInfo> emojiAt = new();
    string displayedFor = "", displayed = "";

    /// <summary>The emoji atlas the table's coordinates refer to; without one no emoji is drawn.</summary>
    public Texture? EmojiAtlas { get; set; }

    protected override string DisplayedText
    {
        get
        {
            if (!ReferenceEquals(displayedFor, Text))
            {
                displayedFor = Text;
                displayed = EmojiTable.Displayed(Text);
            }
            return displayed;
        }
    }

    /// <summary>The emoji table in use: empty until the first mesh, then as read then.</summary>
    public IReadOnlyDictionary<string, EmojiInfo> Table => m_EmojiIndexDict ??= ReadTable();

    Dictionary<string, EmojiInfo> ReadTable()
    {
        var map = new Dictionary<string, EmojiInfo>(StringComparer.Ordinal);
        EmojiTable.Parse(GetComponent<EmojiTextSubCom>()?.emojiContent, map);
        return map;
    }

    protected override void Populate(UIMesh mesh)
    {
        base.Populate(mesh);
        var table = Table;
        if (!RichText || EmojiAtlas == null || mesh.Count == 0) return;
        EmojiTable.Find(Text, table, emojiAt);
        if (emojiAt.Count == 0) return;
        var quads = mesh.Quads;
        int kept = 0, covered = int.MinValue;
        for (int i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            int at = q.CharIndex;
            if (covered != int.MinValue && (at == covered || at == covered + 1)) continue; // the second placeholder, or a bold pass of the first
            if (emojiAt.TryGetValue(at, out var info))
            {
                q = Emoji(q, info);
                covered = at;
            }
            quads[kept++] = q;
        }
        quads.RemoveRange(kept, quads.Count - kept);
    }

    /// <summary>
    /// The emoji square over the first placeholder glyph: its side 2 × 0.7 of the glyph's width, its
    /// left edge 0.3 of a side right of the glyph's, centred on the glyph vertically; the atlas
    /// region inset by a 64th of its side against bleeding from its neighbours.
    /// </summary>
    UIQuad Emoji(in UIQuad glyph, EmojiInfo info)
    {
        float w = glyph.V2.Position.X - glyph.V1.Position.X;
        float g = glyph.V1.Position.Y - glyph.V0.Position.Y;
        float s = 2 * w * ICON_SCALE_OF_DOUBLE_SYMBOLE, e = 0.3f * s, t = (s - g) / 2;
        var rect = new Rect(glyph.V0.Position.X + e, glyph.V0.Position.Y - t, s, s);
        float a = info.size / 64;
        // the table's y runs up from the atlas's bottom; texture coordinates run down from its top
        var uv = new Rect(info.x + a, 1 - (info.y + info.size - a), info.size - 2 * a, info.size - 2 * a);
        var c = glyph.V0.Color;
        return UIQuad.FromRect(rect, uv, new Color(1, 1, 1, c.A), EmojiAtlas, glyph.CharIndex);
    }
}
