using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client;

/// <summary>
/// Where the server list is read from: the archive "config.res" (with bundles, or without them when
/// neither data directory holds loose files, as in a packaged build run on its content folder) or the
/// three loose files under "Config/" (development), the downloaded copy in the writable data directory
/// first. A downloaded copy that cannot be read or deciphered is logged and the packaged copy used
/// instead; a damaged packaged copy fails, and the launch stops.
/// </summary>
internal static class ServerListSource
{
    /// <summary>The key store (envelope removed) and the list it goes with, parsed.</summary>
    public static (string keyStore, JsonObject list) Load()
    {
        var device = EngineLoop.Current.Device;
        bool anyDownloaded = Names.Any(n => File.Exists(LooseFile(device.WritableDataDir, n)));
        if (GameConst.IsUseBundle || !anyDownloaded && !Names.Any(n => File.Exists(LooseFile(device.PackagedDataDir, n))))
        {
            var downloaded = device.WritableDataDir + "/" + GameConfigLoader.SERVER_LIST_FILE;
            var packaged = FileUtils.Mapper(device.PackagedDataDir + "/" + GameConfigLoader.SERVER_LIST_FILE);
            return File.Exists(downloaded)
                ? WithFallback(downloaded, () => FromArchive(downloaded), () => FromArchive(packaged))
                : FromArchive(packaged);
        }
        return anyDownloaded
            ? WithFallback(device.WritableDataDir + "/Config/", () => FromLooseFiles(true), () => FromLooseFiles(false))
            : FromLooseFiles(false);
    }

    static readonly string[] Names = ["server", "key", "server2"];

    static (string, JsonObject) WithFallback(string what, Func<(string, JsonObject)> downloaded, Func<(string, JsonObject)> packaged)
    {
        try { return downloaded(); }
        catch (Exception e) when (e is InvalidDataException or BundleFormatException or JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            Util.LogError($"downloaded server list {what} is damaged ({e.Message}); the packaged server list is used");
            return packaged();
        }
    }

    static (string, JsonObject) FromArchive(string path)
    {
        var bundle = Bundle.Open(FileUtils.DecrpytFileBytes(File.ReadAllBytes(path)), path);
        try
        {
            string Text(string name)
            {
                if (!bundle.Contains(name)) return "";
                var bytes = bundle.ReadBytes(name) ?? throw new InvalidDataException($"text \"{name}\" of {path} is damaged");
                return new TextAsset(name, bytes).Text;
            }
            return Parse(Text("server"), Text("key"), Text("server2"));
        }
        finally { bundle.Unload(true); }
    }

    static (string, JsonObject) FromLooseFiles(bool downloadedFirst)
    {
        var device = EngineLoop.Current.Device;
        string Text(string name)
        {
            var path = LooseFile(device.WritableDataDir, name);
            if (!downloadedFirst || !File.Exists(path)) path = LooseFile(device.PackagedDataDir, name);
            return File.Exists(path) ? File.ReadAllText(path) : "";
        }
        return Parse(Text("server"), Text("key"), Text("server2"));
    }

    static string LooseFile(string root, string name) => root + "/Config/" + name + ".txt";

    /// <summary>Without a key store the list is "server", with one the enciphered "server2".</summary>
    static (string, JsonObject) Parse(string server, string key, string server2)
    {
        var keyStore = key.Length == 0 ? "" : XXTEA.DecryptWithHeadBob(key).Trim();
        var list = XXTEA.DecryptWithHeadBob(keyStore.Length == 0 ? server : server2);
        return (keyStore, GameConfigLoader.ParseList(list));
    }
}
