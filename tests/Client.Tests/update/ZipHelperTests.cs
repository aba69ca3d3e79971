/*
 * Runs ZipHelper's pack and unpack pairs in memory and its tar extraction onto disk. The format
 * theories take a name from Formats, turn it into a pair of delegates through Format, and feed
 * them the byte arrays of Samples. The extraction tests build an archive with Tar or TarBytes,
 * extract it below a TempFolder, and judge the returned bool, the files left on disk and, for
 * refused entries, the captured error log. MaxOutputBytes is static, so the test that changes it
 * does so inside a ClientState.Fresh() scope.
 */
using System.Formats.Tar;
using System.Text;

namespace Client.Tests.update;

public class ZipHelperTests
{
    /// <summary>
    /// An iterator, so a new enumeration starts again from seed 5 and yields the same bytes: a
    /// failing sample can be reproduced.
    /// </summary>
    static IEnumerable<byte[]> Samples()
    {
        var rng = new Random(5);
        foreach (var n in new[] { 0, 1, 2047, 2048, 2049, 70_000 })
        {
            var random = new byte[n];
            rng.NextBytes(random);
            yield return random;
        }
        // One line is 41 bytes in UTF-8, so this sample holds 20,500 well-compressible bytes. It
        // is the last one above 10,000 bytes, which is how the damage test picks it.
        yield return Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("local hero = { id = 1, name = \"勇者\" }\n", 500)));
        yield return [0xff, 0xfe, 0x00, 0xc3]; // not UTF-8 text
    }

    public static TheoryData<string> Formats() => new() { "lua chunk", "gzip", "zlib", "bzip2", "tar" };

    /// <summary>
    /// The discard arm serves "tar", and a misspelt name would land there too. The false passed to
    /// Zip keeps the input intact; with true it is zeroed, and a round trip would then compare its
    /// result with wiped bytes.
    /// </summary>
    static (Func<byte[], byte[]> Pack, Func<byte[], byte[]> Unpack) Format(string name) => name switch
    {
        "lua chunk" => (ZipHelper.Compress, ZipHelper.Decompress),
        "gzip" => (ZipHelper.GZip, ZipHelper.UnGZip),
        "zlib" => (d => ZipHelper.Zip(d, false), d => ZipHelper.UnZip(d, false)),
        "bzip2" => (ZipHelper.BZip, ZipHelper.UnBZip),
        _ => (d => ZipHelper.TarCompress(d, false), d => ZipHelper.TarDeCompress(d, false)),
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Round_trips_give_back_the_bytes(string format)
    {
        var (pack, unpack) = Format(format);
        foreach (var data in Samples()) Assert.Equal(data, unpack(pack(data)));
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Truncated_or_damaged_streams_fail_with_a_clear_error(string format)
    {
        var (pack, unpack) = Format(format);
        var packed = pack(Samples().Last(d => d.Length > 10_000));
        Assert.Throws<InvalidDataException>(() => unpack(packed[..(packed.Length / 2)]));
        if (format == "tar") return; // tar carries no checksum of the data
        // In gzip and zlib the last byte belongs to the trailer behind the compressed data, so a
        // reader that stops once the data is complete would miss this cut.
        Assert.Throws<InvalidDataException>(() => unpack(packed[..^1]));
        var flipped = (byte[])packed.Clone();
        // XOR with a non-zero value changes the byte whatever it held, so the damage is certain.
        flipped[packed.Length / 2] ^= 0x5a;
        Assert.Throws<InvalidDataException>(() => unpack(flipped));
    }

    [Fact]
    public void Chunk_protection_needs_the_same_key()
    {
        // The gzip inside is valid and only the key differs, so the refusal comes from the
        // protection and not from a broken stream.
        var foreign = XXTEA.Encrypt(ZipHelper.GZip(Encoding.UTF8.GetBytes("return 1")), "not the lua key");
        Assert.Throws<InvalidDataException>(() => ZipHelper.Decompress(foreign));
        Assert.Throws<InvalidDataException>(() => ZipHelper.Decompress(Encoding.UTF8.GetBytes("return 1 -- plain")));
    }

    [Fact]
    public void Zlib_clearing_returns_the_full_output_and_zeroes_the_input()
    {
        var data = Enumerable.Repeat((byte)'a', 100_000).ToArray();
        var packed = ZipHelper.Zip(data, true);
        Assert.All(data, b => Assert.Equal(0, b));
        Assert.True(packed.Length < 1000);
        var output = ZipHelper.UnZip(packed, true);
        Assert.Equal(100_000, output.Length);
        Assert.All(output, b => Assert.Equal((byte)'a', b));
        Assert.All(packed, b => Assert.Equal(0, b));
        // 0x78 is the usual first byte of a zlib stream; a gzip stream would start with 0x1f.
        Assert.Equal(0x78, ZipHelper.Zip([1, 2, 3], false)[0]);
    }

    /// <summary>
    /// Builds an archive in memory. A regular file holds "bytes of " plus its entry name, so a test
    /// can tell from the text which entry was written. The writer is disposed before ToArray
    /// because disposing it writes the blocks that end the archive.
    /// </summary>
    static byte[] Tar(params (string Name, TarEntryType Type, string? Link)[] entries)
    {
        var output = new MemoryStream();
        using (var writer = new TarWriter(output, TarEntryFormat.Pax, true))
        {
            foreach (var (name, type, link) in entries)
            {
                var entry = new PaxTarEntry(type, name);
                if (type == TarEntryType.RegularFile) entry.DataStream = new MemoryStream(Encoding.UTF8.GetBytes("bytes of " + name));
                if (link != null) entry.LinkName = link;
                writer.WriteEntry(entry);
            }
        }
        return output.ToArray();
    }

    [Fact]
    public void Tar_extraction_writes_files_and_folders_under_the_target()
    {
        using var dir = new TempFolder();
        // The "./" entry stands for the target folder itself and must not count as an escape.
        var tar = Tar(("./", TarEntryType.Directory, null), ("res/", TarEntryType.Directory, null),
            ("res/table/cn.res", TarEntryType.RegularFile, null), ("version.res", TarEntryType.RegularFile, null));
        Assert.True(ZipHelper.TarExtract(tar, dir.Path + "/out"));
        Assert.Equal("bytes of res/table/cn.res", File.ReadAllText(dir.Path + "/out/res/table/cn.res"));
        Assert.Equal("bytes of version.res", File.ReadAllText(dir.Path + "/out/version.res"));
    }

    [Theory]
    [InlineData("../evil.res", TarEntryType.RegularFile, null)]
    [InlineData("res/../../evil.res", TarEntryType.RegularFile, null)]
    [InlineData("/tmp/evil.res", TarEntryType.RegularFile, null)]
    [InlineData("res/link", TarEntryType.SymbolicLink, "/etc/passwd")]
    [InlineData("res/hard", TarEntryType.HardLink, "../../evil")]
    public void Tar_entries_that_escape_the_target_refuse_the_whole_archive(string name, TarEntryType type, string? link)
    {
        using var dir = new TempFolder();
        using var log = new Client.Tests.common.LogCapture();
        var tar = Tar(("good.res", TarEntryType.RegularFile, null), (name, type, link));
        // The target lies two levels down so that "../evil.res" and "res/../../evil.res" would
        // both land in out/, still inside the temp folder, where the file search below finds them.
        // good.res comes first in the archive, yet it must not be left behind either.
        Assert.False(ZipHelper.TarExtract(tar, dir.Path + "/out/inner"));
        Assert.False(Directory.Exists(dir.Path + "/out/inner"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories));
        Assert.Contains(log.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains(name));
    }

    [Fact]
    public void Tar_extraction_does_not_write_through_a_link_already_in_the_target()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.Path + "/elsewhere");
        Directory.CreateDirectory(dir.Path + "/out");
        Directory.CreateSymbolicLink(dir.Path + "/out/res", dir.Path + "/elsewhere");
        using var log = new Client.Tests.common.LogCapture();

        // The entry name is harmless by its text; only following the existing res link would carry
        // the file into elsewhere.
        Assert.False(ZipHelper.TarExtract(Tar(("res/table/cn.res", TarEntryType.RegularFile, null)), dir.Path + "/out"));
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path + "/elsewhere"));
        Assert.Contains(log.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains("link"));
    }

    [Fact]
    public void A_sparse_entry_reads_as_its_stretches_with_zeros_between_and_counts_its_real_size()
    {
        using var state = ClientState.Fresh();
        using var dir = new TempFolder();
        // A stretch is an offset and a length: "abc" goes to 1000 and "xyz" to 599,997, and the
        // empty stretch at 600,000 sits at the end of the file. b.bin has no data at all and reads
        // as zeros.
        var tar = (byte[])[.. TarBytes.GnuSparse("a.bin", 600_000, [(1000, 3), (599_997, 3), (600_000, 0)], "abcxyz"u8.ToArray()),
            .. TarBytes.GnuSparse("b.bin", 600_000, [(600_000, 0)], []), .. TarBytes.End];
        var expected = new byte[600_000];
        "abc"u8.CopyTo(expected.AsSpan(1000));
        "xyz"u8.CopyTo(expected.AsSpan(599_997));

        Assert.Equal(expected, ZipHelper.TarDeCompress(tar, false));
        ZipHelper.MaxOutputBytes = 1_000_000; // each file fits, the two together do not
        Assert.False(ZipHelper.TarExtract(tar, dir.Path + "/small"));
        Assert.False(Directory.Exists(dir.Path + "/small"));
        // Exactly 2 × 600,000, so output that equals the limit is still accepted.
        ZipHelper.MaxOutputBytes = 1_200_000;
        Assert.True(ZipHelper.TarExtract(tar, dir.Path + "/out"));
        Assert.Equal(expected, File.ReadAllBytes(dir.Path + "/out/a.bin"));
        Assert.Equal(new byte[600_000], File.ReadAllBytes(dir.Path + "/out/b.bin"));
    }

    [Fact]
    public void A_pax_size_record_overrides_the_size_field_of_the_header_after_it()
    {
        // The header's own size field says 0 and the pax record says 5. If the field won, the
        // result would be empty. The 507 zeros fill the five data bytes up to the 512-byte tar
        // block.
        var tar = (byte[])[.. TarBytes.Pax(("size", "5")), .. TarBytes.Header("five.txt", '0', TarBytes.Octal(0)), .. "12345"u8, .. new byte[507], .. TarBytes.End];
        Assert.Equal("12345"u8.ToArray(), ZipHelper.TarDeCompress(tar, false));
    }
}
