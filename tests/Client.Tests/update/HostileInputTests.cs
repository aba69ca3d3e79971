/*
 * Feeds malformed or oversized input to the archive, script pack, version list and manifest
 * readers and checks which exception comes out. TarBytes builds the tar headers, and small
 * switches turn a case name into its bytes. Several tests also compare the current thread's
 * allocation counter before and after a call, so work moved to another thread would not be
 * counted. That counter only grows, so memory already collected still counts.
 */
using System.Formats.Tar;
using System.Text;
using System.Text.Json;

namespace Client.Tests.update;

/// <summary>The inputs that once escaped a decoder's contract or its memory bound, each failing as the decoder promises.</summary>
public sealed class HostileInputTests
{
    /// <summary>
    /// The line is 12 bytes, so this is 2400 bytes of valid input to damage or to round-trip.
    /// </summary>
    static readonly byte[] Text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("local x = 1\n", 200)));

    /// <summary>A ustar header for one file with the given raw size field (12 bytes at 124), and the end blocks.</summary>
    static byte[] TarWithSizeField(byte[] size, char type = '0') => [.. TarBytes.Header("data", type, size), .. TarBytes.End];

    /// <summary>
    /// Each name is also the key Hostile switches on, except "bzip2 bit flips", which the test
    /// handles before calling it. A name without a case throws ArgumentException.
    /// </summary>
    public static TheoryData<string> Streams() => new() { "ustar size 77777777777", "base-256 size", "extended header of 1 GB", "bzip2 bit flips", "script pack length -1" };

    /// <summary>
    /// The size fields claim far more than the archive holds: octal 77777777777 is 8,589,934,591
    /// bytes, and octal 10000000000 is 8^10, or 1 GB. The base-256 form sets the top bit of the
    /// first byte and fills the other eleven, which is too large for a long. In the script pack,
    /// five bytes of seven bits each, lowest first, set all 32 bits, which is -1.
    /// </summary>
    static byte[] Hostile(string name) => name switch
    {
        "ustar size 77777777777" => TarWithSizeField(Encoding.ASCII.GetBytes("77777777777\0")),
        "base-256 size" => TarWithSizeField([0x80, .. Enumerable.Repeat((byte)0xFF, 11)]),
        "extended header of 1 GB" => TarWithSizeField(Encoding.ASCII.GetBytes("10000000000\0"), 'x'),
        "script pack length -1" => [0xFF, 0xFF, 0xFF, 0xFF, 0x0F],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Damaged_streams_fail_with_InvalidDataException_only(string name)
    {
        if (name == "bzip2 bit flips")
        {
            // every flip of bytes 10 to 16 of a valid stream, where the decoder's own index errors came from
            var good = ZipHelper.BZip(Text);
            // Seven bytes of eight bits make 56 damaged streams. A flip that still decodes is
            // accepted; an exception of another type escapes the catch and fails the test.
            for (int at = 10; at <= 16; at++)
            for (int bit = 0; bit < 8; bit++)
            {
                // A fresh copy each time keeps the damage to a single bit.
                var bad = (byte[])good.Clone();
                bad[at] ^= (byte)(1 << bit);
                try { ZipHelper.UnBZip(bad); }
                catch (InvalidDataException) { }
            }
            return;
        }
        var bytes = Hostile(name);
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (name.StartsWith("script", StringComparison.Ordinal)) Assert.Throws<InvalidDataException>(() => ScriptPack.Read(bytes));
        else Assert.Throws<InvalidDataException>(() => ZipHelper.TarDeCompress(bytes, false));
        // A buffer sized from the claimed length, before looking at how much data is there, would
        // break this limit.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
    }

    [Fact]
    public void Decompression_past_the_cap_fails_instead_of_allocating_it()
    {
        using var state = ClientState.Fresh();
        // The cap is static, so the state is taken before it changes and disposed when the test
        // ends.
        ZipHelper.MaxOutputBytes = 1024 * 1024;
        var bomb = new byte[8 * 1024 * 1024];
        var part = new byte[400 * 1024]; // three of them pass the cap together, one alone does not
        // The array is built in full before the loop starts, so the cost of packing is not in the
        // measurements. The last two cases join three complete streams: 3 x 400 KB is 1200 KB
        // against a cap of 1024 KB, so output has to be counted across streams.
        foreach (var (format, packed) in new (string, byte[])[]
                 {
                     ("gzip", ZipHelper.GZip(bomb)), ("zlib", ZipHelper.Zip(bomb, false)), ("bzip2", ZipHelper.BZip(bomb)), ("lua chunk", ZipHelper.Compress(bomb)),
                     ("gzip", [.. ZipHelper.GZip(part), .. ZipHelper.GZip(part), .. ZipHelper.GZip(part)]),
                     ("bzip2", [.. ZipHelper.BZip(part), .. ZipHelper.BZip(part), .. ZipHelper.BZip(part)]),
                 })
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var e = Assert.Throws<InvalidDataException>(() => _ = format switch
            {
                "gzip" => ZipHelper.UnGZip(packed),
                "zlib" => ZipHelper.UnZip(packed, false),
                "bzip2" => ZipHelper.UnBZip(packed),
                _ => ZipHelper.Decompress(packed),
            });
            Assert.Contains("cap", e.Message);
            // The limit is 16 times the cap, which leaves room for working memory besides the
            // output.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 * 1024 * 1024, format);
        }
        // Small input still passes under the same cap after all the refusals.
        Assert.Equal(Text, ZipHelper.UnGZip(ZipHelper.GZip(Text)));
    }

    /// <summary>
    /// Has 32 digits in both cases, so that the parser must accept either and hand them back
    /// unchanged.
    /// </summary>
    const string Digest = "0123456789abcdef0123456789ABCDEF";

    /// <summary>
    /// The 500 streams hold one byte each, so their output is nowhere near 8 MB. The refusal can
    /// only come from charging each stream for more than it yields.
    /// </summary>
    [Fact]
    public void Many_tiny_bzip2_streams_meet_the_cap_as_soon_as_large_ones_would()
    {
        // Each stream's decoder takes memory for a whole block (4.5 MB at level 9), whatever the stream holds.
        using var state = ClientState.Fresh();
        ZipHelper.MaxOutputBytes = 8 * 1024 * 1024;
        var one = ZipHelper.BZip([7]);
        var many = Enumerable.Repeat(one, 500).SelectMany(b => b).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => ZipHelper.UnBZip(many));
        Assert.Contains("cap", e.Message);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024 * 1024);
        // Two joined streams still decode, one after the other, so it is the number of streams
        // that is refused and not the joining.
        Assert.Equal(new byte[] { 7, 7 }, ZipHelper.UnBZip([.. one, .. one]));
    }

    public static TheoryData<string> SparseMaps() => new()
    {
        "a stretch past the real size", "stretches over each other", "more mapped than stored", "a hole of four gigabytes",
        "pax 0.1 stretch past the real size", "pax 1.0 map cut short", "pax sparse version 2.0",
    };

    static byte[] HostileSparse(string name)
    {
        const string Entry = "./GNUSparseFile.1/map.bin";
        // Stretches are offset and length. (90, 20) ends at 110 in a file of 100, and "99,5" ends
        // at 104. (5, 10) starts inside (0, 10), although their 20 bytes match what is stored. (0,
        // 1000) has only 512 bytes behind it. The 4 GB map is consistent, with 3 bytes at the very
        // end, so only its size is at issue. The 1.0 map announces three stretches and gives one.
        byte[] entry = name switch
        {
            "a stretch past the real size" => TarBytes.GnuSparse("map.bin", 100, [(90, 20)], new byte[20]),
            "stretches over each other" => TarBytes.GnuSparse("map.bin", 100, [(0, 10), (5, 10)], new byte[20]),
            "more mapped than stored" => TarBytes.GnuSparse("map.bin", 2000, [(0, 1000)], new byte[512]),
            "a hole of four gigabytes" => TarBytes.GnuSparse("map.bin", 1L << 32, [((1L << 32) - 3, 3)], "end"u8.ToArray()),
            "pax 0.1 stretch past the real size" =>
                [.. TarBytes.Pax(("GNU.sparse.size", "100"), ("GNU.sparse.name", "map.bin"), ("GNU.sparse.map", "99,5")), .. TarBytes.Entry(Entry, '0', new byte[5])],
            "pax 1.0 map cut short" =>
                [.. TarBytes.Pax(("GNU.sparse.major", "1"), ("GNU.sparse.minor", "0"), ("GNU.sparse.name", "map.bin"), ("GNU.sparse.realsize", "100")),
                 .. TarBytes.Entry(Entry, '0', "3\n0\n5\n"u8.ToArray())],
            "pax sparse version 2.0" =>
                [.. TarBytes.Pax(("GNU.sparse.major", "2"), ("GNU.sparse.minor", "0"), ("GNU.sparse.name", "map.bin"), ("GNU.sparse.realsize", "100")), .. TarBytes.Entry(Entry, '0', new byte[5])],
            _ => throw new ArgumentException(name),
        };
        return [.. entry, .. TarBytes.End];
    }

    /// <summary>
    /// The two entry points report the same fault differently: TarDeCompress throws, while
    /// TarExtract returns false and logs an error. Both must name the entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(SparseMaps))]
    public void A_hostile_sparse_map_refuses_the_archive_naming_the_entry(string name)
    {
        using var folder = new TempFolder();
        using var log = new Client.Tests.common.LogCapture();
        var tar = HostileSparse(name);
        long before = GC.GetAllocatedBytesForCurrentThread();

        var e = Assert.Throws<InvalidDataException>(() => ZipHelper.TarDeCompress(tar, false));
        Assert.False(ZipHelper.TarExtract(tar, folder.Path + "/out"));

        Assert.Contains("map.bin", e.Message);
        Assert.Contains(log.Lines, l => l.Level == Engine.Logging.LogLevel.Error && l.Message.Contains("map.bin"));
        Assert.False(Directory.Exists(folder.Path + "/out"));
        // One limit covers both calls, so neither may allocate the 4 GB hole.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
    }

    [Fact]
    public void A_version_list_in_its_form_gives_its_version_and_every_resource_entry()
    {
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay as
        // they are. A size of 0 is allowed and the unknown "more" is ignored.
        var list = VersionList.Parse(Encoding.UTF8.GetBytes($$$"""{"version":{"md5":"3","bin":false},"res/lua":{"md5":"{{{Digest}}}","bin":false,"size":7},"res/a/b":{"md5":"{{{Digest}}}","bin":true,"size":0,"more":1}}"""));
        Assert.Equal(3, list.Version);
        // The "version" entry is not among the resource entries.
        Assert.Equal([new("res/lua", new VersionList.Entry(Digest, false, 7)), new("res/a/b", new VersionList.Entry(Digest, true, 0))], list.Entries.OrderByDescending(e => e.Key.Length));
        // The version may be a JSON number as well as a string, and needs no "bin".
        Assert.Equal(121, VersionList.Parse("""{"version":{"md5":121}}"""u8).Version);
    }

    /// <summary>
    /// Each text departs from the form in one place, and the whole message is compared. The digest
    /// ending in "g" has the right length but a wrong digit. A size in quotes is refused even
    /// though a version in quotes is accepted. Keys must start with "res/" and may not climb with
    /// "..".
    /// </summary>
    [Theory]
    [InlineData("[1]", "the list is not a JSON object")]
    [InlineData("{}", "the list has no \"version\" entry")]
    [InlineData("""{"version":{"md5":"0"}}""", "entry \"version\" has no version number above 0")]
    [InlineData("""{"version":{"md5":"-2"}}""", "entry \"version\" has no version number above 0")]
    [InlineData("""{"version":{"md5":"2","bin":"no"}}""", "entry \"version\" has a \"bin\" that is not true or false")]
    [InlineData("""{"version":{"md5":"2"},"res/x":5}""", "entry \"res/x\" is not an object")]
    [InlineData("""{"version":{"md5":"2"},"res/x":{"md5":"ab","bin":false,"size":1}}""", "entry \"res/x\" has no digest of 32 hexadecimal digits")]
    [InlineData("""{"version":{"md5":"2"},"res/x":{"md5":"0123456789abcdef0123456789abcdeg","bin":false,"size":1}}""", "entry \"res/x\" has no digest of 32 hexadecimal digits")]
    [InlineData("""{"version":{"md5":"2"},"res/x":{"md5":"0123456789abcdef0123456789abcdef","size":1}}""", "entry \"res/x\" has no \"bin\" of true or false")]
    [InlineData("""{"version":{"md5":"2"},"res/x":{"md5":"0123456789abcdef0123456789abcdef","bin":false,"size":"big"}}""", "entry \"res/x\" has no size in whole bytes")]
    [InlineData("""{"version":{"md5":"2"},"res/x":{"md5":"0123456789abcdef0123456789abcdef","bin":false,"size":"12"}}""", "entry \"res/x\" has no size in whole bytes")]
    [InlineData("""{"version":{"md5":"2"},"res/x":{"md5":"0123456789abcdef0123456789abcdef","bin":false,"size":-1}}""", "entry \"res/x\" has no size in whole bytes")]
    [InlineData("""{"version":{"md5":"2"},"res/x":{"md5":"0123456789abcdef0123456789abcdef","bin":false,"size":1.5}}""", "entry \"res/x\" has no size in whole bytes")]
    [InlineData("""{"version":{"md5":"2"},"res/../x":{"md5":"0123456789abcdef0123456789abcdef","bin":false,"size":1}}""", "entry \"res/../x\" is not a resource key")]
    [InlineData("""{"version":{"md5":"2"},"lua":{"md5":"0123456789abcdef0123456789abcdef","bin":false,"size":1}}""", "entry \"lua\" is not a resource key")]
    public void A_version_list_out_of_its_form_fails_as_JSON_naming_what_is_wrong(string text, string message)
    {
        Assert.Equal(message, Assert.Throws<JsonException>(() => VersionList.Parse(Encoding.UTF8.GetBytes(text))).Message);
    }

    /// <summary>
    /// Assert.Throws takes the exact type only, so an exception derived from JsonException would
    /// fail here too.
    /// </summary>
    [Fact]
    public void A_version_list_that_is_not_UTF8_or_names_a_member_twice_fails_as_JSON()
    {
        // 0xC3 opens a two-byte character, and 0x28 cannot be its second byte.
        Assert.Throws<JsonException>(() => VersionList.Parse([.. "{\""u8, 0xC3, 0x28, .. "\":1}"u8]));
        // A repeated name is an error, so neither version 2 nor 3 is picked silently.
        Assert.Throws<JsonException>(() => VersionList.Parse("""{"version":{"md5":"2"},"version":{"md5":"3"}}"""u8));
    }

    [Fact]
    public void A_manifest_with_a_name_that_is_not_UTF8_or_given_twice_fails_with_FormatException()
    {
        // The bytes 0xFF and 0xFE never occur in UTF-8. The manifest reports this as
        // FormatException, where the version list uses JsonException.
        Assert.Throws<FormatException>(() => BundleManifest.FromBytes([.. "{\""u8, 0xFF, 0xFE, .. "\":[]}"u8]));
        Assert.Throws<FormatException>(() => BundleManifest.FromBytes("{\"a\":[],\"a\":[]}"u8));
    }

    /// <summary>
    /// "a" would have to be a file and a folder at once, so the second entry cannot be written. The
    /// archive must be refused without leaving the first one behind.
    /// </summary>
    [Fact]
    public void A_tar_holding_a_file_and_then_a_path_under_it_is_refused_with_nothing_written()
    {
        using var folder = new TempFolder();
        var output = new MemoryStream();
        // Disposing the writer puts the end blocks into the stream, so the block must close before
        // ToArray; the last argument keeps the stream open.
        using (var writer = new TarWriter(output, TarEntryFormat.Pax, true))
        {
            writer.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, "a") { DataStream = new MemoryStream([1]) });
            writer.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, "a/b") { DataStream = new MemoryStream([2]) });
        }
        var target = Path.Combine(folder.Path, "out");

        Assert.False(ZipHelper.TarExtract(output.ToArray(), target));
        // Passes if the target is missing or exists but is empty.
        Assert.False(Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any());
    }
}
