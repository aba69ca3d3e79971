/*
 * Checks which font FontLocator.Find picks for Latin and for Chinese text, and that
 * RaylibGlyphRasterizer reads single fonts, collections and damaged files alike. Choices are
 * proved by drawing: a test loads the font it expects on its own and DrawsAs compares the bitmaps,
 * so a wrong pick shows even when the report reads well. Font files and configuration go into a
 * temporary folder. The log event and the environment variable are shared by the whole process, so
 * what a test changes there is undone in a finally block.
 */
using System.Buffers.Binary;
using Engine.Desktop;

namespace Engine.Tests.Rendering;

public class FontLocatorTests
{
    /// <summary>
    /// Both sides of a comparison must be rasterised at this one pixel size, since coverage and
    /// advance depend on it.
    /// </summary>
    const int Size = 32;

    /// <summary>Whether a font draws a code point as another does: the same coverage and the same advance.</summary>
    static bool DrawsAs(IGlyphRasterizer font, IGlyphRasterizer other, int codePoint)
    {
        var a = font.Rasterize(codePoint, Size);
        var b = other.Rasterize(codePoint, Size);
        // The dimensions are compared along with the bytes because coverage is a flat array: a 2
        // by 6 and a 3 by 4 bitmap both hold 12 bytes and could match by content alone.
        return (a.Width, a.Height, a.Advance) == (b.Width, b.Height, b.Advance) && a.Alpha.AsSpan().SequenceEqual(b.Alpha);
    }

    /// <summary>Runs a search with the error lines it logs.</summary>
    static ((IGlyphRasterizer? Rasterizer, bool Cjk, string Report) Found, List<string> Errors) Find(string? asked, string shippedFolder)
    {
        var errors = new List<string>();
        // A named local function rather than a lambda, so that the finally block can remove the
        // very handler that was added; the event is static and would otherwise keep filling this
        // list during later tests.
        void OnLog(string m, string s, LogLevel l) { if (l >= LogLevel.Error) errors.Add(m); }
        Log.MessageReceived += OnLog;
        try { return (FontLocator.Find(asked, shippedFolder), errors); }
        finally { Log.MessageReceived -= OnLog; }
    }

