using System.Globalization;
using System.Net;
using DevServer;
using DevServer.Player;
using Engine.Logging;

namespace Client.Desktop;

/// <summary>
/// The local server of a development build. Its port is taken before the server starts, so the game can
/// open while the server still comes up on the thread pool; requests sent meanwhile wait in the port's queue.
/// </summary>
public sealed partial class GameServerLink
{
    Task<DevServerHost>? local;

    /// <summary>The local server's folder in the writable data directory: its players' database.</summary>
    public const string ServerDataFolder = "server";

    static GameServerLink OpenLocal(string dataDir, string? tablesDir)
    {
        var listening = DevServerHost.ListenOnLoopback();
        var url = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{((IPEndPoint)listening.LocalEndPoint!).Port}/");
        var link = new GameServerLink(url) { local = Task.Run(() => StartLocal(listening, dataDir, tablesDir)) };
        Log.Info("[server] local game server at " + url);
        return link;
    }

    /// <summary>The local server once it is up (waits for it); null when the run uses another server or the local one did not start.</summary>
    public DevServerHost? LocalServer
    {
        get
        {
            if (local == null) return null;
#pragma warning disable RS0030 // asked for only by what drives the server itself (the demo, to serve its update): it waits for the start
            try { return local.GetAwaiter().GetResult(); }
#pragma warning restore RS0030
            catch (Exception) when (local.IsFaulted) { return null; } // logged where it failed
        }
    }

    /// <summary>The local server, with its players' database in the game's writable data directory.</summary>
    static async Task<DevServerHost> StartLocal(System.Net.Sockets.Socket listening, string dataDir, string? tablesDir)
    {
        try
        {
            var settingsFile = Path.Combine(AppContext.BaseDirectory, "devserver.json");
            var settings = (File.Exists(settingsFile) ? DevServerSettings.Load(settingsFile) : new DevServerSettings()) with { DataDir = Path.Combine(dataDir, ServerDataFolder) };
            if (tablesDir != null && ServesFrom(Path.GetFullPath(tablesDir))) settings = settings with { TablesDir = Path.GetFullPath(tablesDir) };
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

    /// <summary>
    /// Whether the watched content's tables are the server's (a game of its own, from the content
    /// builder's template, has none of the sample's): otherwise the server answers from its own copy.
    /// </summary>
    static bool ServesFrom(string tablesDir)
    {
        try
        {
            GameTables.Load(tablesDir);
            return true;
        }
        catch (InvalidDataException e)
        {
            Log.Info("[server] the watched tables are not the server's (" + e.Message + "): it answers from its own");
            return false;
        }
    }

    /// <summary>
    /// Has the local server read its tables again (the content was rebuilt), so a player it creates or a
    /// reward it pays from now on follows them; tables that cannot be read are an error line, and the
    /// server keeps answering from those it had. Nothing for another server.
    /// </summary>
    public void ReloadTables()
    {
        if (LocalServer is not { } server) return;
        try
        {
            server.ReloadTables();
            Log.Info("[server] tables read again from " + server.Settings.TablesDir);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Error("[server] tables not read again, the server keeps those it had: " + e.Message);
        }
    }

    partial void StopLocal()
    {
        if (local == null) return;
#pragma warning disable RS0030 // at the end of the run, on the way out: the server stops before the process does
        try { local.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult(); }
#pragma warning restore RS0030
        catch (Exception e) when (local.IsFaulted) { Log.Error("[server] " + e.Message); }
    }
}
