using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Client;
using Engine.Desktop;

namespace Fuzz;

/// <summary>Every decoder of the client that reads outside or stored bytes, with its promised error types.</summary>
static class Decoders
{
    static readonly string Scratch = Path.Combine(Path.GetTempPath(), "fuzz-" + Environment.ProcessId);
    static readonly byte[] Text = Encoding.UTF8.GetBytes("local hero = { name = \"剑士\", hp = 120 }\nreturn hero\n");
    static readonly byte[] Json = Encoding.UTF8.GetBytes("{\"desktop\":{\"server_url\":\"http://127.0.0.1:8620/\",\"channel\":\"desktop\",\"sdkType\":\"0\"}}");
    static readonly byte[] Skeleton = Encoding.UTF8.GetBytes("""
        {"bones":[{"name":"root"},{"name":"arm","parent":"root","x":4,"y":20,"rotation":30,"scaleX":1.5,"length":20}],
         "slots":[{"name":"arm","bone":"arm","attachment":"arm","color":"#ffcc80"},{"name":"cape","bone":"root","attachment":"cape","blend":"additive"}],
         "skins":{"default":{"arm":{"arm":{"type":"region","sprite":"arm","x":2,"width":8,"height":30}},
           "cape":{"cape":{"type":"mesh","uvs":[0,0,1,0,0,1],"triangles":[0,1,2],"weights":[[["root",0,0,1]],[["root",5,0,0.5],["arm",1,1,0.5]],[["arm",0,-5,1]]]}}}},
         "events":{"hit":{"int":1,"float":0.5,"string":"slash"}},
         "animations":{"atk":{"bones":{"arm":{"rotate":[{"time":0,"angle":0,"curve":[0.4,0,0.6,1]},{"time":0.5,"angle":90,"curve":"stepped"}],
           "translate":[{"time":0,"x":1,"y":2}],"scale":[{"time":0.2,"x":2,"y":1}]}},
           "slots":{"arm":{"color":[{"time":0,"color":"#ff0000"}],"alpha":[{"time":0,"alpha":0.5}],"attachment":[{"time":0.3,"name":null}]}},
           "drawOrder":[{"time":0.1,"order":["cape","arm"]}],"events":[{"time":0.25,"name":"hit","int":2}]}}}
        """);

