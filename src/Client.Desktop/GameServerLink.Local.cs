using System.Globalization;
using System.Net;
using DevServer;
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

    static GameServerLink OpenLocal(string dataDir)
    {
        var listening = DevServerHost.ListenOnLoopback();
        var url = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{((IPEndPoint)listening.LocalEndPoint!).Port}/");
        var link = new GameServerLink(url) { local = Task.Run(() => StartLocal(listening, dataDir)) };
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

    partial void StopLocal()
    {
        if (local == null) return;
#pragma warning disable RS0030 // at the end of the run, on the way out: the server stops before the process does
        try { local.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult(); }
#pragma warning restore RS0030
        catch (Exception e) when (local.IsFaulted) { Log.Error("[server] " + e.Message); }
    }
}
