/*
 * Tests emoji text from its table to its mesh. EmojiTable parses the table, turns bracketed tokens
 * into two placeholders each and finds the known ones; EmojiText then draws one atlas square over
 * each known pair. Pair sets a plain text beside an emoji text with the same box font and size, so
 * the plain layout of "%%" serves as the reference for where a square and the letters after it
 * belong.
 */
using System.Numerics;

namespace Client.Tests.ui;

public class EmojiTextTests
{
    /// <summary>
    /// Entries are split by @ and fields by #. The token is the second field, and the last three
    /// are the atlas x, y and side. The doubled @@ makes an empty entry, and the final entry
    /// repeats [smile] with other numbers, which must lose to the first.
    /// </summary>
    const string Table = "header@0#[smile]#x#0.25#0.5#0.25@1#[cry]#x#0.5#0.5#0.25@@2#[smile]#x#0#0#0.125";

    [Fact]
    public void The_table_skips_its_first_and_empty_entries_keeps_the_first_of_a_repeated_token_and_stops_at_a_broken_entry()
    {
        var map = new Dictionary<string, EmojiInfo>();
        EmojiTable.Parse(Table, map);
        Assert.Equal(new EmojiInfo(0.25f, 0.5f, 0.25f), map["[smile]"]);
        Assert.Equal(new EmojiInfo(0.5f, 0.5f, 0.25f), map["[cry]"]);
        Assert.Equal(2, map.Count);

        // Each string has a good [a] followed by a broken [b]: a missing last field, a word in
        // place of a number, then a decimal comma with NaN. What was read before the broken entry
        // stays in the map.
        foreach (var broken in new[] { "h@0#[a]#x#0#0#0.5@1#[b]#x#0#0", "h@0#[a]#x#0#0#0.5@1#[b]#x#zero#0#0.5", "h@0#[a]#x#0#0#0.5@1#[b]#x#0,5#0#NaN" })
        {
            map.Clear();
            EmojiTable.Parse(broken, map);
            Assert.Equal(new[] { "[a]" }, map.Keys);
        }
        foreach (var empty in new[] { null, "", "only a header" })
        {
            map.Clear();
            EmojiTable.Parse(empty, map);
            Assert.Empty(map);
        }
    }