    public static readonly Decoder[] All =
    [
        new("envelope", b => FileUtils.DecrpytFileBytes(b), [typeof(InvalidDataException), typeof(FormatException)],
            [FileUtils.WrapFileBytes(Text, FileEnvelope.Xxtea), FileUtils.WrapFileBytes(Text, FileEnvelope.Base64), Text]),
        new("envelope text", b => FileUtils.DecrpytFileBytes2String(b), [typeof(InvalidDataException), typeof(FormatException)],
            [FileUtils.WrapFileBytes(Text, FileEnvelope.Base64), FileUtils.WrapFileBytes(Text, FileEnvelope.Xxtea)]),
        new("xxtea", b => XXTEA.Decrypt(b, FileUtils.FILE_ENCRYPT_KEY), [], [XXTEA.Encrypt(Text, FileUtils.FILE_ENCRYPT_KEY)]),
        new("xxtea head bob", b => XXTEA.DecryptWithHeadBob(Encoding.UTF8.GetString(b)), [typeof(InvalidDataException), typeof(FormatException)],
            [Encoding.UTF8.GetBytes(XXTEA.EncrpytWithHeadBob(Encoding.UTF8.GetString(Json)))]),
        new("server list", b => GameConfigLoader.ParseList(Encoding.UTF8.GetString(b)), [typeof(JsonException)], [Json]),
        new("script pack", ReadPack, [typeof(InvalidDataException)],
            [ContentBuilder.ScriptPackWriter.Write([new("hero", Text), new("ui/main", Text)], true)]),
        new("table pack", ReadPack, [typeof(InvalidDataException)],
            [ContentBuilder.ScriptPackWriter.Write([new("table/hero", Text)], false)]),
        new("bundle", OpenBundle, [typeof(BundleFormatException)],
            [new BundleWriter().AddText("a", "hello").AddText("b", new string('x', 300), true).AddManifest(Manifest()).ToArray()]),
        new("bundle entry inflate", InflateEntry, [typeof(BundleFormatException)], [Deflated(Text)]),
        new("bundle manifest", b => BundleManifest.FromBytes(b), [typeof(FormatException)], [Manifest().ToBytes()]),
        new("digest list", b => MD5Tool.ReadFile2Dict(InFile("digests.txt", b)), [],
            [Encoding.UTF8.GetBytes("\uFEFF0123456789abcdef0123456789abcdef=res/lua\nfedcba9876543210fedcba9876543210=res/table\n")]),
        new("version answer", b => CheckVersionInfo.Parse(Encoding.UTF8.GetString(b)), [typeof(JsonException)],
            [Encoding.UTF8.GetBytes("{\"code\":0,\"audit\":0,\"resversion\":3,\"resPath\":\"http://127.0.0.1/res/\",\"errMsg\":\"\",\"url\":\"\"}")]),
        new("downloaded version file", b => VersionList.Parse(b), [typeof(JsonException)],
            [Encoding.UTF8.GetBytes("{\"version\":{\"md5\":\"200\",\"bin\":false},\"res/lua\":{\"md5\":\"0123456789abcdef0123456789abcdef\",\"bin\":false,\"size\":39759}}")]),
        new("update range header", b => DevServer.ByteRange.Parse(Encoding.UTF8.GetString(b), 1000), [],
            [Encoding.UTF8.GetBytes("bytes=400-"), Encoding.UTF8.GetBytes("bytes=10-19")]),
        new("partial download validator", b => RangeValidator.Parse(b), [],
            [Encoding.ASCII.GetBytes("\"8238f003ad1a7f56965542e097622333\"\n"), Encoding.ASCII.GetBytes("Wed, 01 May 2024 12:00:00 GMT\n")]),
        new("preferences", b => new Preferences(InFile("prefs.json", b)).GetString("name"), [],
            [Encoding.UTF8.GetBytes("{\"name\":\"剑士\",\"volume\":0.5,\"level\":3}")]),
        new("gzip", b => ZipHelper.UnGZip(b), [typeof(InvalidDataException)],
            [ZipHelper.GZip(Text), [.. ZipHelper.GZip(Text), .. ZipHelper.GZip([]), .. ZipHelper.GZip(Text)], Corpus("archives", "header-fields.gz")]),
        new("zlib", b => ZipHelper.UnZip(b, false), [typeof(InvalidDataException)], [ZipHelper.Zip(Text, false)]),
        new("bzip2", b => ZipHelper.UnBZip(b), [typeof(InvalidDataException)], [ZipHelper.BZip(Text), [.. ZipHelper.BZip(Text), .. ZipHelper.BZip(Text)]]),
        new("tar", b => ZipHelper.TarDeCompress(b, false), [typeof(InvalidDataException)], Tars()),
        new("tar extract", b => ZipHelper.TarExtract(b, Fresh("extract")), [], Tars()),
        new("lua chunk", b => ZipHelper.Decompress(b), [typeof(InvalidDataException)], [ZipHelper.Compress(Text)]),
        new("sdk record", b => SdkRecord.ReadFile(InFile("platform.jsonl", b), out _), [],
            [Encoding.UTF8.GetBytes("{\"call\":\"login\",\"time\":1766600000000,\"args\":[\"剑士\"]}\n{\"call\":\"pay\",\"time\":1766600000001}\n")]),
        new("sdk answer", ReadSdkAnswer, [typeof(JsonException)],
            [Encoding.UTF8.GetBytes("{\"OP\":\"loginClickLoginType\",\"loginType\":\"facebook\",\"isSuccess\":true}")]),
        new("chat poll answer", b => ChatWire.ParsePoll(Encoding.UTF8.GetString(b)), [typeof(JsonException)],
            [Encoding.UTF8.GetBytes("{\"room\":\"world\",\"seq\":9,\"messages\":[{\"seq\":8,\"name\":\"剑士\",\"text\":\"你好\\n\\\"hi\\\"\",\"time\":1766600000000}]}")]),
        new("chat answer", b => ChatWire.ParseOk(Encoding.UTF8.GetString(b)), [typeof(JsonException)], [Encoding.UTF8.GetBytes("{\"ok\":true,\"seq\":3}")]),
        new("lpeg match", LpegMatch.Run, [typeof(Client.Lpeg.LpegException)], LpegMatch.Seeds),
        new("skeleton data", b => SkeletonJson.Read(b, "fuzz"), [typeof(SkeletonFormatException)], [Skeleton]),
        new("movie", DecodeMovie, [typeof(MovieFormatException)], [MovieSeed()]),
        new("movie player", PlayOnAPlayer, [], [MovieSeed()]),
        new("audio clip", ReadClip, [typeof(AudioFormatException)],
            [WavWriter.Write([0, 1200, -1200, 32767, -32768, 5], 2, 8000), [.. "OggS"u8, 0, 2, .. new byte[22], 1, 30, 1, .. "vorbis"u8, .. new byte[23]],
             .. Sounds("wav-u8-mono-11025.wav", "wav-s24-mono-44100.wav", "ogg-mono-q0-22050.ogg", "ogg-6ch-44100.ogg", "ogg-truncated-mono-22050.ogg")]),
        new("ogg stream", SeekStream, [typeof(AudioFormatException)], Sounds("ogg-stereo-q0-44100.ogg", "ogg-truncated-mono-22050.ogg")),
        new("image decoder", b => ImageDecoder.Decode(b, "fuzz").Dispose(), [typeof(ImageFormatException)], ImageSeeds()),
        new("image decoder, PNG checksums made right", b => ImageDecoder.Decode(WithPngChecksums(b), "fuzz").Dispose(),
            [typeof(ImageFormatException)], ImageSeeds()),
        new("pb decode", PbScripts.Decode, [], [PbScripts.DescriptorSet]),
        new("pb load", PbScripts.Load, [], [PbScripts.DescriptorSet]),
        new("font file", DrawFont, [typeof(InvalidDataException)],
            [TestFont("blocks-latin.ttf"), TestFont("blocks-cjk.ttf"), TestFont("blocks.ttc")]),
    ];

