using System.Text.Json.Nodes;

namespace Client.Desktop;

/// <summary>
/// Writes the server list of a run: the packaged list (plain form) with every entry pointed at one
/// address, as the archive and as the loose "Config/server.txt" that a run with bundles off reads.
/// </summary>
public static class LiveServerList
{
    public static void Write(string packagedDir, string dataDir, string serverUrl)
    {
        var packaged = Path.Combine(packagedDir, GameConfigLoader.SERVER_LIST_FILE);
        var bundle = Bundle.Open(FileUtils.DecrpytFileBytes(File.ReadAllBytes(packaged)), packaged);
        string json;
        try
        {
            if (!bundle.Contains("server") || bundle.Contains("key"))
                throw new InvalidDataException(packaged + " is not a server list in plain form");
            json = XXTEA.DecryptWithHeadBob(new TextAsset("server", bundle.ReadBytes("server")!).Text);
        }
        finally { bundle.Unload(true); }
        var list = JsonNode.Parse(json) as JsonObject ?? throw new InvalidDataException(packaged + " holds no server entries");
        foreach (var (_, entry) in list)
        {
            if (entry is JsonObject e) e["server_url"] = serverUrl;
        }
        Directory.CreateDirectory(dataDir);
        var server = XXTEA.EncrpytWithHeadBob(list.ToJsonString());
        AtomicFile.WriteAllBytes(Path.Combine(dataDir, GameConfigLoader.SERVER_LIST_FILE), new BundleWriter().AddText("server", server).ToArray());
        Directory.CreateDirectory(Path.Combine(dataDir, "Config"));
        AtomicFile.WriteAllBytes(Path.Combine(dataDir, "Config", "server.txt"), System.Text.Encoding.UTF8.GetBytes(server));
    }
}
