/*
 * Checks how a font file is found, loaded and replaced when it is unusable. The first test hands
 * the locator a bad path and expects an error in the log together with a working system font. The
 * second loads one real font from its bytes, from a plain file and from a collection built here,
 * and expects the same glyph each time. Both rely on fonts installed on the machine, the first on
 * one with CJK characters.
 */
using System.Buffers.Binary;
using Engine.Desktop;

namespace Engine.Tests.Rendering;

public class FontLocatorTests
{
    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    [InlineData("collection without faces")]
    public void A_font_file_that_cannot_be_used_is_reported_and_the_system_font_takes_over(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("fonts-");
        var path = Path.Combine(dir.FullName, "asked.ttf");
        // The formula gives the same bytes on every run, starting 0, 138, 25, so a failure can be
        // repeated.
        if (kind == "garbage") File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray());
        // a collection header whose one face lies far beyond the end of the file
        if (kind == "collection without faces") File.WriteAllBytes(path, new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0xFF, 0xFF, 0xF0 });
        var errors = new List<string>();
        // Lower levels are dropped, so a mere warning about the file would not satisfy the last
        // assertion.
        void OnLog(string m, string s, LogLevel l) { if (l >= LogLevel.Error) errors.Add(m); }
        Log.MessageReceived += OnLog;
        try
        {
            var (rasterizer, cjk, report) = FontLocator.Find(path);
            Assert.NotNull(rasterizer);
            Assert.True(cjk, report);
            Assert.DoesNotContain("asked.ttf", rasterizer!.Name);
        }
        finally
        {
            Log.MessageReceived -= OnLog;
            dir.Delete(true);
        }
        Assert.Contains(errors, e => e.Contains("asked.ttf") && e.Contains("cannot be used"));
    }

    [Fact]
    public void A_font_file_read_through_its_map_draws_as_its_bytes_do_and_so_does_the_face_of_a_collection()
    {
        // Takes the first installed font that loads and has an A. Load can return null, which
        // counts as no match, and First throws if no font qualifies.
        var source = Directory.EnumerateFiles("/usr/share/fonts", "*.ttf", SearchOption.AllDirectories)
            .First(p => RaylibGlyphRasterizer.Load(p)?.HasGlyph('A') == true);
        var font = File.ReadAllBytes(source);
        var fromBytes = new RaylibGlyphRasterizer(font, "bytes");
        var want = fromBytes.Rasterize('A', 32);
        var dir = Directory.CreateTempSubdirectory("fonts-");
        try
        {
            File.WriteAllBytes(Path.Combine(dir.FullName, "face.ttf"), font);
            File.WriteAllBytes(Path.Combine(dir.FullName, "faces.ttc"), OneFaceCollection(font));
            foreach (var file in new[] { "face.ttf", "faces.ttc" })
            {
                var loaded = RaylibGlyphRasterizer.Load(Path.Combine(dir.FullName, file));
                Assert.NotNull(loaded);
                Assert.Equal(fromBytes.GetLineMetrics(32), loaded!.GetLineMetrics(32));
                var got = loaded.Rasterize('A', 32);
                Assert.Equal((want.Width, want.Height, want.Advance), (got.Width, got.Height, got.Advance));
                Assert.Equal(want.Alpha, got.Alpha);
            }
        }
        finally { dir.Delete(true); }
    }

    /// <summary>A collection holding the one font: its directory after the header, table offsets moved along.</summary>
    static byte[] OneFaceCollection(byte[] font)
    {
        // Four fields of four bytes: the tag, the version, the number of faces and the offset of
        // the single face, which starts right behind them.
        const int header = 16;
        var ttc = new byte[header + font.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), header);
        font.CopyTo(ttc, header);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // A font's directory has a 12-byte head and then 16-byte records, each with its table
            // offset at byte 8. The first such field therefore lies at 16 + 12 + 8 = 36 in the
            // collection and the next at 52. Offsets in a collection count from the start of the
            // file, so a table at 300 must be listed at 316.
            var offset = ttc.AsSpan(header + 12 + 16 * i + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + header);
        }
        return ttc;
    }
}