    /// <summary>A one-entry pax tar, and tars from GNU tar: long names, and sparse files in the GNU and pax forms.</summary>
    static byte[][] Tars() =>
        [ZipHelper.TarCompress(Text, false),
         .. new[] { "tree-gnu.tar", "sparse-gnu.tar", "sparse-pax-0.0.tar", "sparse-pax-1.0.tar" }.Select(f => Corpus("archives", f))];

    /// <summary>A file of the decoder corpus (tests/corpus/KIND/NAME).</summary>
    static byte[] Corpus(string kind, string name) => File.ReadAllBytes(Path.Combine(RepoRoot(), "tests", "corpus", kind, name));

    static byte[][] Sounds(params string[] names) => [.. names.Select(n => Corpus("sounds", n))];

    /// <summary>
    /// A font file as the rasteriser takes it (the second face of a collection): its tables read,
    /// then a few glyphs drawn by Raylib's loader, BMP and beyond, a glyph of components among them.
    /// </summary>
    static void DrawFont(byte[] bytes)
    {
        var font = new RaylibGlyphRasterizer(bytes, "fuzz", TrueTypeFile.IsCollection(bytes) ? 1 : 0);
        foreach (int codePoint in new[] { ' ', 'A', 'o', 0xC5, 0x4E2D, 0x20000 }) font.Rasterize(codePoint, 24);
    }

    static byte[] TestFont(string name) => File.ReadAllBytes(Path.Combine(RepoRoot(), "tests", "fonts", name));

