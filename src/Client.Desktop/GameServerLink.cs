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

    /// <summary>
    /// Starts the local server unless serverUrl is given, and writes the address into the server list
    /// under dataDir; a list that cannot be written there is reported in one line and the run goes on.
    /// </summary>
    public static GameServerLink Open(string? serverUrl, string packagedDir, string dataDir)
    {
        DevServerHost? local = null;
        if (serverUrl == null)
        {
            var settingsFile = Path.Combine(AppContext.BaseDirectory, "devserver.json");
            var settings = File.Exists(settingsFile) ? DevServerSettings.Load(settingsFile) : new DevServerSettings();
            local = DevServerHost.StartAsync(settings, 0, line => Console.WriteLine("[server] " + line)).GetAwaiter().GetResult();
            serverUrl = local.BaseUrl;
            Console.WriteLine("[server] local game server at " + serverUrl);
        }
        else Console.WriteLine("[server] game server " + serverUrl);
        try { LiveServerList.Write(packagedDir, dataDir, serverUrl); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a folder in the list's place, or a folder that cannot be written: the client reads the list it finds
            Console.Error.WriteLine($"[server] the server list in {dataDir} cannot be written ({e.Message}); the client uses the list already there or the packaged one, not {serverUrl}");
        }
        return new GameServerLink(serverUrl, local);
    }

    public void Dispose() => local?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
