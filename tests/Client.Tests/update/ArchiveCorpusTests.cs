/*
 * Runs every archive that has a .ref file through ZipHelper and checks the result against that
 * reference. The file name picks the path: names without ".tar" are single streams compared by
 * size and SHA-256, the others are unpacked into a temporary folder and compared line by line. A
 * new case needs only an archive and its reference in the corpus folder.
 */
using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Client.Tests.update;

/// <summary>
/// The archives that tests/corpus/archives.sh made with bzip2, pbzip2, gzip and GNU tar, each decoded by
/// the helpers and compared with what the tool itself decoded it to (NAME.ref). Where the tool fails or
/// warns, the helpers refuse; so they do for an archive holding a link, which extraction never writes.
/// </summary>
public class ArchiveCorpusTests
{
    static readonly string Corpus = CorpusDir();

    /// <summary>
    /// Only the last extension is removed, so "x.tar.gz.ref" yields "x.tar.gz" and the test can
    /// still tell the format.
    /// </summary>
    public static TheoryData<string> Archives() =>
        new(Directory.GetFiles(Corpus, "*.ref").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(Archives))]
    public void An_archive_decodes_to_what_its_tool_decodes_it_to(string name)
    {
        var reference = File.ReadAllLines(Path.Combine(Corpus, name + ".ref"));
        var bytes = File.ReadAllBytes(Path.Combine(Corpus, name));
        // A missing status line also counts as a refusal, since null differs from "0".
        bool toolRefused = Field(reference, "status") != "0" || Field(reference, "stderr") != null;
        if (!name.Contains(".tar"))
        {
            Func<byte[], byte[]> decode = name.EndsWith(".gz", StringComparison.Ordinal) ? ZipHelper.UnGZip : ZipHelper.UnBZip;
            if (toolRefused)
            {
                var refusal = Assert.Throws<InvalidDataException>(() => decode(bytes));
                Assert.Contains(" at byte ", refusal.Message); // where the bad part starts
                return;
            }
            var output = decode(bytes);
            Assert.Equal(Field(reference, "size"), output.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(Field(reference, "sha256"), Convert.ToHexStringLower(SHA256.HashData(output)));
            return;
        }

        // An exception here fails the test, so a compressed tar in the corpus needs an intact
        // outer layer even when its tar is meant to be refused.
        var tar = name.EndsWith(".gz", StringComparison.Ordinal) ? ZipHelper.UnGZip(bytes)
            : name.EndsWith(".bz2", StringComparison.Ordinal) ? ZipHelper.UnBZip(bytes) : bytes;
        // The space in second place keeps out lines such as "size 12". Every reference line must
        // have at least two characters, or the index throws.
        var listing = reference.Where(l => l[1] == ' ' && l[0] is 'd' or 'f' or 'l').Order(StringComparer.Ordinal).ToArray();
        using var folder = new TempFolder();
        using var log = new Client.Tests.common.LogCapture();
        // The folder is not created beforehand, so its absence after a refusal shows that nothing
        // was written.
        var target = folder.Path + "/out";
        bool extracted = ZipHelper.TarExtract(tar, target);

        var links = listing.Where(l => l[0] == 'l').Select(l => l.Split(' ')).ToArray();
        if (toolRefused || links.Length > 0)
        {
            Assert.False(extracted);
            Assert.False(Directory.Exists(target));
            foreach (var link in links)
                Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(link[2]) && l.Message.Contains(link[1]));
            return;
        }
        Assert.True(extracted, string.Join("\n", log.Lines.Select(l => l.Message)));
        Assert.Equal(listing, Listing(target));
        // The bytes returned must match one of the listed files, so an accepted archive must hold
        // at least one.
        var first = ZipHelper.TarDeCompress(tar, false);
        Assert.Contains(listing, l => l.StartsWith($"f {first.Length} {Convert.ToHexStringLower(SHA256.HashData(first))} ", StringComparison.Ordinal));
    }

    /// <summary>What the folder holds, in the reference's lines: "d PATH" and "f SIZE SHA256 PATH".</summary>
    static string[] Listing(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(path => (Path: path, Relative: Path.GetRelativePath(root, path).Replace('\\', '/')))
            .Select(e => Directory.Exists(e.Path) ? "d " + e.Relative
                : $"f {new FileInfo(e.Path).Length} {Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(e.Path)))} {e.Relative}")
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// Returns what follows the key and its space on the first matching line, or null if there is
    /// none.
    /// </summary>
    static string? Field(string[] reference, string key) =>
        reference.FirstOrDefault(l => l.StartsWith(key + " ", StringComparison.Ordinal))?[(key.Length + 1)..];

    /// <summary>
    /// The compiler fills in the path of this source file, so call it without an argument; the
    /// source tree must still be there when the tests run.
    /// </summary>
    static string CorpusDir([CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", "..", "corpus", "archives"));
}