    static void ReadSdkAnswer(byte[] bytes)
    {
        // The answer is also summarised and queried, because text that parses can still hold a
        // value of an unexpected kind.
        var answer = SdkAnswer.Parse(Encoding.UTF8.GetString(bytes));
        SdkAnswer.Summary(answer);
        SdkAnswer.Field<string>(answer, "OP");
    }

    /// <summary>The sample's emblem, and from the corpus a palette with transparency, a 16-bit interlaced PNG and JPEGs.</summary>
    static byte[][] ImageSeeds() =>
    [
        File.ReadAllBytes(Path.Combine(RepoRoot(), "content", "sample", "art", "boot_emblem.png")),
        .. new[] { "palette4-alpha.png", "interlaced-rgb16.png", "greyalpha16.png", "420-progressive.jpg", "422.jpg", "grey.jpg" }
            .Select(f => Corpus("images", f)),
    ];

    /// <summary>
    /// The bytes with the CRC-32 of every whole PNG chunk made to match, so that a mutation inside a chunk
    /// reaches the pixel decoder instead of the checksum test; anything that is no PNG is left as it is.
    /// </summary>
    static byte[] WithPngChecksums(byte[] bytes)
    {
        if (bytes.Length < 8 || bytes[1] != (byte)'P') return bytes;
        var fixedUp = (byte[])bytes.Clone();
        for (long at = 8; at + 12 <= fixedUp.Length;)
        {
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(fixedUp.AsSpan((int)at));
            if (at + 12 + length > fixedUp.Length) break;
            var crc = System.IO.Hashing.Crc32.HashToUInt32(fixedUp.AsSpan((int)at + 4, 4 + (int)length));
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(fixedUp.AsSpan((int)(at + 8 + length)), crc);
            at += 12 + length;
        }
        return fixedUp;
    }

    /// <summary>A small movie with a sound track: three frames of a gradient.</summary>
    static byte[] MovieSeed()
    {
        var w = new MovieWriter(4, 3, 12) { HasAlpha = true, Audio = WavWriter.Write([1, 2, 3], 1, 8000) };
        // 48 bytes are 4 × 3 pixels of four bytes. The largest value is 47 × 5 + 2 = 237, so the
        // cast never wraps, and each frame differs from the one before by 1 in every byte.
        for (int f = 0; f < 3; f++) w.AddFrame(Enumerable.Range(0, 48).Select(i => (byte)(i * 5 + f)).ToArray());
        return w.ToArray();
    }

    /// <summary>Reads the container and decodes every frame, as the player's worker does.</summary>
    static void DecodeMovie(byte[] bytes)
    {
        var movie = MovieFile.Read(bytes);
        var rgba = new byte[movie.FrameBytes];
        for (int i = 0; i < movie.FrameCount; i++) movie.DecodeFrame(i, rgba);
    }

    /// <summary>
    /// Plays the movie on a player of its own loop, one frame's time a step, to the play end: each step
    /// waits for the worker to have decoded the frame due (or to have stopped on one), so every frame is
    /// decoded on the worker and none skipped. The player says what it cannot play in the log; nothing
    /// may escape, on this thread or the worker's (which would end the process).
    /// </summary>
    static void PlayOnAPlayer(byte[] bytes)
    {
        using var host = new HeadlessHost(Scratch, Scratch);
        var player = new SceneObject("fuzz").AddComponent<MoviePlayer>();
        if (!player.SetBytes(bytes, "fuzz")) return;
        var movie = player.Movie!;
        player.Play();
        for (int due = 0; player.Status != MovieStatus.PlayEnd; due++)
        {
            if (due > movie.FrameCount + 2) throw new InvalidOperationException($"no play end after {due} frames of a {movie.FrameCount}-frame movie");
            while (player.DecodeError == null && player.FramesDecoded < Math.Min(movie.FrameCount, due + 1)) Thread.Yield();
            host.Step(due == 0 ? 0f : 1f / movie.FrameRate);
        }
    }

