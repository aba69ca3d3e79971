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
    static readonly RaylibImageCodec Images = new();

    public static readonly Decoder[] All =
    [
        new("envelope", b => FileUtils.DecrpytFileBytes(b), [typeof(InvalidDataException), typeof(FormatException)],
            [FileUtils.WrapFileBytes(Text, FileEnvelope.Xxtea), FileUtils.WrapFileBytes(Text, FileEnvelope.Base64), Text]),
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
        new("downloaded version file", b => GameLogic.ListedDigest(b, "res/lua"), [typeof(JsonException)],
            [Encoding.UTF8.GetBytes("{\"version\":{\"md5\":\"200\"},\"res/lua\":{\"md5\":\"0123456789abcdef0123456789abcdef\",\"bin\":false}}")]),
        new("preferences", b => new Preferences(InFile("prefs.json", b)).GetString("name"), [],
            [Encoding.UTF8.GetBytes("{\"name\":\"剑士\",\"volume\":0.5,\"level\":3}")]),
        new("gzip", b => ZipHelper.UnGZip(b), [typeof(InvalidDataException)], [ZipHelper.GZip(Text)]),
        new("zlib", b => ZipHelper.UnZip(b, false), [typeof(InvalidDataException)], [ZipHelper.Zip(Text, false)]),
        new("bzip2", b => ZipHelper.UnBZip(b), [typeof(InvalidDataException)], [ZipHelper.BZip(Text)]),
        new("tar", b => ZipHelper.TarDeCompress(b, false), [typeof(InvalidDataException)], [ZipHelper.TarCompress(Text, false)]),
        new("tar extract", b => ZipHelper.TarExtract(b, Fresh("extract")), [], [ZipHelper.TarCompress(Text, false)]),
        new("lua chunk", b => ZipHelper.Decompress(b), [typeof(InvalidDataException)], [ZipHelper.Compress(Text)]),
        new("sdk answer", ReadSdkAnswer, [typeof(JsonException)],
            [Encoding.UTF8.GetBytes("{\"OP\":\"loginClickLoginType\",\"loginType\":\"facebook\",\"isSuccess\":true}")]),
        new("chat poll answer", b => ChatWire.ParsePoll(Encoding.UTF8.GetString(b)), [typeof(JsonException)],
            [Encoding.UTF8.GetBytes("{\"room\":\"world\",\"seq\":9,\"messages\":[{\"seq\":8,\"name\":\"剑士\",\"text\":\"你好\\n\\\"hi\\\"\",\"time\":1766600000000}]}")]),
        new("chat answer", b => ChatWire.ParseOk(Encoding.UTF8.GetString(b)), [typeof(JsonException)], [Encoding.UTF8.GetBytes("{\"ok\":true,\"seq\":3}")]),
        new("image codec", b => Images.Decode(b, "fuzz")?.Dispose(), [],
            [File.ReadAllBytes(Path.Combine(RepoRoot(), "content", "sample", "art", "boot_emblem.png"))]),
    ];

    static void ReadSdkAnswer(byte[] bytes)
    {
        var answer = SdkAnswer.Parse(Encoding.UTF8.GetString(bytes));
        SdkAnswer.Summary(answer);
        SdkAnswer.Field<string>(answer, "OP");
    }

    static void ReadPack(byte[] bytes)
    {
        var pack = ScriptPack.Read(bytes);
        if (!pack.IsEncrypted) return;
        foreach (var (_, chunk) in pack.Entries) ZipHelper.Decompress(chunk);
    }

    static void OpenBundle(byte[] bytes)
    {
        var bundle = Bundle.Open(bytes, "fuzz");
        try
        {
            foreach (var name in bundle.GetAllAssetNames()) bundle.LoadAsset(name);
        }
        finally { bundle.Unload(true); }
    }

    /// <summary>The first four bytes claim the raw length; the rest is the stored deflate data, with a matching digest.</summary>
    static void InflateEntry(byte[] bytes)
    {
        if (bytes.Length < 4) return;
        long raw = BitConverter.ToUInt32(bytes, 0) % (BundleFormat.MaxAssetBytes + 1);
        var stored = bytes[4..];
        var entry = new BundleEntry("e", BundleAssetType.Bytes, BundleCompression.Deflate, 0, stored.Length, raw, SHA256.HashData(stored));
        BundleReader.ReadEntryBytes(stored, entry);
    }

    static byte[] Deflated(byte[] raw)
    {
        var output = new MemoryStream();
        output.Write(BitConverter.GetBytes((uint)raw.Length));
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, true)) deflate.Write(raw);
        return output.ToArray();
    }

    static BundleManifest Manifest() => new([new("ui.bundle", ["common.bundle"]), new("common.bundle", [])]);

    static string InFile(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Scratch);
        var path = Path.Combine(Scratch, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    static string Fresh(string name)
    {
        var path = Path.Combine(Scratch, name);
        if (Directory.Exists(path)) Directory.Delete(path, true);
        return path;
    }

    static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(file)!, "..", ".."));
}
