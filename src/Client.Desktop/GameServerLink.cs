using DevServer;

namespace Client.Desktop;

/// <summary>
/// The game server of a desktop run: the local server started in-process on a free loopback port,
/// or the one named with --server. Its address is written into the server list the client reads
/// first (the copy in the writable data directory), made from the packaged list with every
/// entry's "server_url" replaced.
/// </summary>
public sealed class GameServerLink : IDisposable
{
    readonly DevServerHost? local;

    GameServerLink(string url, DevServerHost? local)
    {
        Url = url;
        this.local = local;
    }

    public string Url { get; }

    /// <summary>Starts the local server unless serverUrl is given, and writes the address into the server list under dataDir.</summary>
    public static GameServerLink Open(string? serverUrl, string packagedDir, string dataDir)
    {
        DevServerHost? local = null;
        if (serverUrl == null)
        {
            var settingsFile = Path.Combine(AppContext.BaseDirectory, "devserver.json");
            var settings = File.Exists(settingsFile) ? DevServerSettings.Load(settingsFile) : new DevServerSettings();
            local = DevServerHost.StartAsync(settings, 0, line => Log.Info("[server] " + line)).GetAwaiter().GetResult();
            serverUrl = local.BaseUrl;
            Log.Info("[server] local game server at " + serverUrl);
        }
        else Log.Info("[server] game server " + serverUrl);
        LiveServerList.Write(packagedDir, dataDir, serverUrl);
        return new GameServerLink(serverUrl, local);
    }

    public void Dispose() => local?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
