/*
 * Runs PackagedBuild on the sample and on small made-up content, then reads the output back with
 * the client's own classes. One test compares packs with their sources, one looks up hashed names
 * through FileUtils, and one expects bad content to stop the build. Reading goes from the outside
 * in: first the file's envelope, then the pack or bundle, then the single entry.
 */
using System.Text;
using Client;

namespace ContentBuilder.Tests;

public class PackagedBuildTests
{
    [Fact]
    public void Sample_content_becomes_packs_the_client_reads()
    {
        using var w = new Workspace();
        var written = PackagedBuild.Run(new BuildOptions(Workspace.Sample, w.Out));
        Assert.Superset(new HashSet<string> { "res/lua.res", "res/table/cn.res", "res/table/split_cn.res", "res/version.res" }, new HashSet<string>(written.Keys));

        // every script of the sample is a module of the pack, named by its lower-case path
        var lua = ScriptPack.Read(w.Unwrapped("res/lua.res"));
        Assert.True(lua.IsEncrypted);
        // Both sides are sorted ordinally, so the pack's own order does not matter, but a missing,
        // extra or doubled module fails.
        Assert.Equal(Modules("lua"), lua.Entries.Select(e => e.Key).Order(StringComparer.Ordinal));
        Assert.Equal(File.ReadAllBytes(Workspace.Sample + "/lua/Main/main.lua"), ZipHelper.Decompress(lua.Entries.Single(e => e.Key == "main/main").Value));

        var tables = ScriptPack.Read(w.Unwrapped("res/table/cn.res"));
        // Table modules keep their folder in the name and scripts do not: table/hero.lua is
        // "table/hero", while lua/Main/main.lua is "main/main".
        Assert.Equal(Modules("table").Select(m => "table/" + m), tables.Entries.Select(e => e.Key).Order(StringComparer.Ordinal));
        Assert.Equal(File.ReadAllBytes(Workspace.Sample + "/table/hero.lua"), ZipHelper.Decompress(tables.Entries.Single(e => e.Key == "table/hero").Value));
        Assert.Empty(ScriptPack.Read(w.Unwrapped("res/table/split_cn.res")).Entries);

        Assert.StartsWith("version;", Encoding.UTF8.GetString(w.Unwrapped("res/version.res")));
        // The digests are computed again from the files on disk, so the list the build wrote must
        // match its final output.
        Assert.Equal(MD5Tool.Direct2Dict(w.Out, ".res"), MD5Tool.ReadFile2Dict(w.Out + "/" + PackagedBuild.DIGEST_LIST));
    }

    [Fact]
    public void Hashed_names_publisher_files_and_the_server_list_are_found_through_the_mapper()
    {
        using var w = new Workspace();
        w.Put("lua/Main/main.lua", "main = {}");
        w.Put("files/config2.json", "{\"KEY2\":\"game\"}");
        w.Put("files/res/version.res", "version;7\nfrom content");
        // The same name also exists under files/ with another value, so the read below shows that
        // the publisher's copy wins.
        w.Put("publisher/config2.json", "{\"KEY2\":\"publisher\"}");
        const string servers = "{\"A\":{\"server_url\":\"http://127.0.0.1:5000/\",\"channel\":\"c\"}}";
        w.Put("server.json", servers);
        var written = PackagedBuild.Run(new BuildOptions(w.Content, w.Out) { HashNames = true, Envelope = FileEnvelope.Base64, ProtectScripts = false });

        using var host = new HeadlessHost(w.Out, w.Root + "/data");
        var inPath = host.Loop.Device.PackagedDataDir + "/";
        try
        {
            // The lookups below depend on this call, which in turn needs the host above to have
            // set the packaged data folder.
            FileUtils.Init();
            Assert.Equal("{\"KEY2\":\"publisher\"}", FileUtils.ReadText(inPath + "config2.json"));
            Assert.Equal("version;7\nfrom content", FileUtils.ReadText(inPath + "res/version.res"));
            var luaPath = FileUtils.Mapper(inPath + "res/lua.res");
            Assert.Equal(inPath + written["res/lua.res"], luaPath);
            Assert.Matches("^[0-9a-f]{2}/[0-9a-f]{32}\\.res$", written["res/lua.res"]);
            var pack = ScriptPack.Read(FileUtils.DecrpytFileBytes(File.ReadAllBytes(luaPath)));
            Assert.False(pack.IsEncrypted);
            // With ProtectScripts off the entry holds the script's text as it is, so it is read
            // without the decompression the protected pack needs.
            Assert.Equal("main = {}", Encoding.UTF8.GetString(pack.Entries[0].Value));

            var config = Bundle.Open(FileUtils.DecrpytFileBytes(File.ReadAllBytes(FileUtils.Mapper(inPath + "config.res"))));
            var server = config.LoadAsset<TextAsset>("server")!.Text;
            // The server list is encrypted text inside a bundle that has an envelope of its own,
            // so it takes a second decryption to get the exact JSON back.
            Assert.StartsWith(XXTEA.HEAD_BOB, server);
            Assert.Equal(servers, XXTEA.DecryptWithHeadBob(server));
        }
        finally
        {
            // The map is static, and entries left in it would point later tests to hashed files in
            // a deleted folder.
            FileUtils._fileMap.Clear();
        }
    }

    [Fact]
    public void Bad_content_stops_the_build_with_a_clear_error()
    {
        using var w = new Workspace();
        w.Put("lua/a.lua", "return 1");
        // This file would land on res/lua.res, the very path of the pack built from lua/a.lua.
        w.Put("files/res/lua.res", "shadows the script pack");
        Assert.Contains("collides", Assert.Throws<InvalidDataException>(() => PackagedBuild.Run(new BuildOptions(w.Content, w.Out))).Message);

        using var w2 = new Workspace();
        // This is valid JSON, but an array where the build wants an object keyed by server.
        w2.Put("server.json", "[1, 2]");
        Assert.Throws<InvalidDataException>(() => PackagedBuild.Run(new BuildOptions(w2.Content, w2.Out)));
        Assert.Throws<DirectoryNotFoundException>(() => PackagedBuild.Run(new BuildOptions(w2.Root + "/missing", w2.Out)));
    }

    /// <summary>The module names of the sample's scripts under a folder: lower-case paths without ".lua".</summary>
    static IEnumerable<string> Modules(string folder)
    {
        var root = Path.Combine(Workspace.Sample, folder);
        // The last four characters cut off are ".lua". Separators are unified first, so
        // "Main\main.lua" on Windows also becomes "main/main".
        return Directory.EnumerateFiles(root, "*.lua", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^4].ToLowerInvariant())
            .Order(StringComparer.Ordinal);
    }
}