    /// <summary>Opens a clip's samples and reads them all, block by block, as a voice does.</summary>
    static void ReadClip(byte[] bytes)
    {
        using var pcm = AudioDecoding.Open(new AudioClip("fuzz", bytes));
        // Room for 1024 samples per channel, so a stereo clip gets 2048 shorts. The loop relies on
        // Read returning zero at the end of the data.
        var block = new short[1024 * pcm.Channels];
        while (pcm.Read(block) > 0) { }
    }

    /// <summary>Streams an Ogg file as a long clip's voice does: reads, seeks forwards and back, reads to the end.</summary>
    static void SeekStream(byte[] bytes)
    {
        using var ogg = new OggDecoder(bytes);
        var block = new short[512 * ogg.Channels];
        ogg.Read(block);
        foreach (long at in new[] { ogg.Frames / 2, 1, ogg.Frames - 1, 0 })
        {
            ogg.Seek(at);
            ogg.Read(block);
        }
        while (ogg.Read(block) > 0) { }
    }

    static void ReadPack(byte[] bytes)
    {
        var pack = ScriptPack.Read(bytes);
        // The pack's own flag decides, not the decoder's name: chunks of an encrypted pack are
        // decompressed as well, while other packs are done once read.
        if (!pack.IsEncrypted) return;
        foreach (var (_, chunk) in pack.Entries) ZipHelper.Decompress(chunk);
    }

    static void OpenBundle(byte[] bytes)
    {
        var bundle = Bundle.Open(bytes, "fuzz");
        try
        {
            // Loading each asset decodes its entry, which opening alone need not do. The finally
            // releases the bundle even when a load throws; if Open throws, there is nothing to
            // release.
            foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAsset(name);
        }
        finally { bundle.Unload(true); }
    }

    /// <summary>The first four bytes claim the raw length; the rest is the stored deflate data, with a matching digest.</summary>
    static void InflateEntry(byte[] bytes)
    {
        // Too short to hold the length. ToUInt32 would throw an argument error here, which is
        // outside the contract and not the reader's doing.
        if (bytes.Length < 4) return;
        // The remainder keeps the claim between 0 and MaxAssetBytes inclusive; a claim of one more
        // than the maximum becomes 0.
        long raw = BitConverter.ToUInt32(bytes, 0) % (BundleFormat.MaxAssetBytes + 1);
        var stored = bytes[4..];
        // The digest is taken from the bytes after mutation, so it matches and the damage gets as
        // far as the inflate step.
        var entry = new BundleEntry("e", BundleAssetType.Bytes, BundleCompression.Deflate, 0, stored.Length, raw, SHA256.HashData(stored));
        BundleReader.ReadEntryBytes(stored, entry);
    }

    static byte[] Deflated(byte[] raw)
    {
        var output = new MemoryStream();
        output.Write(BitConverter.GetBytes((uint)raw.Length));
        // The deflate stream has to be disposed before ToArray, as that writes its last block.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, true)) deflate.Write(raw);
        return output.ToArray();
    }

    /// <summary>
    /// One bundle with a dependency and one without, so the seeds cover both a filled and an empty
    /// list.
    /// </summary>
    static BundleManifest Manifest() => new([new("ui.bundle", ["common.bundle"]), new("common.bundle", [])]);

    static string InFile(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Scratch);
        var path = Path.Combine(Scratch, name);
        // Replaces the whole file, so nothing of a longer earlier input is left behind a shorter
        // one.
        File.WriteAllBytes(path, bytes);
        return path;
    }

    static string Fresh(string name)
    {
        var path = Path.Combine(Scratch, name);
        // Removes what the previous input extracted, so each run starts without the folder. It is
        // not created here.
        if (Directory.Exists(path)) Directory.Delete(path, true);
        return path;
    }

    /// <summary>
    /// The compiler fills in the path of this source file, and two levels up from its folder is the
    /// root. Callers must leave the argument out, and the sources must still be at that path when
    /// the tests run. The image seed is read while the list is initialised, so a missing file fails
    /// the whole class, not one decoder.
    /// </summary>
    static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));
}
