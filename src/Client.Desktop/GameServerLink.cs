using Engine.Logging;

namespace Client.Desktop;

/// <summary>
/// The game server of a desktop run: the one named with --server, else in a development build the local
/// server started in-process on a free loopback port (<see cref="Url"/> for <see cref="ClientSetup.Install"/>,
/// which points every entry of the server list at it whatever list files the data directories hold), and
/// in a player build the servers of the packaged server list as they are.
/// </summary>
public sealed partial class GameServerLink : IDisposable
{
    GameServerLink(string? url) => Url = url;

    /// <summary>The server every entry of the server list is pointed at; none: the list's own servers.</summary>
    public string? Url { get; }

    /// <summary>
    /// The link to serverUrl; without one, a development build's local server, started now, reading its
    /// tables in tablesDir when given (--watch: the watched content's).
    /// </summary>
    public static GameServerLink Open(string? serverUrl, string dataDir, string? tablesDir = null)
    {
        if (serverUrl != null)
        {
            Log.Info("[server] game server " + serverUrl);
            return new GameServerLink(serverUrl);
        }
#if DEVELOPMENT
        return OpenLocal(dataDir, tablesDir);
#else
        Log.Info("[server] the game servers of the packaged server list");
        return new GameServerLink(null);
#endif
    }

    /// <summary>Stops the local server, once it has finished starting.</summary>
    public void Dispose() => StopLocal();

    partial void StopLocal();
}