    /// <summary>
    /// Each row gives the text, its displayed form and the positions of known tokens. Positions
    /// count UTF-16 units of the displayed form: in "[zz][smile]" the unknown token still takes two
    /// places, so [smile] is at 2, and an emoji character before a token also counts as two. Empty,
    /// unclosed, spaced and non-ASCII brackets are left as they are.
    /// </summary>
    public static TheoryData<string, string, int[]> Texts => new()
    {
        { "no tokens", "no tokens", Array.Empty<int>() },
        { "a[smile]b", "a%%b", new[] { 1 } },
        { "[smile][cry]", "%%%%", new[] { 0, 2 } },
        { "[zz][smile]", "%%%%", new[] { 2 } },
        { "[unknown1] x [cry]", "%% x %%", new[] { 5 } },
        { "😀[smile]😀", "😀%%😀", new[] { 2 } },
        { "[[smile]]", "[%%]", new[] { 1 } },
        { "[smile", "[smile", Array.Empty<int>() },
        { "[] [sm ile] [中]", "[] [sm ile] [中]", Array.Empty<int>() },
        { "<color=#ff0000>[cry]</color>", "<color=#ff0000>%%</color>", new[] { 15 } },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Tokens_become_two_placeholders_and_known_ones_are_found_where_their_first_placeholder_lands(string text, string displayed, int[] keys)
    {
        var map = new Dictionary<string, EmojiInfo>();
        EmojiTable.Parse(Table, map);
        var found = new Dictionary<int, EmojiInfo>();
        EmojiTable.Find(text, map, found);
        Assert.Equal(displayed, EmojiTable.Displayed(text));
        // The keys are sorted because a dictionary promises no order of its own.
        Assert.Equal(keys, found.Keys.Order());
        Assert.All(keys, k => Assert.Equal("%%", displayed.Substring(k, 2)));
    }

    /// <summary>A loop and two texts side by side, one plain, one with emoji, on a box font.</summary>
    sealed class Pair : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the host exists before the
        /// nodes and texts are built.
        /// </summary>
        readonly HeadlessHost host = new();
        public readonly UIText Plain;
        public readonly EmojiText Emoji;
        public readonly Texture Atlas = Texture.Solid(64, 64, Color.White, "emoji");

        public Pair(bool withTable = true)
        {
            var font = new Font(new BoxFont());
            Plain = Make<UIText>(font);
            Emoji = Make<EmojiText>(font);
            Emoji.EmojiAtlas = Atlas;
            // The table comes from a component beside the text and is attached before any text is
            // set, since the widget keeps the table it read first.
            if (withTable) Emoji.SceneObject.AddComponent<EmojiTextSubCom>().emojiContent = Table;
        }

        T Make<T>(Font font) where T : UIText, new()
        {
            var n = UIBuild.Node(typeof(T).Name, new SceneObject("root", new UINode()).Node);
            n.SizeDelta = new Vector2(600, 100);
            var t = n.Owner.AddComponent<T>();
            t.Font = font;
            t.FontSize = 20;
            return t;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>Every glyph a box half its size wide with an advance of 0.6 of it; spaces have no ink.</summary>
    sealed class BoxFont : IGlyphRasterizer
    {
        public string Name => "boxes";
        public bool HasGlyph(int codePoint) => true;
        public LineMetrics GetLineMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, 0);
        /// <summary>
        /// At size 20 a glyph is 10 wide and 14 high with an advance of 12. Letters and % all share
        /// this box, so positions can be worked out by hand; a space only advances.
        /// </summary>
        public GlyphBitmap Rasterize(int codePoint, int pixelSize)
        {
            if (codePoint == ' ') return GlyphBitmap.Empty(pixelSize * 0.6f);
            int w = pixelSize / 2, h = pixelSize * 7 / 10;
            return new GlyphBitmap(w, h, Enumerable.Repeat((byte)255, w * h).ToArray(), pixelSize * 0.6f, 1, 2);
        }
    }

    /// <summary>
    /// V0 and V2 are opposite corners, so two quads can be compared by place and size, whatever
    /// their texture.
    /// </summary>
    static Rect Bounds(UIQuad q) => Rect.MinMax(q.V0.Position.X, q.V0.Position.Y, q.V2.Position.X, q.V2.Position.Y);

    [Fact]
    public void A_text_without_tokens_draws_as_the_plain_text_and_a_known_token_draws_one_square_in_place_of_two_placeholders()
    {
        using var p = new Pair();
        p.Plain.Text = p.Emoji.Text = "plain words";
        Assert.Equal(p.Plain.Mesh.Quads.Select(Bounds), p.Emoji.Mesh.Quads.Select(Bounds));

        p.Plain.Text = "ab%%c";
        p.Emoji.Text = "ab[smile]c";
        var plain = p.Plain.Mesh.Quads;
        var quads = p.Emoji.Mesh.Quads;
        // "ab%%c" draws five quads and "ab[smile]c" four, as one square replaces both
        // placeholders. The letter c is therefore plain[4] but quads[3].
        Assert.Equal(4, quads.Count);
        var emoji = Assert.Single(quads, q => q.Texture == p.Atlas);
        Assert.Equal(2, emoji.CharIndex);
        var glyph = Bounds(plain[2]);
        var square = Bounds(emoji);
        // The square is as wide as two glyphs, 2 × 10 here, times the icon scale. It starts 0.3 of
        // its side to the right of the first placeholder and is centred on that glyph's height.
        float side = 2 * glyph.Width * EmojiText.ICON_SCALE_OF_DOUBLE_SYMBOLE;
        Assert.Equal((side, side), (square.Width, square.Height));
        Assert.Equal(glyph.XMin + 0.3f * side, square.XMin, 3);
        Assert.Equal(glyph.Center.Y, square.Center.Y, 3);
        // the letters after the token stand where they stand after "%%"
        Assert.Equal(Bounds(plain[4]), Bounds(quads[3]));
        // the atlas region of [smile], inset by a 64th of its side, with texture y running down
        Assert.Equal(0.25f + 0.25f / 64, emoji.V0.Uv.X, 5);
        // The inset is 0.25 / 64 = 0.00390625, so u is 0.25390625 and v, flipped, is 1 -
        // 0.50390625 = 0.49609375.
        Assert.Equal(1 - (0.5f + 0.25f / 64), emoji.V0.Uv.Y, 5);
        Assert.Equal(p.Plain.PreferredWidth, p.Emoji.PreferredWidth);
    }

    [Fact]
    public void Unknown_tokens_rich_text_off_and_a_missing_table_show_the_placeholders()
    {
        using var p = new Pair();
        p.Emoji.Text = "[nope]";
        // Quads that do not use the atlas are font glyphs, here the two placeholders of an unknown
        // token.
        Assert.Equal(2, p.Emoji.Mesh.Quads.Count(q => q.Texture != p.Atlas));
        p.Emoji.Text = "[cry][smile]";
        Assert.Equal(2, p.Emoji.Mesh.Quads.Count(q => q.Texture == p.Atlas));
        Assert.Equal(2, p.Emoji.Mesh.Count);
        // With rich text off, both known tokens fall back to their placeholders: two tokens of two
        // glyphs make 4 quads and no atlas square.
        p.Emoji.RichText = false;
        Assert.Equal(4, p.Emoji.Mesh.Quads.Count(q => q.Texture != p.Atlas));
        Assert.Equal(4, p.Emoji.Mesh.Count);

        using var bare = new Pair(withTable: false);
        bare.Emoji.Text = "[smile]";
        Assert.Equal(2, bare.Emoji.Mesh.Count);
        Assert.Empty(bare.Emoji.Table);
    }

    [Fact]
    public void The_table_is_read_once_and_kept_by_the_widget()
    {
        using var p = new Pair();
        p.Emoji.Text = "[cry]";
        Assert.Equal(1, p.Emoji.Mesh.Count);
        p.Emoji.GetComponent<EmojiTextSubCom>()!.emojiContent = "";
        // The trailing space makes this a different text, so the mesh has to be built again, yet
        // adds no quad because a space has no ink. One quad means the square is still drawn from
        // the table read earlier; without it there would be two placeholders.
        p.Emoji.Text = "[cry] ";
        Assert.Equal(1, p.Emoji.Mesh.Count);
    }
}