    /// <summary>
    /// Each row gives the file asked for, then who must draw 'E' and who must draw '中'. The first
    /// two files cover one script each, so the game's font fills the other; the last three cannot
    /// be used, so the game's font draws both.
    /// </summary>
    [Theory]
    [InlineData("blocks-latin.ttf", "asked", "game")]
    [InlineData("blocks-cjk.ttf", "game", "asked")]
    [InlineData("missing", "game", "game")]
    [InlineData("garbage", "game", "game")]
    [InlineData("collection without faces", "game", "game")]
    public void An_asked_font_draws_what_it_has_and_the_game_s_own_font_the_rest(string asked, string latinFrom, string cjkFrom)
    {
        var dir = Directory.CreateTempSubdirectory("fonts-");
        try
        {
            var path = Path.Combine(dir.FullName, asked);
            // The name selects how the file is made. "missing" matches none of the three
            // conditions, so the path handed to the search does not exist.
            if (asked.EndsWith(".ttf", StringComparison.Ordinal)) File.Copy(FontFixture.TestFont(asked), path);
            // Computed bytes instead of random ones, so each run feeds the loader the same
            // garbage: 0, 138, 25, 163 and so on. The largest product, 4095 * 7919, still fits an
            // int.
            if (asked == "garbage") File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray());
            // a collection header whose one face lies far beyond the end of the file
            if (asked == "collection without faces") File.WriteAllBytes(path, [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0xFF, 0xFF, 0xF0]);
            bool usable = latinFrom == "asked" || cjkFrom == "asked";

            var ((rasterizer, cjk, report), errors) = Find(path, FontFixture.ShippedFolder);

            Assert.NotNull(rasterizer);
            Assert.True(cjk, report);
            // A second, separate load of the asked file serves as the reference. It stays null for
            // unusable files, where From is called with "game" only.
            var own = usable ? RaylibGlyphRasterizer.Load(path)! : null;
            IGlyphRasterizer From(string who) => who == "asked" ? own! : FontFixture.Rasterizer;
            Assert.True(DrawsAs(rasterizer!, From(latinFrom), 'E'), $"'E' is not drawn by the {latinFrom} font: {report}");
            Assert.True(DrawsAs(rasterizer!, From(cjkFrom), '中'), $"'中' is not drawn by the {cjkFrom} font: {report}");
            if (usable)
            {
                // Lacking a script is no error for an asked font: the search logs nothing and
                // names both sources in its report.
                Assert.Empty(errors);
                Assert.StartsWith($"font {asked} (asked for), what it lacks from DroidSansFallbackFull.ttf + DejaVuSans.ttf (the game's)", report);
            }
            else
            {
                Assert.Contains(errors, e => e.Contains(path) && e.Contains("cannot be used"));
                // Compared whole, not by its start: once the asked file is rejected, the report
                // must read as if none had been asked for.
                Assert.Equal("font DroidSansFallbackFull.ttf + DejaVuSans.ttf (the game's)", report);
            }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Each row lists the files installed, then the expected source of 'E' and of '中' as file:face.
    /// A null means that nothing can draw it: the Latin font alone still gives a rasteriser but no
    /// CJK, and an empty folder gives no rasteriser at all.
    /// </summary>
    [Theory]
    // the collection's face 0 is bold, face 1 regular
    [InlineData(new[] { "blocks.ttc" }, "blocks.ttc:1", "blocks.ttc:1")]
    [InlineData(new[] { "blocks-cjk.ttf", "blocks-latin.ttf" }, "blocks-latin.ttf:0", "blocks-cjk.ttf:0")]
    [InlineData(new[] { "blocks-latin.ttf" }, "blocks-latin.ttf:0", null)]
    [InlineData(new string[0], null, null)]
    public void Without_the_game_s_fonts_fontconfig_offers_regular_faces_of_the_system_s(string[] installed, string? latinFrom, string? cjkFrom)
    {
        var dir = Directory.CreateTempSubdirectory("fontconfig-");
        // Kept for the finally block. If the variable was unset this is null, and setting null
        // there deletes it again.
        var before = Environment.GetEnvironmentVariable("FONTCONFIG_FILE");
        try
        {
            var fonts = Directory.CreateDirectory(Path.Combine(dir.FullName, "fonts")).FullName;
            foreach (var f in installed) File.Copy(FontFixture.TestFont(f), Path.Combine(fonts, f));
            // a fontconfig that knows these fonts and no others
            var conf = Path.Combine(dir.FullName, "fonts.conf");
            // The cache goes into the temporary folder too, so it disappears with the fonts it
            // describes and the user's own cache is not involved.
            File.WriteAllText(conf, $"<?xml version=\"1.0\"?><fontconfig><dir>{fonts}</dir><cachedir>{dir.FullName}/cache</cachedir></fontconfig>");
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", conf);
            var warnings = new List<string>();
            void OnLog(string m, string s, LogLevel l) { if (l == LogLevel.Warning) warnings.Add(m); }
            Log.MessageReceived += OnLog;
            (IGlyphRasterizer? Rasterizer, bool Cjk, string Report) found;
            // With no font asked for and a shipped folder that does not exist, only the system's
            // fonts are left to the search. The variable has to point at the new configuration
            // before this call.
            try { found = FontLocator.Find(null, Path.Combine(dir.FullName, "no such folder")); }
            finally { Log.MessageReceived -= OnLog; }

            var (rasterizer, cjk, report) = found;
            Assert.Contains(warnings, w => w.Contains("the game's fonts are missing"));
            Assert.Equal(cjkFrom != null, cjk);
            if (latinFrom == null)
            {
                Assert.Null(rasterizer);
                Assert.StartsWith("no font found", report);
                // An empty system has no face to compare, so the test ends here; the finally block
                // still runs.
                return;
            }
            Assert.NotNull(rasterizer);
            // Splits an expectation such as "blocks.ttc:1" into the file blocks.ttc and face index
            // 1, and loads that face directly.
            static RaylibGlyphRasterizer Face(string fonts, string which) =>
                RaylibGlyphRasterizer.Load(Path.Combine(fonts, which.Split(':')[0]), int.Parse(which.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture))!;
            Assert.True(DrawsAs(rasterizer!, Face(fonts, latinFrom), 'E'), $"'E' is not drawn by {latinFrom}: {report}");
            if (cjkFrom != null)
            {
                Assert.True(DrawsAs(rasterizer!, Face(fonts, cjkFrom), '中'), $"'中' is not drawn by {cjkFrom}: {report}");
                Assert.EndsWith("(the system's)", report);
            }
            else Assert.StartsWith("no CJK font found", report);
            // Checks that face 0 draws 'E' differently from the chosen one. If both faces drew it
            // alike, the match with face 1 above would prove nothing.
            if (installed.Contains("blocks.ttc")) Assert.False(DrawsAs(rasterizer!, Face(fonts, "blocks.ttc:0"), 'E'), "the bold face was taken");
        }
        finally
        {
            Environment.SetEnvironmentVariable("FONTCONFIG_FILE", before);
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_font_file_read_through_its_map_draws_as_its_bytes_do_and_so_does_each_face_of_a_collection()
    {
        var dir = Directory.CreateTempSubdirectory("fonts-");
        try
        {
            var font = File.ReadAllBytes(Path.Combine(FontFixture.ShippedFolder, "DejaVuSans.ttf"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "face.ttf"), font);
            File.WriteAllBytes(Path.Combine(dir.FullName, "faces.ttc"), OneFaceCollection(font));
            var blocks = FontFixture.TestFont("blocks.ttc");
            // Pairs a load by path with a rasteriser built from bytes. The wrapped faces.ttc is
            // held against the plain font, since wrapping must not change a glyph. The last two
            // entries are read by index further down, so their positions matter.
            var cases = new (string Path, int Face, RaylibGlyphRasterizer FromBytes)[]
            {
                (Path.Combine(dir.FullName, "face.ttf"), 0, new RaylibGlyphRasterizer(font, "bytes")),
                (Path.Combine(dir.FullName, "faces.ttc"), 0, new RaylibGlyphRasterizer(font, "bytes")),
                (blocks, 0, new RaylibGlyphRasterizer(File.ReadAllBytes(blocks), "bold", 0)),
                (blocks, 1, new RaylibGlyphRasterizer(File.ReadAllBytes(blocks), "regular", 1)),
            };
            foreach (var (path, face, fromBytes) in cases)
            {
                var loaded = RaylibGlyphRasterizer.Load(path, face);
                Assert.NotNull(loaded);
                Assert.Equal(fromBytes.GetLineMetrics(Size), loaded!.GetLineMetrics(Size));
                Assert.True(DrawsAs(loaded, fromBytes, 'A'), $"{path} face {face}");
            }
            // the two faces of the collection are two fonts
            Assert.False(DrawsAs(cases[2].FromBytes, cases[3].FromBytes, 'A'));
            // The collection has faces 0 and 1, so index 2 is just past the end: the loader
            // answers null instead of throwing or falling back to another face.
            Assert.Null(RaylibGlyphRasterizer.Load(blocks, 2));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Every_character_the_sample_game_writes_has_its_own_glyph_in_the_game_s_fonts()
    {
        var sample = Path.GetDirectoryName(FontFixture.ShippedFolder)!;
        // Reads runes rather than chars, so a surrogate pair is looked up as one code point. ASCII
        // and white space are skipped, and DistinctBy keeps one file for each lacking character,
        // which keeps the failure message short.
        var lacking = Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories)
            .Where(p => Path.GetExtension(p) is ".lua" or ".txt" or ".json")
            .SelectMany(p => File.ReadAllText(p).EnumerateRunes().Where(r => r.Value > 0x7E && !System.Text.Rune.IsWhiteSpace(r))
                .Select(r => (Rune: r, File: Path.GetRelativePath(sample, p))))
            .Where(c => !FontFixture.Rasterizer.HasGlyph(c.Rune.Value))
            .DistinctBy(c => c.Rune)
            .ToList();
        Assert.True(lacking.Count == 0, "drawn as boxes: " + string.Join(", ", lacking.Select(c => $"{c.Rune} U+{c.Rune.Value:X4} ({c.File})")));
    }

    [Fact]
    public void A_damaged_glyph_is_drawn_as_the_missing_box_and_said_once_while_the_rest_of_the_font_draws()
    {
        // "Å" is made of itself and "B" claims more points than it has bytes: Raylib's loader, given
        // either, recurses until the stack ends or reads past the file
        var warnings = new List<string>();
        void OnLog(string m, string s, LogLevel l) { if (l == LogLevel.Warning) warnings.Add(m); }
        // Attached before the fonts load, so a warning counts whether it comes from loading or
        // from the first use of a glyph.
        Log.MessageReceived += OnLog;
        try
        {
            var damaged = RaylibGlyphRasterizer.Load(FontFixture.TestFont("blocks-damaged.ttf"))!;
            var sound = RaylibGlyphRasterizer.Load(FontFixture.TestFont("blocks-latin.ttf"))!;
            const int privateUse = 0xE123; // no font has it: the missing box
            foreach (var c in "ÅB")
            {
                Assert.False(damaged.HasGlyph(c));
                // The box has no name to ask for, so it is recognised by its coverage: the damaged
                // letter must give the same bytes as a code point the font lacks.
                Assert.True(damaged.Rasterize(c, Size).Alpha.AsSpan().SequenceEqual(damaged.Rasterize(privateUse, Size).Alpha), $"'{c}' is not the box");
                Assert.True(sound.HasGlyph(c));
            }
            Assert.True(DrawsAs(damaged, sound, 'A'));
            // in a chain, a font after it draws what it cannot
            Assert.True(DrawsAs(new GlyphRasterizerChain(damaged, sound), sound, 'B'));
        }
        finally { Log.MessageReceived -= OnLog; }
        // One warning in all, although two letters are damaged and each is queried and drawn, 'B'
        // again through the chain.
        Assert.Single(warnings, w => w.Contains("damaged glyph"));
    }

    /// <summary>A collection holding the one font: its directory after the header, table offsets moved along.</summary>
    static byte[] OneFaceCollection(byte[] font)
    {
        // Four fields of four bytes each: tag, version, number of faces, and the offset of the
        // single face.
        const int header = 16;
        var ttc = new byte[header + font.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        // The face's table directory starts right behind the header, at byte 16, where the font is
        // copied next.
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), header);
        font.CopyTo(ttc, header);
        // The table count is the 16-bit number after the font's four-byte version tag.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each and start 12 bytes into the font, with the offset
            // field 8 bytes into a record: byte 36 of the collection for the first, 52 for the
            // second. These offsets count from the start of the file, so a table at 1000 must be
            // listed at 1016.
            var offset = ttc.AsSpan(header + 12 + 16 * i + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + header);
        }
        return ttc;
    }
}
