using System.Globalization;
using System.Text;
using System.Text.Json;
using Client;
using Engine.Bundles;
using Engine.Platform;

namespace ContentBuilder;

/// <summary>
/// Turns a content folder into the packaged data directory exactly as the client reads it:
/// <code>
/// lua/**.lua          → res/lua.res, the script pack (module = path without ".lua")
/// table/**.lua        → res/table/&lt;language&gt;.res (module "Table/" + path)
/// table_split/**.lua  → res/table/split_&lt;language&gt;.res (an empty pack when absent)
/// server.json         → config.res, the server list (a bundle whose text "server" is the protected list)
/// files/**            → the same relative paths (startup configuration, version file, first page, ...)
/// publisher/**        → publisher/&lt;path&gt;, listed in the publisher's mapping file under &lt;path&gt;
/// bundles/, bundles_x/, legacy/ → bundles, their manifests, location flags and review lists (<see cref="BundleBuild"/>)
/// movies/NAME/        → res/video/NAME.res, frames and sound packed into the movie container (<see cref="MoviePack"/>)
/// </code>
/// Every script is compiled (a syntax error fails the build) and its requires of constant names are
/// checked (<see cref="RequireCheck"/>: one that finds nothing is a warning, and the build goes on).
/// Every output is written in the chosen envelope, both mapping files included; res/version.res is
/// "version;&lt;n&gt;" unless files/ brings one; a digest list of the ".res" files closes the build.
/// </summary>
public static class PackagedBuild
{
    public const string DIGEST_LIST = "md5.txt";
    public const string VERSION_FILE = "res/version.res";
    public const string SERVER_LIST_FILE = GameConfigLoader.SERVER_LIST_FILE;

    /// <summary>Builds and returns the requested path → stored path of every file written.</summary>
    public static SortedDictionary<string, string> Run(BuildOptions o)
    {
        if (!Directory.Exists(o.Content)) throw new DirectoryNotFoundException("content folder not found: " + o.Content);
        ScriptCompiler.CheckClientScripts();
        var scripts = ScriptCompiler.CompiledModules(o.Content, "lua", "");
        var tables = ScriptCompiler.CompiledModules(o.Content, "table", "Table/");
        var splitTables = ScriptCompiler.CompiledModules(o.Content, "table_split", "Table/");
        foreach (var warning in RequireCheck.Warnings([.. scripts, .. tables, .. splitTables])) o.Warnings?.WriteLine(warning);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["res/lua.res"] = Pack(scripts, o),
            [$"res/table/{o.Language}.res"] = Pack(tables, o),
            [$"res/table/split_{o.Language}.res"] = Pack(splitTables, o),
        };
        if (o.ReviewPacks)
        {
            // the three packs above, under their review-mode names
            foreach (var (name, pack) in files.ToList()) files[name[..^".res".Length] + "_x.res"] = pack;
        }
        var serverJson = Path.Combine(o.Content, "server.json");
        if (File.Exists(serverJson)) files[SERVER_LIST_FILE] = ServerListBundle(File.ReadAllText(serverJson, Encoding.UTF8), o.ServerListKeyStore);
        foreach (var (relative, full) in ContentSource.Files(Path.Combine(o.Content, "files")))
        {
            if (!files.TryAdd(relative, File.ReadAllBytes(full))) throw new InvalidDataException("files/" + relative + " collides with a generated file");
        }
        files.TryAdd(VERSION_FILE, Encoding.UTF8.GetBytes("version;" + o.ResVersion.ToString(CultureInfo.InvariantCulture) + "\n"));
        var codec = new Engine.Desktop.RaylibImageCodec();
        var bundles = BundleBuild.Run(o.Content, codec);
        foreach (var (path, contents) in bundles.Packaged)
            if (!files.TryAdd(path, contents)) throw new InvalidDataException("files/" + path + " collides with a file made from the bundles");
        foreach (var (path, contents) in MoviePack.PackAll(o.Content, codec))
            if (!files.TryAdd(path, contents)) throw new InvalidDataException("files/" + path + " collides with a movie of movies/");

        var written = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var gameMap = new Dictionary<string, string>();
        foreach (var (requested, contents) in files)
        {
            var stored = o.HashNames ? HashedName(requested) : requested;
            if (o.HashNames) gameMap[requested] = stored;
            Write(o, stored, contents);
            written[requested] = stored;
        }
        var publisherMap = new Dictionary<string, string>();
        foreach (var (relative, full) in ContentSource.Files(Path.Combine(o.Content, "publisher")))
        {
            var stored = "publisher/" + relative;
            publisherMap[relative] = stored;
            Write(o, stored, File.ReadAllBytes(full));
            written[relative] = stored;
        }
        foreach (var (path, contents) in bundles.Raw)
        {
            AtomicFile.WriteAllBytes(Path.Combine(o.Out, path), contents);
            written[path] = path;
        }
        Write(o, FileUtils.MAPPER_FILE, Encoding.UTF8.GetBytes(FileUtils.FormatMapperText(gameMap)));
        Write(o, FileUtils.MAPPER_FILE_EXTERNAL, Encoding.UTF8.GetBytes(FileUtils.FormatMapperText(publisherMap)));
        MD5Tool.SaveDict2File(o.Out, Path.Combine(o.Out, DIGEST_LIST), ".res");
        return written;
    }

    /// <summary>
    /// The server list archive: a bundle whose text "server" is the list in the marked envelope; in
    /// key-store form instead the texts "key" (a new entry key) and "server2" (the list enciphered entry
    /// by entry under it), both in the marked envelope.
    /// </summary>
    public static byte[] ServerListBundle(string json, bool keyStore = false)
    {
        using (var doc = JsonDocument.Parse(json))
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("server.json must be a JSON object of server entries");
        }
        if (!keyStore) return new BundleWriter().AddText("server", XXTEA.EncrpytWithHeadBob(json)).ToArray();
        var key = GameConfigLoader.NewKeyStore();
        return new BundleWriter()
            .AddText("key", XXTEA.EncrpytWithHeadBob(key))
            .AddText("server2", XXTEA.EncrpytWithHeadBob(GameConfigLoader.EncipherList(json, key)))
            .ToArray();
    }

    static byte[] Pack(List<Script> modules, BuildOptions o) =>
        ScriptPackWriter.Write(modules.Select(m => KeyValuePair.Create(m.Module, m.Source)), o.ProtectScripts);

    static string HashedName(string requested)
    {
        var digest = MD5Tool.GetByteMD5(Encoding.UTF8.GetBytes(requested));
        return digest[..2] + "/" + digest + ".res";
    }

    static void Write(BuildOptions o, string stored, byte[] contents) =>
        AtomicFile.WriteAllBytes(Path.Combine(o.Out, stored), FileUtils.WrapFileBytes(contents, o.Envelope));
}
