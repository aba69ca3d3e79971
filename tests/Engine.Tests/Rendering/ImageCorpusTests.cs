using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Desktop;

namespace Engine.Tests.Rendering;

/// <summary>
/// The image codec against tests/corpus/images (made by tests/corpus/images.sh): every PNG kind decodes
/// to the reference decoder's pixels exactly, every JPEG within <see cref="JpegTolerance"/>, and every
/// damaged or hostile file is refused with one error line that names it.
/// </summary>
public class ImageCorpusTests
{
    /// <summary>
    /// Levels a JPEG's channel may differ by: the reference and the codec use different integer IDCTs and
    /// round the colour conversion and the chroma upsampling differently (grey files come out equal).
    /// </summary>
    const int JpegTolerance = 2;

    static readonly RaylibImageCodec Codec = new();

    static string Folder([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "../../corpus/images"));

    /// <summary>One line of images.tsv: a file, its size, and its reference file or the word its refusal holds.</summary>
    public sealed record CorpusFile(string File, int Width, int Height, string Reference)
    {
        public string? Refusal => Reference.StartsWith("refused: ", StringComparison.Ordinal) ? Reference["refused: ".Length..] : null;
    }

    static readonly CorpusFile[] Cases = File.ReadAllLines(Path.Combine(Folder(), "images.tsv"))
        .Where(l => !l.StartsWith('#'))
        .Select(l => l.Split('\t'))
        .Select(f => new CorpusFile(f[0], int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture), f[3]))
        .ToArray();

    public static TheoryData<string> Files => new(Cases.Select(c => c.File));

    /// <summary>The reference as 8-bit RGBA: a 16-bit one maps each sample to the nearest 8-bit level, round(v/257).</summary>
    static byte[] Expected(CorpusFile c)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Folder(), c.Reference));
        if (!c.Reference.EndsWith(".rgba16", StringComparison.Ordinal)) return bytes;
        var eight = new byte[bytes.Length / 2];
        for (int i = 0; i < eight.Length; i++) eight[i] = (byte)((((bytes[2 * i] << 8) | bytes[2 * i + 1]) + 128) / 257);
        return eight;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_corpus_file_decodes_to_the_reference_pixels_or_is_refused_with_one_line_naming_it(string file)
    {
        var c = Cases.Single(x => x.File == file);
        var errors = new List<string>();
        void OnLog(string m, string s, LogLevel l) { if (l >= LogLevel.Error) errors.Add(m); }
        Log.MessageReceived += OnLog;
        Texture? texture;
        try { texture = Codec.Decode(File.ReadAllBytes(Path.Combine(Folder(), file)), file); }
        finally { Log.MessageReceived -= OnLog; }

        if (c.Refusal is { } why)
        {
            Assert.Null(texture);
            var line = Assert.Single(errors);
            Assert.Contains(file, line);
            Assert.Contains(why, line);
            return;
        }
        Assert.Empty(errors);
        Assert.NotNull(texture);
        using (texture)
        {
            Assert.Equal((c.Width, c.Height), (texture.Width, texture.Height));
            var expected = Expected(c);
            var actual = texture.Pixels;
            Assert.Equal(expected.Length, actual.Length);
            int tolerance = file.EndsWith(".jpg", StringComparison.Ordinal) ? JpegTolerance : 0;
            for (int i = 0; i < expected.Length; i++)
            {
                if (Math.Abs(expected[i] - actual[i]) <= tolerance) continue;
                int pixel = i / 4;
                Assert.Fail($"{file}: pixel ({pixel % c.Width}, {pixel / c.Width}) channel {"RGBA"[i % 4]} is {actual[i]}, the reference {expected[i]}");
            }
        }
    }

    [Fact]
    public void Every_file_of_the_corpus_is_a_case()
    {
        var listed = Cases.SelectMany(c => c.Refusal == null ? new[] { c.File, c.Reference } : new[] { c.File }).Append("images.tsv");
        Assert.Equal(listed.Order(StringComparer.Ordinal), Directory.EnumerateFiles(Folder()).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
