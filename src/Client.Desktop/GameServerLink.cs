using System.Globalization;
using System.Net;
using DevServer;

namespace Client.Desktop;

/// <summary>
/// The game server of a desktop run: the local server started in-process on a free loopback port,
/// or the one named with --server. Its address is written into the server list the client reads
/// first (the copy in the writable data directory), made from the packaged list with every
/// entry's "server_url" replaced. The local server's port is taken before the server starts, so the
/// list is written and the game can open while the server still comes up; both run on the thread
/// pool, and requests sent meanwhile wait in the port's queue.
/// </summary>
public sealed class GameServerLink : IDisposable
{
    readonly Task<DevServerHost>? local;
    readonly Task listWritten;

    GameServerLink(string url, Task<DevServerHost>? local, Task listWritten)
    {
        Url = url;
        this.local = local;
        this.listWritten = listWritten;
    }

    public string Url { get; }

    /// <summary>The local server's folder in the writable data directory: its players' database.</summary>
    public const string ServerDataFolder = "server";

    /// <summary>
    /// Starts the local server unless serverUrl is given, and writes the address into the server list
    /// under dataDir (<see cref="WaitForServerList"/> before the game reads it); a list that cannot be
    /// written there is reported in one line and the run goes on.
    /// </summary>
    public static GameServerLink Open(string? serverUrl, string packagedDir, string dataDir)
    {
        Task<DevServerHost>? local = null;
        if (serverUrl == null)
        {
            var listening = DevServerHost.ListenOnLoopback();
            serverUrl = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{((IPEndPoint)listening.LocalEndPoint!).Port}/");
            local = Task.Run(() => StartLocal(listening, dataDir));
            Log.Info("[server] local game server at " + serverUrl);
        }
        else Log.Info("[server] game server " + serverUrl);
        var url = serverUrl;
        return new GameServerLink(url, local, Task.Run(() => WriteServerList(packagedDir, dataDir, url)));
    }

    static void WriteServerList(string packagedDir, string dataDir, string serverUrl)
    {
        try { LiveServerList.Write(packagedDir, dataDir, serverUrl); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a folder in the list's place, or a folder that cannot be written: the client reads the list it finds
            Log.Warning($"[server] the server list in {dataDir} cannot be written ({e.Message}); the client uses the list already there or the packaged one, not {serverUrl}");
        }
    }

    /// <summary>The local server once it is up (waits for it); null when the run uses another server or the local one did not start.</summary>
    public DevServerHost? LocalServer
    {
        get
        {
            if (local == null) return null;
            try { return local.GetAwaiter().GetResult(); }
            catch (Exception) when (local.IsFaulted) { return null; } // logged where it failed
        }
    }

    /// <summary>Returns once the server list holds this link's address.</summary>
    public void WaitForServerList() => listWritten.GetAwaiter().GetResult();

    /// <summary>The local server, with its players' database in the game's writable data directory.</summary>
    static async Task<DevServerHost> StartLocal(System.Net.Sockets.Socket listening, string dataDir)
    {
        try
        {
            var settingsFile = Path.Combine(AppContext.BaseDirectory, "devserver.json");
            var settings = (File.Exists(settingsFile) ? DevServerSettings.Load(settingsFile) : new DevServerSettings()) with { DataDir = Path.Combine(dataDir, ServerDataFolder) };
            var server = await DevServerHost.StartAsync(settings, listening, line => Log.Info("[server] " + line));
            if (server.PlayersNotice is { } notice) Log.Warning("[server] " + notice);
            Log.Info("[server] local game server is up");
            _ = server.WarmUpAsync(); // beside the game's start; the game's first request is answered as warm
            return server;
        }
        catch (Exception e)
        {
            // the port closes, so the game's requests fail at once and it shows its network error
            listening.Dispose();
            Log.Error("[server] the local game server did not start: " + e.Message);
            throw;
        }
    }

    /// <summary>Stops the local server, once it has finished starting.</summary>
    public void Dispose()
    {
        if (local == null) return;
        try { local.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (Exception e) when (local.IsFaulted) { Log.Error("[server] " + e.Message); }
    }
}
